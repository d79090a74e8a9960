/*
 * Feeds preference entries through ControlBindings.Read and compares the bindings and warnings
 * that come out, then drives a world with scripted keys to see how bound keys act as actions. Each
 * call of the Read helper builds its own log, sink and store, so a test sees only the messages its
 * own entries caused. The last test needs no world: it turns the default bindings into text and
 * parses them back.
 */
namespace Orchard.Runtime.Tests;

/// <summary>Keys and pad buttons bound to actions, and the player's own bindings read from the preferences.</summary>
public sealed class ControlBindingsTests
{
    /// <summary>
    /// The store and the reader share one log, so messages from either reach the returned sink. The
    /// entries must be in the store before ControlBindings.Read looks at it.
    /// </summary>
    private static (ControlBindings Bindings, CapturingLogSink Log) Read(params (string Key, string Value)[] entries)
    {
        var sink = new CapturingLogSink();
        var log = new Log();
        log.AddSink(sink);
        var preferences = new PreferenceStore(log);
        foreach (var (key, value) in entries)
        {
            preferences.SetString(key, value);
        }

        return (ControlBindings.Read(preferences, log), sink);
    }

    [Fact]
    public void The_players_bindings_replace_an_actions_defaults_and_bad_entries_keep_them_with_a_warning()
    {
        // Names are trimmed, matched without regard to case and kept once, so " p , Pad Start,P"
        // gives P and Pad Start. One unknown name rejects a whole entry: Enter alone is not taken
        // from "Enter, Jump". PlayerName lacks the "Controls." prefix and draws no warning.
        var (bindings, log) = Read(
            ("Controls.Pause", " p , Pad Start,P"),
            ("Controls.Press", "Enter, Jump"),
            ("Controls.Back", " , "),
            ("Controls.Fly", "F"),
            ("Controls.Next", "Shift+Shift"),
            ("PlayerName", "not a binding"));

        Assert.Equal(["P", "Pad Start"], bindings.For(PlayerAction.Pause).ToArray().Select(b => b.ToString()));
        Assert.Equal(ControlBindings.Default.For(PlayerAction.Press).ToArray(), bindings.For(PlayerAction.Press).ToArray());
        Assert.Equal(ControlBindings.Default.For(PlayerAction.Back).ToArray(), bindings.For(PlayerAction.Back).ToArray());
        string[] expected =
            [
                "Preferences: \"Controls.Press\" has \"Jump\", which is no key or pad button; Press keeps its defaults (Enter, Space, Pad A).",
                "Preferences: \"Controls.Back\" binds nothing; Back keeps its defaults (Escape, Backspace, Pad B).",
                "Preferences: \"Controls.Fly\" names no action (they are Up, Down, Left, Right, Press, Back, Pause, NextControl, PreviousControl, Fullscreen, Screenshot); ignored.",
                "Preferences: \"Controls.Next\" names no action (they are Up, Down, Left, Right, Press, Back, Pause, NextControl, PreviousControl, Fullscreen, Screenshot); ignored.",
            ];
        // Sorting both sides pins the exact set of messages but not the order in which they were
        // logged.
        Assert.Equal(expected.Order(StringComparer.Ordinal), log.Messages.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Shift_tab_is_only_the_previous_control_and_a_used_press_is_seen_by_nothing_else()
    {
        var world = new World();
        var input = new ScriptedInput();
        world.Input.Source = input;
        input.SetKey(Key.Shift, true);
        input.SetKey(Key.Tab, true);
        world.Step(1.0 / 60.0);

        Assert.True(world.Input.WasActionPressed(PlayerAction.PreviousControl));
        Assert.False(world.Input.WasActionPressed(PlayerAction.NextControl));

        input.SetKey(Key.Shift, false);
        input.SetKey(Key.Tab, false);
        input.SetKey(Key.Escape, true);
        world.Step(1.0 / 60.0);
        Assert.True(world.Input.WasActionPressed(PlayerAction.Pause));
        // Escape triggers both Pause and Back. Consuming Back uses up the key press itself, so
        // Pause and the raw key query turn false too, while the held state is untouched.
        world.Input.Consume(PlayerAction.Back);
        Assert.False(world.Input.WasActionPressed(PlayerAction.Pause));
        Assert.False(world.Input.WasKeyPressed(Key.Escape));
        Assert.True(world.Input.IsActionHeld(PlayerAction.Back));
    }

    [Fact]
    public void Every_binding_reads_back_from_the_name_the_preferences_use()
    {
        foreach (var action in Enum.GetValues<PlayerAction>())
        {
            foreach (var binding in ControlBindings.Default.For(action))
            {
                // Lower-casing the name proves that parsing ignores case; the second argument
                // names the binding that failed.
                Assert.True(ControlBinding.TryParse(binding.ToString().ToLowerInvariant(), out var read), binding.ToString());
                Assert.Equal((binding.Key, binding.Button, binding.IsPad, binding.WithShift), (read.Key, read.Button, read.IsPad, read.WithShift));
            }
        }
    }
}
