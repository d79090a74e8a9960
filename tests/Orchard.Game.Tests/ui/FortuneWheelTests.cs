/*
 * Checks a prize wheel by running a real world frame by frame and comparing the disc's angle, the
 * turn button and the log. A nested fixture builds the small entity tree and steps it in frames of
 * 0.1 seconds, so a spin is measured by counting frames: 40 reach 4.0 seconds and the 41st ends
 * it. The finished spin logs its rest angle and then its sector label, and the tests read the
 * result from those lines. Angles are brought into one turn before they are compared, because the
 * wheel winds through several turns.
 */
using System.Globalization;
using System.Numerics;
using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class FortuneWheelTests
{
    /// <summary>
    /// Indexed by the result of SectorOf, so the order matters. A boundary belongs to the lower
    /// sector: -45 gives "0-45" and -46 gives "45-90".
    /// </summary>
    private static readonly string[] SectorLabels = ["0-45", "45-90", "90-135", "135-180", "180-225", "225-270", "270-315", "315-360"];

    private sealed class Fixture
    {
        public Fixture(int seed)
        {
            World = new World(new WorldOptions { Seed = seed });
            World.Log.AddSink(Log);
            var root = new Entity("Wheel");
            Wheel = root.Add<FortuneWheelManager>();
            var button = root.AddChild(new Entity("Turn"));
            Image = button.Add(new ImageView());
            Wheel.TurnButton = button.Add(new Button());
            Wheel.Circle = root.AddChild(new Entity("Disc"));
            World.Spawn(root);
            // One frame runs before a test looks, so the starting state has already been through
            // an update.
            Frame();
        }

        public World World { get; }

        public CapturingLogSink Log { get; } = new();

        public FortuneWheelManager Wheel { get; }

        public ImageView Image { get; }

        public float DiscAngle
        {
            get
            {
                var q = Wheel.Circle.LocalRotation;
                // For a turn about Z alone, Z and W hold the sine and cosine of half the angle,
                // hence the doubling. The result can differ from the logged angle by whole turns,
                // so compare through Normalise.
                return 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
            }
        }

        public void Frame(double seconds = 0.1) => World.Step(seconds);

        /// <summary>The rest angle the wheel named, from its log line.</summary>
        public float NamedRest() => float.Parse(Log.Messages.Last(m => m.StartsWith("angel: ", StringComparison.Ordinal))[7..], CultureInfo.InvariantCulture);
    }

    public static TheoryData<float, string> Sectors => new()
    {
        { 0f, "0-45" },
        { -45f, "0-45" },
        { -46f, "45-90" },
        { -90f, "45-90" },
        { -91f, "90-135" },
        { -180f, "135-180" },
        { -181f, "180-225" },
        { -315f, "270-315" },
        { -316f, "315-360" },
        { -359f, "315-360" },
    };

    [Theory]
    [MemberData(nameof(Sectors))]
    public void Rest_angles_name_their_sector(float rest, string label)
    {
        Assert.Equal(label, SectorLabels[FortuneWheelManager.SectorOf(rest)]);
    }

    [Fact]
    public void A_spin_dims_the_button_eases_through_its_midpoint_and_ends_just_after_four_seconds()
    {
        var f = new Fixture(seed: 3);
        Assert.True(f.Wheel.TurnButton.Interactable);
        Assert.Equal(1f, f.Image.Color.A);

        f.Wheel.TurnWheel();
        f.Frame(); // 0.1 s: the first frame of the spin also dims the button
        Assert.False(f.Wheel.TurnButton.Interactable);
        Assert.Equal(new Rgba(255f, 255f, 255f, 0.5f), f.Image.Color);
        // With the frame above this makes 20 frames, or 2.0 seconds, half of the spin.
        for (var i = 0; i < 19; i++)
        {
            f.Frame();
        }

        var midway = f.DiscAngle;
        for (var i = 0; i < 20; i++)
        {
            f.Frame();
        }

        // 4.0 s exactly does not end it; the next frame does.
        Assert.DoesNotContain(f.Log.Messages, m => m.StartsWith("angel: ", StringComparison.Ordinal));
        f.Frame();
        var rest = f.NamedRest();
        Assert.InRange(rest, -359f, 0f);
        Assert.Equal(rest, MathF.Round(rest));
        // The label must be the newest log entry, so the sector is logged after the angle.
        Assert.Equal(f.Log.Entries[^1].Message, SectorLabels[FortuneWheelManager.SectorOf(rest)]);

        // The spin runs five whole turns (1800 degrees) past the rest angle, backwards from 0. A
        // rest of -90 gives a final angle of -1890, whose half, -945, normalises to 135 at the
        // midpoint.
        var final = rest - 1800f;
        Assert.Equal(Normalise(final * 0.5f), Normalise(midway), 2);
        Assert.Equal(Normalise(rest), Normalise(f.DiscAngle), 2);
        f.Frame();
        Assert.True(f.Wheel.TurnButton.Interactable);
        Assert.Equal(1f, f.Image.Color.A);
    }

    [Fact]
    public void A_second_spin_starts_where_the_first_ended_and_time_scale_zero_holds_the_wheel()
    {
        var f = new Fixture(seed: 11);
        f.Wheel.TurnWheel();
        for (var i = 0; i < 41; i++)
        {
            f.Frame();
        }

        var firstRest = f.NamedRest();
        f.Wheel.TurnWheel();
        // A one millisecond frame barely moves the eased wheel, so the angle still shows where the
        // second spin began.
        f.Frame(0.001);
        Assert.Equal(Normalise(firstRest), Normalise(f.DiscAngle), 1);

        f.World.Clock.Scale = 0f;
        var held = f.DiscAngle;
        // These 100 frames cover 10 seconds of real time, well beyond a spin, so one that ignored
        // the clock's scale would finish and log again.
        for (var i = 0; i < 100; i++)
        {
            f.Frame();
        }

        Assert.Equal(held, f.DiscAngle);
        Assert.False(f.Wheel.TurnButton.Interactable);
        Assert.Single(f.Log.Messages, m => m.StartsWith("angel: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, "angel: 0", "0-45")]
    [InlineData(45, "angel: -45", "0-45")]
    [InlineData(46, "angel: -46", "45-90")]
    [InlineData(359, "angel: -359", "315-360")]
    public void A_draw_names_its_rest_angle_and_sector_once(int draw, string angleLine, string label)
    {
        // The search finds a seed by its first draw, so this relies on the spin using the first
        // number from the world's random source. A draw of 46 then rests at -46.
        var f = new Fixture(SeedDrawing(draw));
        f.Wheel.TurnWheel();
        for (var i = 0; i < 41; i++)
        {
            f.Frame();
        }

        // Comparing the whole log also proves that nothing else was written and that a draw of 0
        // prints as "0", not "-0".
        Assert.Equal([angleLine, label], f.Log.Messages);
    }

    [Fact]
    public void Turning_again_mid_spin_jumps_back_to_the_rest_angle_and_spins_from_there()
    {
        var f = new Fixture(seed: 5);
        f.Wheel.TurnWheel();
        for (var i = 0; i < 41; i++)
        {
            f.Frame();
        }

        var rest = f.NamedRest();
        f.Wheel.TurnWheel();
        for (var i = 0; i < 20; i++)
        {
            f.Frame();
        }

        // Shows that the wheel has moved away, otherwise the jump back checked below would prove
        // nothing.
        Assert.NotEqual(Normalise(rest), Normalise(f.DiscAngle), 1);
        f.Wheel.TurnWheel();
        f.Frame(0.001);
        Assert.Equal(Normalise(rest), Normalise(f.DiscAngle), 1);
        for (var i = 0; i < 41; i++)
        {
            f.Frame();
        }

        // Three spins were started but two lines are expected: the interrupted one never names a
        // rest angle.
        Assert.Equal(2, f.Log.Messages.Count(m => m.StartsWith("angel: ", StringComparison.Ordinal)));
    }

    /// <summary>A seed whose first draw from 0 to 359 is <paramref name="draw"/>.</summary>
    private static int SeedDrawing(int draw) => Enumerable.Range(0, 100_000).First(seed => new SharedRandom(seed).Range(0, 360) == draw);

    /// <summary>
    /// The remainder keeps the sign of its left operand, so a negative result is lifted by one
    /// turn: -405 becomes -45 and then 315.
    /// </summary>
    private static float Normalise(float degrees)
    {
        var d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }
}
