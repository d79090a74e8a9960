using Raylib_cs;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// The interface's TTF font, rasterised once at a large size with mipmaps and trilinear filtering so it
/// stays crisp from small labels to big titles. The rasterising needs no window (see <see cref="FontAtlas"/>).
/// </summary>
internal sealed unsafe class TextFont : IDisposable
{
    public const int AtlasSize = 96;

    private readonly Dictionary<int, float> advances = [];

    /// <summary>Uploads <paramref name="atlas"/> (rasterised now when none is given) and takes ownership of its glyphs.</summary>
    public TextFont(FontAtlas? atlas = null)
    {
        atlas ??= FontAtlas.Rasterize(AtlasSize);
        var texture = Raylib.LoadTextureFromImage(atlas.Picture);
        Raylib.UnloadImage(atlas.Picture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = atlas.GlyphCount,
            GlyphPadding = FontAtlas.Padding,
            Texture = texture,
            Recs = atlas.Recs,
            Glyphs = atlas.Glyphs,
        };
        for (var i = 0; i < Font.GlyphCount; i++)
        {
            var glyph = Font.Glyphs[i];
            advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[i].Width;
        }
    }

    public Font Font { get; private set; }

    /// <summary>Whether the TTF's atlas is on the GPU at its size.</summary>
    public bool IsTrueType => Font.BaseSize == AtlasSize && Font.Texture.Id != 0 && Font.GlyphCount > 0;

    /// <summary>Letter spacing in pixels for a given size.</summary>
    public static float Spacing(float size) => size * 0.02f;

    /// <summary>Width of a run of codepoints at <paramref name="size"/> pixels.</summary>
    public float Measure(ReadOnlySpan<int> codepoints, float size)
    {
        if (codepoints.IsEmpty)
        {
            return 0f;
        }

        var fallback = advances.GetValueOrDefault('?');
        var width = 0f;
        foreach (var c in codepoints)
        {
            width += advances.TryGetValue(c, out var a) ? a : fallback;
        }

        return (width * size / Font.BaseSize) + (Spacing(size) * (codepoints.Length - 1));
    }

    public void Dispose() => Raylib.UnloadFont(Font);
}
