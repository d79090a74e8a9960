namespace Orchard.Runtime;

/// <summary>How a <see cref="Picture"/> is drawn.</summary>
public enum PictureShape
{
    /// <summary>The picture's texture, stretched over the rectangle.</summary>
    Texture,

    /// <summary>A filled rectangle with rounded corners.</summary>
    RoundedRect,

    /// <summary>A filled circle (an ellipse in a rectangle that is not square).</summary>
    Circle,

    /// <summary>The icon mesh, drawn by the renderer as a small lit 3D model inside the rectangle.</summary>
    Icon,
}

/// <summary>
/// Something an image shows: a texture, a vector shape or a small 3D icon. Plain data; the renderer decides
/// how to draw it, widgets only point at it.
/// </summary>
public sealed class Picture
{
    private TextureData? texture;
    private Lazy<TextureData>? painter;

    public Picture(string name)
    {
        Name = name;
    }

    public string Name { get; set; }

    public PictureShape Shape { get; set; }

    /// <summary>The picture's texture; one given as a painter is painted the first time it is asked for.</summary>
    public TextureData? Texture
    {
        get => texture ??= painter?.Value;
        set
        {
            texture = value;
            painter = null;
        }
    }

    /// <summary>Multiplies the widget's colour.</summary>
    public Rgba Tint { get; set; } = Rgba.White;

    /// <summary>Corner radius of a rounded rectangle, in reference units.</summary>
    public float CornerRadius { get; set; }

    public MeshData? IconMesh { get; set; }

    /// <summary>One material per icon submesh; null draws the mesh in its vertex colours.</summary>
    public Material[]? IconMaterials { get; set; }

    /// <summary>Width over height of the picture's own content, 1 when it has no texture.</summary>
    public float Aspect => Shape == PictureShape.Texture && Texture is { Width: > 0, Height: > 0 } t ? t.Width / (float)t.Height : 1f;

    public static Picture FromTexture(string name, TextureData texture) =>
        new(name) { Shape = PictureShape.Texture, Texture = texture };

    /// <summary>
    /// A texture painted only when it is first drawn or measured, so a screen nobody opens costs nothing; one
    /// painter can serve every picture of the process.
    /// </summary>
    public static Picture FromTexture(string name, Lazy<TextureData> painter) =>
        new(name) { Shape = PictureShape.Texture, painter = painter };

    public static Picture RoundedRect(string name, Rgba tint, float cornerRadius) =>
        new(name) { Shape = PictureShape.RoundedRect, Tint = tint, CornerRadius = cornerRadius };

    public static Picture Circle(string name, Rgba tint) =>
        new(name) { Shape = PictureShape.Circle, Tint = tint };

    public static Picture Icon(string name, MeshData mesh, Material[]? materials = null) =>
        new(name) { Shape = PictureShape.Icon, IconMesh = mesh, IconMaterials = materials };

    public override string ToString() => Name;
}
