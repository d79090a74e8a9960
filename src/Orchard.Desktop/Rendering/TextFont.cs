using System.Reflection;
using Raylib_cs;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// The interface's TTF font, rasterised once at a large size with mipmaps and trilinear filtering so it
/// stays crisp from small labels to big titles.
/// </summary>
internal sealed unsafe class TextFont : IDisposable
{
    public const string ResourceName = "Orchard.Fonts.Quicksand-Bold.ttf";
    private const int AtlasSize = 96;

    private readonly Dictionary<int, float> advances = [];

    public TextFont()
    {
        byte[] ttf;
        using (var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("The interface font is not embedded."))
        {
            ttf = new byte[stream.Length];
            stream.ReadExactly(ttf);
        }

        // Printable ASCII, Latin-1 and a few signs the panels use.
        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            codepoints.Add(c);
        }

        codepoints.AddRange(['\u2022', '\u2026', '\u2013', '\u2014', '\u2190', '\u2192', '\u2605', '\u00d7']);
        var points = codepoints.ToArray();
        Font = Raylib.LoadFontFromMemory(".ttf", ttf, AtlasSize, points, points.Length);
        var texture = Font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Font = Font with { Texture = texture };
        for (var i = 0; i < Font.GlyphCount; i++)
        {
            var glyph = Font.Glyphs[i];
            advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[i].Width;
        }
    }

    public Font Font { get; private set; }

    /// <summary>Whether the TTF loaded (raylib falls back to its pixel font otherwise).</summary>
    public bool IsTrueType => Font.BaseSize == AtlasSize;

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
