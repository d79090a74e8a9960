namespace Orchard.Runtime;

/// <summary>
/// Which keys and gamepad buttons ask for each <see cref="PlayerAction"/>. The player may change them in the
/// preferences: a text entry "Controls.ACTION" (for example "Controls.Pause") holding binding names separated by
/// commas ("P, Escape, Pad Start"). An entry that cannot be read is reported and that action keeps its defaults.
/// </summary>
public sealed class ControlBindings
{
    public const string PreferencePrefix = "Controls.";

    private readonly ControlBinding[][] byAction;

    private ControlBindings(ControlBinding[][] byAction)
    {
        this.byAction = byAction;
        MarkShiftedKeys();
    }

    /// <summary>Arrows and WASD, Enter and Space, Escape, Tab, F11, F12, and a gamepad's D-pad, face buttons, Start and shoulders.</summary>
    public static ControlBindings Default { get; } = new(DefaultBindings());

    public ReadOnlySpan<ControlBinding> For(PlayerAction action) => byAction[(int)action];

    public bool IsHeld(PlayerAction action, InputFrame frame)
    {
        foreach (var binding in byAction[(int)action])
        {
            if (binding.Matches(frame))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The bindings of <paramref name="action"/> as a player reads them, joined by commas.</summary>
    public string Describe(PlayerAction action) => string.Join(", ", byAction[(int)action].Select(b => b.Label));

    /// <summary>The defaults, with each action the preferences name well read from there; every entry that cannot be read is logged.</summary>
    public static ControlBindings Read(PreferenceStore preferences, Log log)
    {
        var bindings = DefaultBindings();
        var changed = false;
        foreach (var key in preferences.StringKeys)
        {
            if (!key.StartsWith(PreferencePrefix, StringComparison.Ordinal))
            {
                continue;
            }

            var name = key[PreferencePrefix.Length..];
            if (!Enum.TryParse<PlayerAction>(name, ignoreCase: false, out var action) || !Enum.IsDefined(action) || action.ToString() != name)
            {
                log.Warning($"Preferences: \"{key}\" names no action (they are {string.Join(", ", Enum.GetNames<PlayerAction>())}); ignored.");
                continue;
            }

            if (Parse(preferences.GetString(key), out var problem) is { } read)
            {
                bindings[(int)action] = read;
                changed = true;
            }
            else
            {
                log.Warning($"Preferences: \"{key}\" {problem}; {action} keeps its defaults ({string.Join(", ", bindings[(int)action])}).");
            }
        }

        return changed ? new ControlBindings(bindings) : Default;
    }

    private static ControlBinding[]? Parse(string text, out string problem)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            problem = "binds nothing";
            return null;
        }

        var read = new List<ControlBinding>(parts.Length);
        foreach (var part in parts)
        {
            if (!ControlBinding.TryParse(part, out var binding))
            {
                problem = $"has \"{part}\", which is no key or pad button";
                return null;
            }

            if (!read.Contains(binding))
            {
                read.Add(binding);
            }
        }

        problem = "";
        return [.. read];
    }

    private static ControlBinding[][] DefaultBindings()
    {
        var bindings = new ControlBinding[Enum.GetValues<PlayerAction>().Length][];
        bindings[(int)PlayerAction.Up] = [ControlBinding.Of(Key.Up), ControlBinding.Of(Key.W), ControlBinding.Of(PadButton.DPadUp)];
        bindings[(int)PlayerAction.Down] = [ControlBinding.Of(Key.Down), ControlBinding.Of(Key.S), ControlBinding.Of(PadButton.DPadDown)];
        bindings[(int)PlayerAction.Left] = [ControlBinding.Of(Key.Left), ControlBinding.Of(Key.A), ControlBinding.Of(PadButton.DPadLeft)];
        bindings[(int)PlayerAction.Right] = [ControlBinding.Of(Key.Right), ControlBinding.Of(Key.D), ControlBinding.Of(PadButton.DPadRight)];
        bindings[(int)PlayerAction.Press] = [ControlBinding.Of(Key.Enter), ControlBinding.Of(Key.Space), ControlBinding.Of(PadButton.A)];
        bindings[(int)PlayerAction.Back] = [ControlBinding.Of(Key.Escape), ControlBinding.Of(Key.Backspace), ControlBinding.Of(PadButton.B)];
        bindings[(int)PlayerAction.Pause] = [ControlBinding.Of(Key.Escape), ControlBinding.Of(PadButton.Start)];
        bindings[(int)PlayerAction.NextControl] = [ControlBinding.Of(Key.Tab), ControlBinding.Of(PadButton.RightShoulder)];
        bindings[(int)PlayerAction.PreviousControl] = [ControlBinding.OfShifted(Key.Tab), ControlBinding.Of(PadButton.LeftShoulder)];
        bindings[(int)PlayerAction.Fullscreen] = [ControlBinding.Of(Key.F11)];
        bindings[(int)PlayerAction.Screenshot] = [ControlBinding.Of(Key.F12)];
        return bindings;
    }

    // A plain key that some action also takes with Shift gives way while Shift is held.
    private void MarkShiftedKeys()
    {
        foreach (var list in byAction)
        {
            for (var i = 0; i < list.Length; i++)
            {
                if (!list[i].IsPad && !list[i].WithShift && IsShiftedAnywhere(list[i].Key))
                {
                    list[i] = list[i] with { GivesWayToShift = true };
                }
            }
        }
    }

    private bool IsShiftedAnywhere(Key key)
    {
        foreach (var list in byAction)
        {
            foreach (var binding in list)
            {
                if (binding is { IsPad: false, WithShift: true } && binding.Key == key)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
