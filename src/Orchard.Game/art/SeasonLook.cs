using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>A kind of plant's leaves in one season: their main colour, a lighter and a darker one.</summary>
public readonly record struct LeafTones(Rgba Main, Rgba Light, Rgba Dark);

/// <summary>
/// How the orchard looks in one season: the ground and its grass, the leaves of each kind of plant, the sky and
/// the light, and the tint that keeps the asked fruit's ring and the guide arrow easy to see on that ground. The
/// fruit, the basket and everything that is played with keep their own colours in every season.
/// </summary>
public sealed class SeasonLook
{
    private static readonly SeasonLook[] Looks = [Spring(), Summer(), Autumn(), Winter()];

    public required SeasonName Season { get; init; }

    /// <summary>The ground: its two alternating bands, the colour of its rim and of the tufts scattered over it.</summary>
    public required Rgba Ground { get; init; }

    public required Rgba GroundLight { get; init; }

    public required Rgba GroundDark { get; init; }

    /// <summary>The basket's patch: frozen soil in winter, dry earth the rest of the year.</summary>
    public required Rgba Dirt { get; init; }

    public required Rgba DirtDark { get; init; }

    /// <summary>Small things lying on the ground, a few of each colour: flowers, fallen leaves, snow drifts.</summary>
    public required Rgba[] Scatter { get; init; }

    /// <summary>Whether <see cref="Scatter"/> lies as leaves (long diamonds) rather than flowers (small stars).</summary>
    public bool ScatterIsLeaves { get; init; }

    /// <summary>A grass blade from its root to its tip.</summary>
    public required Rgba BladeRoot { get; init; }

    public required Rgba BladeTip { get; init; }

    /// <summary>The broad round crowns (apple).</summary>
    public required LeafTones Crown { get; init; }

    /// <summary>Leaves that stay green all year (lemon).</summary>
    public required LeafTones Evergreen { get; init; }

    /// <summary>The long fronds of the palms (banana, coconut).</summary>
    public required LeafTones Frond { get; init; }

    /// <summary>Low bushes and vines (eggplant, tomato).</summary>
    public required LeafTones Bush { get; init; }

    /// <summary>Blossom dotted over the crowns and bushes, or none.</summary>
    public Rgba? Blossom { get; init; }

    /// <summary>Snow lying on whatever faces up (leaves, walls, fence tops), or none.</summary>
    public Rgba? Snow { get; init; }

    /// <summary>The sky: what lies beyond the field, and the haze over the far part of the picture.</summary>
    public required Rgba Sky { get; init; }

    /// <summary>How far down the picture the sky's haze reaches, as a fraction of its height.</summary>
    public required float Haze { get; init; }

    /// <summary>The colours of the sunlight and of the light from the sky above and the ground below.</summary>
    public required Rgba Sun { get; init; }

    public required Rgba SkyLight { get; init; }

    public required Rgba GroundBounce { get; init; }

    /// <summary>Multiplies the asked fruit's ring and the guide arrow, so they stand out from this ground.</summary>
    public required Rgba Marker { get; init; }

    /// <summary>The season's own colour, for its banner and its name.</summary>
    public required Rgba Accent { get; init; }

    /// <summary>
    /// Lays this season's snow, if it has any, on the faces added to <paramref name="b"/> since <paramref name="fromVertex"/>
    /// that face up: on the flat tops as thick as <paramref name="cover"/> (1 hides the colour beneath), thinning on the slopes.
    /// </summary>
    public void Frost(MeshBuilder b, int fromVertex, float cover = 1f)
    {
        if (Snow is not { } snow)
        {
            return;
        }

        const float SlopeStart = 0.45f;
        const float FullCover = 0.8f;
        b.Recolor(fromVertex, (_, normal, color) => normal.Y <= SlopeStart
            ? color
            : Rgba.Lerp(color, snow, cover * MathF.Min(1f, (normal.Y - SlopeStart) / (FullCover - SlopeStart))));
    }

