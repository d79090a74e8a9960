/*
 * Checks when SoundManager starts a sound, by flags and by name. The constructor gives each
 * SoundTrigger its own source, with a clip named after the trigger, and the recorder set as audio
 * output lists the names of clips played, which the tests compare.
 */
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class SoundManagerTests
{
    private readonly World world = new();
    private readonly SoundManager manager = new();
    private readonly Dictionary<SoundTrigger, AudioSource> sources = [];
    private readonly AudioRecorder output = new();

    public SoundManagerTests()
    {
        world.Audio.Output = output;
        var holder = new Entity("sounds");
        foreach (var trigger in Enum.GetValues<SoundTrigger>())
        {
            var source = holder.AddChild(new Entity(trigger.ToString()))
                .Add(new AudioSource { Clip = new AudioClip(trigger.ToString(), new float[10], 10) });
            sources[trigger] = source;
            // The map is filled before the holder is spawned, so the manager has its sources when
            // it enters the world.
            manager.sounds.Add(trigger, source);
        }

        holder.Add(manager);
        world.Spawn(holder);
        world.Step(0.1);
    }

    /// <summary>
    /// When onlyIfThisSoundNotPlaying is set it settles the matter and the second flag is not
    /// consulted. That is why WrongAnswer playing does not block Revive with both flags set, but
    /// does with the second alone.
    /// </summary>
    public static TheoryData<SoundTrigger?, bool, bool, bool> FlagCases => new()
    {
        // already playing, onlyIfThisSoundNotPlaying, onlyIfNoSoundsPlaying, play issued
        { null, false, false, true },
        { SoundTrigger.Revive, false, false, true }, // no flags: issued regardless
        { SoundTrigger.Revive, true, false, false },
        { SoundTrigger.WrongAnswer, true, true, true }, // first flag alone decides: another sound does not block
        { SoundTrigger.Revive, true, true, false },
        { SoundTrigger.WrongAnswer, false, true, false },
        { SoundTrigger.Revive, false, true, false }, // the same sound playing blocks too
        { null, false, true, true },
    };

    [Theory]
    [MemberData(nameof(FlagCases))]
    public void PlaySound_follows_its_flags(SoundTrigger? alreadyPlaying, bool onlyIfThisSoundNotPlaying, bool onlyIfNoSoundsPlaying, bool plays)
    {
        if (alreadyPlaying is { } busy)
        {
            sources[busy].Play();
        }

        // Starting the busy sound was recorded too, so the list is emptied to leave just what
        // PlaySound issues. No frame passes in between, so the busy sound is still playing.
        output.Played.Clear();
        manager.PlaySound(SoundTrigger.Revive, onlyIfThisSoundNotPlaying, onlyIfNoSoundsPlaying);

        Assert.Equal(plays ? ["Revive"] : [], output.Played);
    }

    /// <summary>
    /// Enum.TryParse on its own would accept numbers, comma-separated names and surrounding spaces,
    /// so these rows demand a stricter match.
    /// </summary>
    [Theory]
    [InlineData("Revive", true)]
    [InlineData("revive", false)]
    [InlineData("4", false)]
    [InlineData("Revive, WrongAnswer", false)]
    [InlineData(" Revive", false)]
    public void TryPlaySound_takes_only_an_exact_name(string text, bool plays)
    {
        manager.TryPlaySound(text);

        Assert.Equal(plays ? ["Revive"] : [], output.Played);
    }
}
