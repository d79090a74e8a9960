namespace Orchard.Runtime;

internal enum WaitKind : byte
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    Until,
    EndOfRun,
}

/// <summary>
/// What a routine waits for before its next step. A value type, so yielding allocates nothing
/// (except the condition delegate of <see cref="Until"/>, which the caller owns).
/// </summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Seconds;
    internal readonly Func<bool>? Condition;

    private Wait(WaitKind kind, float seconds, Func<bool>? condition)
    {
        Kind = kind;
        Seconds = seconds;
        Condition = condition;
    }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume once this many seconds of game time (scaled) have passed.</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.GameSeconds, seconds, null);

    /// <summary>Resume once this many seconds of real time (unaffected by the time scale) have passed.</summary>
    public static Wait ForRealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Resume in the first later frame in which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition);

    /// <summary>
    /// Ends the routine here, as returning would. A body run by a <see cref="RoutineLoop"/> yields it at the end
    /// of each pass and is kept, to run again from there the next time it is started.
    /// </summary>
    public static Wait EndOfRun => new(WaitKind.EndOfRun, 0f, null);
}

/// <summary>Names one started routine. Stale handles (of a finished routine whose slot was reused) do nothing.</summary>
public readonly record struct RoutineHandle(int Slot, int Version)
{
    public static RoutineHandle None => default;

    public bool IsNone => Version == 0;
}
