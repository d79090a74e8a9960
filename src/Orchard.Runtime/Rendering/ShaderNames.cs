namespace Orchard.Runtime;

/// <summary>
/// The shaders a renderer provides, by the name a material asks for, and the pass each is made for. Game and
/// renderer both compile against these, so a rename cannot leave one side drawing with a program that no longer
/// exists. The names of the values shaders read follow; the shader sources spell them the same way.
/// </summary>
public static class ShaderNames
{
    /// <summary>Soft-lit vertex colours.</summary>
    public const string Lit = "lit";

    /// <summary>Vertex colours and texture, no lighting.</summary>
    public const string Unlit = "unlit";

    /// <summary>
    /// Lit; where it stands between the camera and <see cref="ShaderProperties.SeeThroughCentre"/> it opens softly,
    /// down to <see cref="ShaderProperties.AlphaClip"/>. Made for the faded pass.
    /// </summary>
    public const string Tree = "tree";

    /// <summary>
    /// Blades baked into batches in world space, bending away from the obstacle positions: made for the instanced
    /// group pass, and drawn by no other.
    /// </summary>
    public const string Grass = "grass";

    /// <summary>An additive halo in <see cref="ShaderProperties.EmissionColor"/>, made for the glow pass.</summary>
    public const string Glow = "glow";

    /// <summary>Lit, with a soft hole at <see cref="ShaderProperties.CutoutPosition"/>, made for the wall pass.</summary>
    public const string Wall = "wall";

    /// <summary>The renderer's own program for the soft round shadows under objects; no material names it.</summary>
    public const string Shadow = "shadow";

    /// <summary>The renderer's own program for the interface's smooth shapes (see <see cref="ShapeValues"/>); no material names it.</summary>
    public const string InterfaceShape = "ui-shape";

    /// <summary>The pass a material of <paramref name="shader"/> is drawn in until it declares another.</summary>
    public static RenderPass DefaultPass(string shader) => shader switch
    {
        Tree => RenderPass.Faded,
        Grass => RenderPass.InstancedGroup,
        Glow => RenderPass.Glow,
        Wall => RenderPass.Wall,
        _ => RenderPass.Opaque,
    };
}

/// <summary>Names of the values that materials and the shader globals hand to shaders.</summary>
public static class ShaderProperties
{
    /// <summary>A material's main colour.</summary>
    public const string Color = "_Color";

    /// <summary>The tree shader's opacity: 1 opaque, lower is see-through.</summary>
    public const string AlphaClip = "_AlphaCLip";

    /// <summary>A global: what faded trees keep in sight (xyz in the world, w 1 while there is something).</summary>
    public const string SeeThroughCentre = "_SeeThroughCentre";

    /// <summary>The grass shader's opacity.</summary>
    public const string Transparency = "_Transparency";

    public const string EmissionColor = "_EmissionColor";

    /// <summary>Where the grass bends away from (a global, or per material).</summary>
    public const string ObstaclePosition = "_ObstaclePos";

    /// <summary>Further points the grass bends away from (a global array) and how many of them are used.</summary>
    public const string Positions = "_Positions";

    public const string PositionCount = "_PositionArray";

    /// <summary>The wall shader's hole: its centre on screen, its size and the width of its soft edge.</summary>
    public const string CutoutPosition = "_CutoutPosition";

    public const string CutoutSize = "_CutoutSize";

    public const string FalloffSize = "_FalloffSize";

    /// <summary>Globals: the colour of the sunlight, and of the light from the sky above and the ground below.</summary>
    public const string SunColor = "_SunColor";

    public const string SkyLight = "_SkyLight";

    public const string GroundLight = "_GroundLight";
}

/// <summary>Names of the values the renderer hands shaders by itself, for each camera or each draw.</summary>
public static class RendererValues
{
    /// <summary>The picture's size in pixels (x, y).</summary>
    public const string ViewportSize = "_ViewportSize";

    /// <summary>The direction from the scene towards the camera.</summary>
    public const string ViewToward = "_ViewToward";

    /// <summary>The world's clock in seconds.</summary>
    public const string Time = "_Time";

    /// <summary>The grass shader's switch for bending (1) or only swaying (0) the part of a batch being drawn.</summary>
    public const string Bend = "_Bend";

    /// <summary>How far from a pusher grass bends; the renderer reads it back to skip bending where no pusher comes.</summary>
    public const string BendRadius = "_BendRadius";
}

/// <summary>Names of the values of the interface shape program (<see cref="ShaderNames.InterfaceShape"/>).</summary>
public static class ShapeValues
{
    /// <summary>The drawn quad's size.</summary>
    public const string Size = "_Size";

    /// <summary>The corners' radius.</summary>
    public const string Radius = "_Radius";

    /// <summary>How far the shape lies inside its quad, room for the soft edge.</summary>
    public const string Inset = "_Inset";

    /// <summary>1 for an ellipse, 0 for a rounded box.</summary>
    public const string Mode = "_Mode";

    /// <summary>A ring's width, 0 for a filled shape.</summary>
    public const string Ring = "_Ring";

    /// <summary>The width of the soft edge.</summary>
    public const string Softness = "_Softness";
}

/// <summary>
/// Names of the values the drawing layer sends with every draw by itself (the matrices, the draw colour and the
/// textures). Shaders read them under these names; no material or global sets them.
/// </summary>
public static class DrawValues
{
    public const string ModelViewProjection = "mvp";

    public const string Model = "matModel";

    public const string View = "matView";

    public const string Projection = "matProjection";

    public const string Normal = "matNormal";

    public const string DiffuseColor = "colDiffuse";

    public const string Texture0 = "texture0";

    public const string Texture1 = "texture1";

    public const string Texture2 = "texture2";

    /// <summary>Every one of them.</summary>
    public static IReadOnlyList<string> All { get; } = [ModelViewProjection, Model, View, Projection, Normal, DiffuseColor, Texture0, Texture1, Texture2];
}
