/*
 * Places the player at chosen distances from teleporter pads and checks what the next frames show.
 * One test walks onto a pad and looks for swirl, ring flare and sound; the others follow the hint
 * from hidden, to shown, to gone. Both the effect and the hint are updated by the world's step, so
 * each move is followed by a step before anything is asserted.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>Teleporter pads read as what they are: a jump shows at both ends, and the first pad near says what it does.</summary>
public sealed class TeleporterTests
{
    private static Teleporter[] Pads(LevelKit kit)
    {
        var pads = new List<Teleporter>();
        kit.World.FindAll(pads);
        return [.. pads];
    }

    private static Entity Note(LevelKit kit) => kit.Panels.Entity.FindDescendant("TeleporterHint")!;

    [Fact]
    public void A_jump_swirls_and_flares_at_the_pad_left_and_the_pad_arrived_at_with_a_sweep()
    {
        using var kit = new LevelKit(level: 0, seed: 5);
        var audio = new AudioRecorder();
        kit.World.Audio.Output = audio;
        kit.TapEmptySpot();
        var (from, to) = (Pads(kit)[0], Pads(kit)[1]);
        kit.Player.Teleport(from.Entity.Position + new Vector3(1.5f, 0f, 1.5f));
        kit.Step();

        // Being within 0.01 of the far pad serves as the sign that the jump took place, since the
        // walk itself heads for the near one.
        kit.WalkTo(() => from.Entity.Position, () => Vector3.Distance(kit.Player.Entity.Position, to.Entity.Position) < 0.01f);
        kit.Step();

        foreach (var pad in (Teleporter[])[from, to])
        {
            var swirl = pad.Entity.FindDescendant(TeleportFlash.SwirlName)!.FindInDescendants<ParticleSystem>()!;
            Assert.True(swirl.ParticleCount > 0, $"no swirl at {pad.Entity.Name}");
            Assert.True(pad.Entity.FindDescendant(ArtTemplates.PadRingName)!.LocalScale.X > 1.05f, $"no flare at {pad.Entity.Name}");
        }

        Assert.Equal(1, audio.Count(SoundTrigger.Revive));
        // After 60 more steps the flare must be over, with the ring back at exactly its normal
        // scale.
        kit.Step(60);
        Assert.Equal(Vector3.One, to.Entity.FindDescendant(ArtTemplates.PadRingName)!.LocalScale);
    }

    [Fact]
    public void The_first_pad_near_says_what_it_does_for_a_moment_and_never_again()
    {
        using var kit = new LevelKit(level: 0, seed: 5);
        kit.TapEmptySpot();
        var pad = Pads(kit)[0];
        Assert.False(Note(kit).ActiveSelf);

        // An offset of 2 on both axes is about 2.83 units away and too far for the hint; 1.2 on
        // both is about 1.70 and near enough. Changing the hint's range past either distance
        // breaks this test.
        kit.Player.Teleport(pad.Entity.Position + new Vector3(2f, 0f, 2f));
        kit.Step();
        Assert.False(Note(kit).ActiveSelf);
        kit.Player.Teleport(pad.Entity.Position + new Vector3(1.2f, 0f, 1.2f));
        kit.Step();
        Assert.True(Note(kit).ActiveInHierarchy);
        Assert.Contains("jump", Note(kit).FindInDescendants<TextLabel>()!.Text, StringComparison.Ordinal);

        // Over the pad as drawn.
        var padOnScreen = kit.World.MainCamera!.WorldToScreen(pad.Entity.Position);
        var note = Note(kit).Get<Widget>()!.ScreenRect;
        Assert.InRange(padOnScreen.X, note.X, note.Max.X);
        // Screen Y grows upwards here, so the note's lower edge has to lie above the pad's centre.
        Assert.True(note.Y > padOnScreen.Y);

        // Two frames beyond the show time absorb the rounding down of the cast and the frame in
        // which the note is hidden.
        kit.Step((int)(TeleporterHint.ShowSeconds * 60) + 2);
        Assert.False(Note(kit).ActiveSelf);
        // The stored flag is what carries "already shown" over to a later start.
        Assert.Equal(1, kit.World.Preferences.GetInt(TeleporterHint.ShownKey));

        // Away and back, in this level and the next start: once is enough.
        kit.Player.Teleport(Vector3.Zero);
        kit.Step();
        kit.Player.Teleport(pad.Entity.Position + new Vector3(1.2f, 0f, 1.2f));
        kit.Step();
        Assert.False(Note(kit).ActiveSelf);
    }

    [Fact]
    public void The_note_goes_as_the_player_leaves_the_pad_behind()
    {
        using var kit = new LevelKit(level: 0, seed: 5);
        kit.TapEmptySpot();
        var pad = Pads(kit)[0];
        kit.Player.Teleport(pad.Entity.Position + new Vector3(1.2f, 0f, 1.2f));
        kit.Step();
        Assert.True(Note(kit).ActiveInHierarchy);

        // The player lands equally close to the other pad, so the note must go even though a pad
        // is still near.
        kit.Player.Teleport(pad.oppositeTelepoter.Entity.Position + new Vector3(1.2f, 0f, 1.2f));
        kit.Step();
        Assert.False(Note(kit).ActiveSelf);
    }
}
