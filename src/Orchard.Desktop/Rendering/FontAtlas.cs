using System.Reflection;
using Raylib_cs;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// The CPU half of the interface font: the glyphs rasterised from the embedded TTF and packed into one picture
/// with its mipmaps. Making it touches no GPU, so it can run on another thread while the window opens.
/// </summary>
internal sealed unsafe class FontAtlas
{
    public const string ResourceName = "Orchard.Fonts.Quicksand-Bold.ttf";
    public const int Padding = 4;

    private FontAtlas(GlyphInfo* glyphs, Rectangle* recs, int glyphCount, Image picture)
    {
        Glyphs = glyphs;
        Recs = recs;
        GlyphCount = glyphCount;
        Picture = picture;
    }

    public GlyphInfo* Glyphs { get; }

    public Rectangle* Recs { get; }

    public int GlyphCount { get; }

    /// <summary>Grey and alpha, with its mipmaps.</summary>
    public Image Picture { get; }

    /// <summary>Printable ASCII, Latin-1 and a few signs the panels use, at <paramref name="size"/> pixels.</summary>
    public static FontAtlas Rasterize(int size)
    {
        byte[] ttf;
        using (var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("The interface font is not embedded."))
        {
            ttf = new byte[stream.Length];
            stream.ReadExactly(ttf);
        }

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
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* p = points)
        {
            glyphs = Raylib.LoadFontData(data, ttf.Length, size, p, points.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            throw new InvalidOperationException("The interface font could not be rasterised.");
        }

        Rectangle* recs;
        var picture = Raylib.GenImageFontAtlas(glyphs, &recs, points.Length, size, Padding, 0);
        Raylib.ImageMipmaps(ref picture);
        return new FontAtlas(glyphs, recs, points.Length, picture);
    }
}
