/*
 * Checks that the interface leaves the field around the character visible and that its own pieces
 * do not cover each other. The field check projects points around the character through the main
 * camera and looks for a drawn widget at each resulting pixel, so it depends on the camera and the
 * layout of that frame. The checks between pieces compare reference rectangles instead, which
 * needs no projection.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>Where the interface lies over the field and over itself, as a player sees it.</summary>
public sealed class InterfaceLayoutTests
{
    // Heights above the ground of what a player looks for near the start: the grass, a fruit, the basket's rim.
    private static readonly float[] Heights = [0f, 0.5f];

    /// <summary>
    /// Strict comparisons, so pieces that only touch do not overlap: spans 0 to 10 and 10 to 20 are
    /// apart.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;

    private static Entity Find(Entity under, string name) =>
        under.FindDescendant(name) ?? throw new InvalidOperationException($"No {name} under {under.Name}.");

    /// <summary>The widgets that draw something this frame, but the first level's hand, which shows on the field on purpose.</summary>
    private static List<Widget> Drawn(World world)
    {
        var widgets = new List<Widget>();
        world.Interface.CollectDrawList(widgets);
        // An invisible widget hides nothing, so empty pictures, empty texts and alpha of 0.02 or
        // less drop out. A kind of widget not listed counts as drawing nothing and needs its own
        // case here to be checked.
        return [.. widgets.Where(w => w.IsActive && w.Entity.Parent?.Get<DragHint>() is null && w switch
        {
            ImageView image => image.Picture is not null && image.DrawnColor.A > 0.02f,
            TextLabel label => label.Text.Length > 0 && label.Color.A > 0.02f,
            RawImageView raw => raw.Texture is not null,
            FloatingJoystick stick => stick.IsShown,
            _ => false,
        })];
    }

    public static TheoryData<int> Levels => [0, 1, 3, 5, 9];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Nothing_within_three_units_of_the_character_is_under_the_interface_at_a_level_start(int level)
    {
        // Other seeds give other levels, so one lucky layout cannot pass the test alone.
        for (var seed = 1; seed <= 4; seed++)
        {
            using var kit = new LevelKit(level, seed);
            AssertFieldClear(kit, "the title screen");
            kit.TapEmptySpot();
            kit.Step(2);
            AssertFieldClear(kit, "play");
        }
    }

    private static void AssertFieldClear(LevelKit kit, string when)
    {
        var camera = kit.World.MainCamera!;
        var at = kit.Player.Entity.Position;
        var widgets = Drawn(kit.World);
        // Thirteen rings from 0 to 3 units, 48 directions 7.5 degrees apart and two heights make
        // 1248 points. Steps of 0.25 are exact in floating point, so the ring at 3 is included.
        for (var r = 0f; r <= 3f; r += 0.25f)
        {
            for (var a = 0; a < 48; a++)
            {
                var angle = a * MathF.Tau / 48f;
                foreach (var height in Heights)
                {
                    var point = at + new Vector3(r * MathF.Cos(angle), height, r * MathF.Sin(angle));
                    var screen = camera.WorldToScreen(point);
                    var pixel = new Vector2(screen.X, screen.Y);
                    var under = widgets.FirstOrDefault(w => w.ScreenRect.Contains(pixel));
                    Assert.True(under is null, $"on {when} of level {kit.Manager.Objectives.Length} kinds, {point} is under {under?.Entity.Name}");
                }
            }
        }
    }

    [Fact]
    public void The_pieces_along_the_top_in_play_leave_each_other_room()
    {
        using var kit = new LevelKit(9, 1);
        kit.TapEmptySpot();
        var ui = kit.Panels.Entity;
        string[] pieces = ["Pill", "TimerPill", "LevelPill", "Objective", "SoundToggle", "VibrationToggle"];
        foreach (var a in pieces)
        {
            // Ordinal order takes each pair once and never a piece with itself: six pieces make 15
            // pairs.
            foreach (var b in pieces.Where(b => string.CompareOrdinal(a, b) < 0))
            {
                Assert.False(Overlap(Find(ui, a).Get<Widget>()!.ReferenceRect, Find(ui, b).Get<Widget>()!.ReferenceRect), $"{a} overlaps {b}");
            }
        }
    }

    [Fact]
    public void The_fail_panel_says_how_many_fruit_were_delivered_clear_of_the_best_stars()
    {
        using var kit = new LevelKit(5, 2);
        kit.TapEmptySpot();
        var fruit = kit.FruitOf(kit.Manager.GetCurrentObjective());
        kit.Player.Teleport(fruit.Entity.Position with { Y = 0f });
        // Waits for the controls as well as the fruit, so the pick-up is over before the character
        // is moved to the basket.
        kit.StepUntil(() => kit.Player.hasFruit && kit.Player.controlsEnabled);
        kit.Player.Teleport(kit.Manager.basketTransform.Position);
        kit.StepUntil(() => kit.Manager.objectiveIndex == 1);
        kit.Player.Fail();
        kit.StepUntil(() => kit.IsOpen(PanelNames.FailPanel));

        var card = Find(kit.Panels.UIPanelsDictionary[PanelNames.FailPanel].UIPanel, "Card");
        Assert.Equal("1 of 4 delivered", Find(card, "Delivered").Get<TextLabel>()!.Text);

        var stars = Find(card, InterfaceBuilder.BestStarsName).Get<Widget>()!.ReferenceRect;
        var others = new List<Widget>();
        card.CollectInDescendants(others);
        // Only the card's direct children are compared; the stars' row itself is left out, as it
        // would overlap itself.
        Assert.All(others.Where(w => w.Entity.Parent == card && w.Entity.Name != InterfaceBuilder.BestStarsName), w =>
            Assert.False(Overlap(w.ReferenceRect, stars), $"{w.Entity.Name} covers the best stars' row"));
    }
}