    /// <summary>The look of <paramref name="season"/>, made once and shared.</summary>
    public static SeasonLook For(SeasonName season) => Looks[(int)season];

    public static SeasonLook For(Season season) => For(season.Name);

    // Fresh and pastel: the young green of the first levels, blossom on the trees, a pale sky.
    private static SeasonLook Spring() => new()
    {
        Season = SeasonName.Spring,
        Ground = Rgba.FromHex("#9BD46C"),
        GroundLight = Rgba.FromHex("#B6E388"),
        GroundDark = Rgba.FromHex("#76BC52"),
        Dirt = Palette.Dirt,
        DirtDark = Palette.DirtDark,
        Scatter = [Rgba.FromHex("#FFFFFF"), Rgba.FromHex("#FFF1A6"), Rgba.FromHex("#F9B8D0")],
        BladeRoot = Rgba.FromHex("#6CB24A"),
        BladeTip = Rgba.FromHex("#D4F2A8"),
        Crown = new(Rgba.FromHex("#5DB852"), Rgba.FromHex("#7FD064"), Rgba.FromHex("#45994A")),
        Evergreen = new(Rgba.FromHex("#3A8C4C"), Rgba.FromHex("#4FA657"), Rgba.FromHex("#2C7440")),
        Frond = new(Rgba.FromHex("#69C158"), Rgba.FromHex("#86D26A"), Rgba.FromHex("#45994A")),
        Bush = new(Rgba.FromHex("#5DB852"), Rgba.FromHex("#7FD064"), Rgba.FromHex("#45994A")),
        Blossom = Rgba.FromHex("#FBB9D2"),
        Sky = Rgba.FromHex("#C9EAFF"),
        Haze = 0.13f,
        Sun = new(1.0f, 0.97f, 0.92f),
        SkyLight = new(0.70f, 0.78f, 0.92f),
        GroundBounce = new(0.48f, 0.46f, 0.36f),
        Marker = Rgba.White,
        Accent = Rgba.FromHex("#EE7FA8"),
    };

    // Deep and warm: saturated greens, sun-bleached grass tips, a strong sun under a deep blue sky.
    private static SeasonLook Summer() => new()
    {
        Season = SeasonName.Summer,
        Ground = Rgba.FromHex("#6DB544"),
        GroundLight = Rgba.FromHex("#86C650"),
        GroundDark = Rgba.FromHex("#4E9432"),
        Dirt = Rgba.FromHex("#D6AC68"),
        DirtDark = Rgba.FromHex("#B0844A"),
        Scatter = [Rgba.FromHex("#FFD83A"), Rgba.FromHex("#FFFFFF"), Rgba.FromHex("#E8443A")],
        BladeRoot = Rgba.FromHex("#4A8E2E"),
        BladeTip = Rgba.FromHex("#DCE070"),
        Crown = new(Rgba.FromHex("#2E8A35"), Rgba.FromHex("#46A63D"), Rgba.FromHex("#1E6A2B")),
        Evergreen = new(Rgba.FromHex("#1F6B37"), Rgba.FromHex("#2B8239"), Rgba.FromHex("#175430")),
        Frond = new(Rgba.FromHex("#3E9E3A"), Rgba.FromHex("#5BB846"), Rgba.FromHex("#277530")),
        Bush = new(Rgba.FromHex("#2F8A33"), Rgba.FromHex("#49A83F"), Rgba.FromHex("#206A2B")),
        Sky = Rgba.FromHex("#4EA8EE"),
        Haze = 0.14f,
        Sun = new(1.12f, 1.02f, 0.84f),
        SkyLight = new(0.58f, 0.72f, 0.96f),
        GroundBounce = new(0.50f, 0.46f, 0.30f),
        Marker = Rgba.White,
        Accent = Rgba.FromHex("#FFAE1F"),
    };

