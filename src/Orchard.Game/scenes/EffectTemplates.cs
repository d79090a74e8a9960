using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>The effect templates: bursts of coloured particles, and a feedback text over a small sparkle.</summary>
public static class EffectTemplates
{
    /// <summary>Name of the child whose label shows a feedback text.</summary>
    public const string FeedbackLabelName = "Text";

    private static readonly Rgba Gold = new(1f, 0.82f, 0.25f);
    private static readonly Rgba Leaf = new(0.45f, 0.9f, 0.35f);
    private static readonly Rgba Sky = new(0.35f, 0.7f, 1f);
    private static readonly Rgba Ash = new(0.55f, 0.5f, 0.5f);
    private static readonly Rgba Dusk = new(0.3f, 0.35f, 0.55f);


    // Every effect fades out and shrinks as it ages.
    private static readonly Gradient FadeOut = new(
        [new ColorKey(Rgba.White, 0f), new ColorKey(Rgba.White, 1f)],
        [new AlphaKey(1f, 0f), new AlphaKey(1f, 0.6f), new AlphaKey(0f, 1f)]);

    private static readonly Gradient Confetti = new(
        [
            new ColorKey(new Rgba(1f, 0.3f, 0.35f), 0f),
            new ColorKey(new Rgba(1f, 0.75f, 0.2f), 0.25f),
            new ColorKey(new Rgba(0.4f, 0.9f, 0.35f), 0.5f),
            new ColorKey(new Rgba(0.3f, 0.6f, 1f), 0.75f),
            new ColorKey(new Rgba(0.8f, 0.4f, 1f), 1f),
        ]);

    /// <summary>Every effect, for the effects manager.</summary>
    public static Effects CreateAll()
    {
        var effects = new Effects();
        foreach (var trigger in Enum.GetValues<EffectTrigger>())
        {
            effects.Add(trigger, Create(trigger));
        }

        return effects;
    }

    public static Template Create(EffectTrigger trigger) => trigger switch
    {
        EffectTrigger.PerfectMatch => Burst(trigger, new ColorSetting(Gold, Rgba.White), count: 42, speed: 2.6f, size: 0.16f),
        EffectTrigger.GreatMatch => Burst(trigger, new ColorSetting(Leaf, new Rgba(0.8f, 1f, 0.6f)), count: 30, speed: 2.2f, size: 0.14f),
        EffectTrigger.GoodMatch => Burst(trigger, new ColorSetting(Sky, new Rgba(0.75f, 0.9f, 1f)), count: 20, speed: 1.8f, size: 0.12f),
        EffectTrigger.BadMatch => Puff(trigger),
        EffectTrigger.LevelWon => ConfettiShower(trigger),
        EffectTrigger.LevelLost => Drizzle(trigger),
        EffectTrigger.FeedbackText => Feedback(trigger),
        _ => throw new ArgumentOutOfRangeException(nameof(trigger), trigger, "No such effect."),
    };

    private static Template Burst(EffectTrigger trigger, ColorSetting colors, int count, float speed, float size) =>
        new(trigger.ToString(), () => Emitter(ps =>
        {
            ps.StartColor = colors;
            ps.Shape = EmitterShape.Sphere;
            ps.ShapeRadius = 0.15f;
            ps.StartSpeed = speed * 0.6f;
            ps.SpeedJitter = speed * 0.4f;
            ps.StartSize = size;
            ps.Lifetime = 0.7f;
            ps.LifetimeJitter = 0.3f;
            ps.Gravity = new Vector3(0f, -1.5f, 0f);
            ps.Bursts.Add(new ParticleBurst(0f, count));
        }));

    private static Template Puff(EffectTrigger trigger) =>
        new(trigger.ToString(), () => Emitter(ps =>
        {
            ps.StartColor = new ColorSetting(Ash, new Rgba(0.75f, 0.4f, 0.4f));
            ps.Shape = EmitterShape.Sphere;
            ps.ShapeRadius = 0.3f;
            ps.StartSpeed = 0.4f;
            ps.SpeedJitter = 0.3f;
            ps.StartSize = 0.3f;
            ps.EndSizeFactor = 1.6f;
            ps.Lifetime = 0.9f;
            ps.Gravity = new Vector3(0f, -0.6f, 0f);
            ps.Bursts.Add(new ParticleBurst(0f, 14));
        }));

