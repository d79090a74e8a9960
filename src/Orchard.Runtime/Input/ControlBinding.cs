namespace Orchard.Runtime;

/// <summary>One key (alone, or with Shift held) or one gamepad button that asks for an action.</summary>
public readonly record struct ControlBinding
{
    private const string PadPrefix = "Pad ";
    private const string ShiftPrefix = "Shift+";

    private ControlBinding(Key key, PadButton button, bool isPad, bool withShift)
    {
        Key = key;
        Button = button;
        IsPad = isPad;
        WithShift = withShift;
    }

    public Key Key { get; }

    public PadButton Button { get; }

    public bool IsPad { get; }

    /// <summary>The key counts only while Shift is held.</summary>
    public bool WithShift { get; }

    /// <summary>
    /// Set on a plain key that another binding also uses with Shift: while Shift is held the key belongs to that one,
    /// so Shift+Tab is not also Tab.
    /// </summary>
    internal bool GivesWayToShift { get; init; }

    public static ControlBinding Of(Key key) => new(key, default, isPad: false, withShift: false);

    public static ControlBinding OfShifted(Key key) => new(key, default, isPad: false, withShift: true);

    public static ControlBinding Of(PadButton button) => new(default, button, isPad: true, withShift: false);

    /// <summary>
    /// Reads a binding as the preferences write it: a key's name ("Enter", "W", "Digit1"), "Shift+" and a key's name,
    /// or "Pad " and a button's name ("Pad A", "Pad DPadUp"); names are not case-sensitive.
    /// </summary>
    public static bool TryParse(string text, out ControlBinding binding)
    {
        binding = default;
        var name = text.Trim();
        if (name.StartsWith(PadPrefix, StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseName(name[PadPrefix.Length..], out PadButton button))
            {
                return false;
            }

            binding = Of(button);
            return true;
        }

        var shifted = name.StartsWith(ShiftPrefix, StringComparison.OrdinalIgnoreCase);
        if (!TryParseName(shifted ? name[ShiftPrefix.Length..] : name, out Key key) || key is Key.None || (shifted && key is Key.Shift))
        {
            return false;
        }

        binding = shifted ? OfShifted(key) : Of(key);
        return true;
    }

    /// <summary>Whether the key or button is held in <paramref name="frame"/>, with Shift as the binding asks.</summary>
    public bool Matches(InputFrame frame)
    {
        if (IsPad)
        {
            return frame.IsButtonHeld(Button);
        }

        var shift = frame.IsKeyHeld(Key.Shift);
        return frame.IsKeyHeld(Key) && (WithShift ? shift : !(shift && GivesWayToShift));
    }

    /// <summary>The name the preferences use for this binding.</summary>
    public override string ToString() => IsPad ? PadPrefix + Button : WithShift ? ShiftPrefix + Key : Key.ToString();

    /// <summary>The binding as a player reads it on the controls list: "Esc", "Shift+Tab", "pad A", "pad D-pad up".</summary>
    public string Label => IsPad ? "pad " + ButtonLabel(Button) : (WithShift ? ShiftPrefix : "") + KeyLabel(Key);

    private static string KeyLabel(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.Up or Key.Down or Key.Left or Key.Right => key + " arrow",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    private static string ButtonLabel(PadButton button) => button switch
    {
        PadButton.DPadUp => "D-pad up",
        PadButton.DPadDown => "D-pad down",
        PadButton.DPadLeft => "D-pad left",
        PadButton.DPadRight => "D-pad right",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        _ => button.ToString(),
    };

    // Names only: the general parser would also take numbers and comma lists.
    private static bool TryParseName<T>(string name, out T value)
        where T : struct, Enum
    {
        foreach (var candidate in Enum.GetValues<T>())
        {
            if (string.Equals(candidate.ToString(), name, StringComparison.OrdinalIgnoreCase))
            {
                value = candidate;
                return true;
            }
        }

        value = default;
        return false;
    }
}