    // Golden and low-lit: crowns turned gold and rust, fallen leaves on khaki grass, a warm hazy sky. The lemon
    // keeps its green and the bushes only dull, so yellow and red fruit still stand out from their leaves.
    private static SeasonLook Autumn() => new()
    {
        Season = SeasonName.Autumn,
        Ground = Rgba.FromHex("#A8A55B"),
        GroundLight = Rgba.FromHex("#BAB66A"),
        GroundDark = Rgba.FromHex("#83823F"),
        Dirt = Rgba.FromHex("#C08E58"),
        DirtDark = Rgba.FromHex("#9A6C3E"),
        Scatter = [Rgba.FromHex("#E57A2C"), Rgba.FromHex("#C8462B"), Rgba.FromHex("#EDB53C"), Rgba.FromHex("#9B5A2E")],
        ScatterIsLeaves = true,
        BladeRoot = Rgba.FromHex("#8E8A3C"),
        BladeTip = Rgba.FromHex("#E8D286"),
        Crown = new(Rgba.FromHex("#E3952E"), Rgba.FromHex("#F0C04A"), Rgba.FromHex("#BC5729")),
        Evergreen = new(Rgba.FromHex("#3F7F3E"), Rgba.FromHex("#4F9444"), Rgba.FromHex("#2D6533")),
        Frond = new(Rgba.FromHex("#D1B44A"), Rgba.FromHex("#E0C760"), Rgba.FromHex("#9C8238")),
        Bush = new(Rgba.FromHex("#8F9A3F"), Rgba.FromHex("#A9AE4B"), Rgba.FromHex("#6C7434")),
        Sky = Rgba.FromHex("#F5D2A0"),
        Haze = 0.16f,
        Sun = new(1.06f, 0.96f, 0.84f),
        SkyLight = new(0.74f, 0.72f, 0.80f),
        GroundBounce = new(0.55f, 0.46f, 0.33f),
        Marker = Rgba.White,
        Accent = Rgba.FromHex("#E0702A"),
    };

    // Cold and bright: snow on the ground and on every top, frosted grass, dark frozen soil round the basket and a
    // pale sky. On white ground the pale ring and arrow would vanish, so they turn a warm gold.
    private static SeasonLook Winter() => new()
    {
        Season = SeasonName.Winter,
        Ground = Rgba.FromHex("#DAE3EC"),
        GroundLight = Rgba.FromHex("#E8EEF4"),
        GroundDark = Rgba.FromHex("#C9D5E1"),
        Dirt = Rgba.FromHex("#9C7E62"),
        DirtDark = Rgba.FromHex("#7E634B"),
        Scatter = [Rgba.FromHex("#CBD7E4"), Rgba.FromHex("#F2F6FA"), Rgba.FromHex("#A7B58E")],
        BladeRoot = Rgba.FromHex("#86A091"),
        BladeTip = Rgba.FromHex("#E2EEEA"),
        Crown = new(Rgba.FromHex("#4D7D5B"), Rgba.FromHex("#679772"), Rgba.FromHex("#3A6249")),
        Evergreen = new(Rgba.FromHex("#2E6548"), Rgba.FromHex("#3C7756"), Rgba.FromHex("#24533B")),
        Frond = new(Rgba.FromHex("#6C9463"), Rgba.FromHex("#82A874"), Rgba.FromHex("#4E7350")),
        Bush = new(Rgba.FromHex("#557F5E"), Rgba.FromHex("#6E9573"), Rgba.FromHex("#3F644A")),
        Snow = Rgba.FromHex("#F3F7FB"),
        Sky = Rgba.FromHex("#D2DFEC"),
        Haze = 0.16f,
        Sun = new(0.94f, 0.96f, 1.04f),
        SkyLight = new(0.78f, 0.84f, 0.98f),
        GroundBounce = new(0.66f, 0.68f, 0.76f),
        Marker = new(1f, 0.62f, 0.16f),
        Accent = Rgba.FromHex("#4D9FE0"),
    };
}
