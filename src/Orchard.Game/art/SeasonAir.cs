using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// What drifts through the air in each season: spring's petals, summer's pollen, autumn's leaves, winter's snow.
/// One particle system fills a box over the part of the field in view and is already full when the level opens;
/// each particle fades in and out, so none pops.
/// </summary>
public static class SeasonAir
{
    /// <summary>The box the air fills, in a frame turned with the camera but level: x across the picture, z along the ground away from the viewer.</summary>
    public static readonly Vector3 BoxSize = new(9.5f, 4.5f, 30f);

    /// <summary>
    /// The box's centre from the ground point the camera looks at: raised over the ground, and drawn towards the
    /// viewer, since what floats high shows further up the picture than the ground beneath it.
    /// </summary>
    public static readonly Vector3 BoxCentre = new(0f, 2.45f, -3.5f);

    /// <summary>About how many particles are alive at once, the seasons alike (so none costs more to draw).</summary>
    public const int Alive = 150;

    // Fade in over the first part of a life and out over the last.
    private static readonly Gradient InAndOut = new(
        [new ColorKey(Rgba.White, 0f), new ColorKey(Rgba.White, 1f)],
        [new AlphaKey(0f, 0f), new AlphaKey(1f, 0.15f), new AlphaKey(1f, 0.8f), new AlphaKey(0f, 1f)]);

    // Pollen glints as it turns in the light.
    private static readonly Gradient Glinting = new(
        [new ColorKey(Rgba.White, 0f), new ColorKey(Rgba.White, 1f)],
        [new AlphaKey(0f, 0f), new AlphaKey(0.9f, 0.15f), new AlphaKey(0.45f, 0.35f), new AlphaKey(1f, 0.55f), new AlphaKey(0.5f, 0.75f), new AlphaKey(0f, 1f)]);

    private static readonly Gradient FallenLeaves = new(
        [
            new ColorKey(Rgba.FromHex("#F0A03A"), 0f),
            new ColorKey(Rgba.FromHex("#E06A2A"), 0.35f),
            new ColorKey(Rgba.FromHex("#C9432C"), 0.6f),
            new ColorKey(Rgba.FromHex("#F2C64A"), 0.8f),
            new ColorKey(Rgba.FromHex("#A8642E"), 1f),
        ]);

    /// <summary>
    /// A particle system for <paramref name="season"/>'s air. It draws from a random source of its own, so the
    /// air leaves the game's shared sequence (and with it every layout) as it would be without it.
    /// </summary>
    public static ParticleSystem For(SeasonName season)
    {
        var air = new ParticleSystem
        {
            Shape = EmitterShape.Box,
            BoxSize = BoxSize,
            Loops = true,
            Prewarm = true,
            Capacity = Alive * 2,
            StartSpeed = 0.06f,
            SpeedJitter = 0.06f,
            ColorOverLifetimeEnabled = true,
            ColorOverLifetime = new ColorSetting(InAndOut),
            Random = new SharedRandom((int)season + 1),
        };
        switch (season)
        {
            case SeasonName.Summer:
                air.StartColor = new ColorSetting(Rgba.FromHex("#FFF7CF"), Rgba.FromHex("#FFD24A").WithAlpha(0.9f));
                air.ColorOverLifetime = new ColorSetting(Glinting);
                air.StartSize = 0.06f;
                air.SizeJitter = 0.06f;
                air.BaseVelocity = new Vector3(0.12f, 0.05f, 0.06f);
                air.Flutter = 0.25f;
                air.FlutterRate = 1.1f;
                break;
            case SeasonName.Autumn:
                air.StartColor = new ColorSetting(FallenLeaves) { Mode = ColorSettingMode.RandomColor };
                air.Sprite = AirSprites.Leaf.Value;
                air.StartSize = 0.17f;
                air.SizeJitter = 0.08f;
                air.BaseVelocity = new Vector3(0.35f, -0.45f, 0.15f);
                air.Flutter = 0.45f;
                air.FlutterRate = 1.8f;
                air.Spin = 200f;
                air.Tumbles = true;
                break;
            case SeasonName.Winter:
                air.StartColor = new ColorSetting(Rgba.White, Rgba.FromHex("#F4F8FC"));
                air.StartSize = 0.08f;
                air.SizeJitter = 0.1f;
                air.BaseVelocity = new Vector3(0.08f, -0.42f, 0.03f);
                air.Flutter = 0.22f;
                air.FlutterRate = 1.3f;
                break;
            default:
                air.StartColor = new ColorSetting(Rgba.FromHex("#F8B4CD"), Rgba.FromHex("#FFF3F7"));
                air.Sprite = AirSprites.Petal.Value;
                air.StartSize = 0.12f;
                air.SizeJitter = 0.06f;
                air.BaseVelocity = new Vector3(0.25f, -0.28f, 0.1f);
                air.Flutter = 0.35f;
                air.FlutterRate = 1.6f;
                air.Spin = 150f;
                air.Tumbles = true;
                break;
        }

        air.Lifetime = 8f;
        air.LifetimeJitter = 3f;
        air.EmissionRate = Alive / (air.Lifetime + (air.LifetimeJitter / 2f));
        return air;
    }
}