    // A fountain from the bottom of the picture that climbs no higher than under the win card, so no piece of confetti
    // is ever drawn over its words, and spreads and rains back down past the buttons below it. In the effects camera's
    // frame: the picture is 2 * 7 units tall, the card's lower edge about 2 units below its middle, and the world's
    // gravity pulls down the picture by its cosine of the camera's pitch.
    private static Template ConfettiShower(EffectTrigger trigger) =>
        new(trigger.ToString(), () => Emitter(ps =>
        {
            ps.StartColor = new ColorSetting(Confetti) with { Mode = ColorSettingMode.RandomColor };
            ps.Shape = EmitterShape.Cone;
            ps.ConeAngle = 38f;
            ps.ShapeRadius = 1.4f;
            ps.StartSpeed = 6.3f;
            ps.SpeedJitter = 1.5f;
            ps.StartSize = 0.22f;
            ps.EndSizeFactor = 0.6f;
            ps.Lifetime = 2.2f;
            ps.LifetimeJitter = 0.5f;
            ps.Gravity = new Vector3(0f, -8f, 0f);
            ps.Duration = 1f;
            ps.Bursts.Add(new ParticleBurst(0f, 90));
            ps.Bursts.Add(new ParticleBurst(0.35f, 60));
        }, localRotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f), position: new Vector3(0f, -7.2f, 0f)));

    // A little grey drizzle under the top of the picture, above the fail card, fading out well before it would reach
    // the card's words or its button.
    private static Template Drizzle(EffectTrigger trigger) =>
        new(trigger.ToString(), () => Emitter(ps =>
        {
            ps.StartColor = new ColorSetting(Dusk, new Rgba(0.5f, 0.55f, 0.7f));
            ps.Shape = EmitterShape.Sphere;
            ps.ShapeRadius = 0.4f;
            ps.StartSpeed = 0.1f;
            ps.StartSize = 0.1f;
            ps.Lifetime = 1f;
            ps.LifetimeJitter = 0.3f;
            ps.Gravity = new Vector3(0f, -1f, 0f);
            ps.Duration = 1.2f;
            ps.EmissionRate = 40f;
        }, position: new Vector3(0f, 6.4f, 0f)));

    /// <summary>
    /// A teleporter pad's swirl, still until played: sparks of the pad's <paramref name="color"/> rising in a spiral
    /// from its ring, in the field itself.
    /// </summary>
    public static Entity PadSwirl(Rgba color)
    {
        var swirl = Emitter(ps =>
        {
            ps.UsesRealTime = false;
            ps.PlayOnStart = false;
            ps.StartColor = new ColorSetting(color, Rgba.Lerp(color, Rgba.White, 0.6f));
            ps.Shape = EmitterShape.Cone;
            ps.ConeAngle = 12f;
            ps.ShapeRadius = 0.42f;
            ps.StartSpeed = 1.6f;
            ps.SpeedJitter = 0.8f;
            ps.StartSize = 0.09f;
            ps.EndSizeFactor = 0.2f;
            ps.Lifetime = 0.7f;
            ps.LifetimeJitter = 0.2f;
            ps.Duration = 0.5f;
            ps.Bursts.Add(new ParticleBurst(0f, 26));
            ps.EmissionRate = 40f;
        }, localRotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f), position: new Vector3(0f, 0.08f, 0f));
        swirl.Name = TeleportFlash.SwirlName;
        return swirl;
    }

    // A centred label over a few sparkles; the label draws on its own canvas above the panels.
    private static Template Feedback(EffectTrigger trigger) =>
        new(trigger.ToString(), () =>
        {
            var root = Emitter(ps =>
            {
                ps.StartColor = new ColorSetting(Gold, Rgba.White);
                ps.Shape = EmitterShape.Sphere;
                ps.ShapeRadius = 0.4f;
                ps.StartSpeed = 0.8f;
                ps.StartSize = 0.08f;
                ps.Lifetime = 0.6f;
                ps.Bursts.Add(new ParticleBurst(0f, 12));
            });
            root.Add(new Canvas { SortOrder = 100 });
            root.AddChild(new Entity(FeedbackLabelName)).Add(new TextLabel
            {
                Size = new Vector2(900f, 160f),
                Offset = new Vector2(0f, 260f),
                FontSize = 96f,
                Outline = true,
                BlocksPointer = false,
                Color = Rgba.White,
            });
            return root;
        });

    // The emitter itself sits on the root; bursts play in real time so they run over a paused game too.
    private static Entity Emitter(Action<ParticleSystem> setup, Quaternion? localRotation = null, Vector3? position = null)
    {
        var root = new Entity();
        var particles = new Entity("Particles")
        {
            LocalRotation = localRotation ?? Quaternion.Identity,
            LocalPosition = position ?? Vector3.Zero,
        };
        var ps = new ParticleSystem
        {
            UsesRealTime = true,
            StartColor = new ColorSetting(Rgba.White),
            ColorOverLifetimeEnabled = true,
            ColorOverLifetime = new ColorSetting(FadeOut),
            EndSizeFactor = 0.3f,
            Duration = 0.5f,
        };
        setup(ps);
        particles.Add(ps);
        root.AddChild(particles);
        return root;
    }
}
