/*
 * Runs routines written as iterators of Wait, keeping each in a pool slot with its owner and the
 * wait it last yielded. Start takes a slot and runs the body at once up to its first wait; Update
 * resumes it whenever the current wait is over. Both step through Advance, which stores the next
 * wait or, when the body has ended, calls Finish, as Stop and StopAll do. Finish lowers the two
 * counts that Start raised.
 */
namespace Orchard.Runtime;

/// <summary>
/// Steps resumable routines once per frame. Each routine is owned by a component and is stopped (and
/// disposed, so its finally blocks run) when the owner is deactivated or destroyed.
/// </summary>
public sealed class RoutineScheduler
{
    // Tolerance for comparing accumulated frame times with a wait's length.
    private const double TimeEpsilon = 1e-6;

    private readonly FrameClock clock;
    private readonly Log log;
    private readonly SlotPool<Slot> pool = new();
    private int running;

    internal RoutineScheduler(FrameClock clock, Log log)
    {
        this.clock = clock;
        this.log = log;
    }

    /// <summary>Number of routines running.</summary>
    public int Count => running;

    public bool IsRunning(RoutineHandle handle) =>
        pool.IsCurrent(handle.Slot, handle.Version);

    /// <summary>Number of routines <paramref name="owner"/> has running: 0 once all it started have finished.</summary>
    public int CountOf(Component owner) => owner.routineCount;

    internal RoutineHandle Start(Component owner, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        // The refused body is still disposed: one from a RoutineLoop is thereby marked done, and
        // the loop replaces it at a later start.
        if (!owner.IsActive)
        {
            log.Warning($"Routine not started: {owner.GetType().Name} on '{owner.Entity?.Name}' is inactive.");
            body.Dispose();
            return RoutineHandle.None;
        }

        var index = pool.Take(out var version);
        ref var slot = ref pool.Slots[index];
        slot.Body = body;
        slot.Owner = owner;
        var handle = new RoutineHandle(index, version);
        // Counted before the first step, because that step may already end the routine and have
        // Finish lower both counts.
        owner.routineCount++;
        running++;
        Advance(index);
        return handle;
    }

    internal void Stop(RoutineHandle handle)
    {
        if (IsRunning(handle))
        {
            Finish(handle.Slot);
        }
    }

    internal void StopAll(Component owner)
    {
        if (owner.routineCount == 0)
        {
            return;
        }

        for (var i = 0; i < pool.Order.Count; i++)
        {
            var index = pool.Order[i];
            if (pool.Slots[index].Owner == owner && pool.Slots[index].Body is not null)
            {
                Finish(index);
            }
        }
    }

    /// <summary>The routine phase of a frame: resumes every routine whose wait is over.</summary>
    internal void Update()
    {
        // Taken before any body runs, so routines started during the walk do not lengthen it.
        var count = pool.Order.Count;
        for (var i = 0; i < count && i < pool.Order.Count; i++)
        {
            var index = pool.Order[i];
            ref var slot = ref pool.Slots[index];
            // StartedFrame is renewed at each step, so a routine that already ran this frame, in
            // Start for instance, waits for a later one.
            if (slot.Body is null || slot.StartedFrame == clock.FrameCount)
            {
                continue;
            }

            if (IsDue(ref slot))
            {
                Advance(index);
            }
        }

        pool.Compact();
    }

    /// <summary>
    /// The tolerance absorbs rounding in summed frame times: a wait due at 2.5 counts as over at
    /// 2.4999995.
    /// </summary>
    private bool IsDue(ref Slot slot) => slot.Kind switch
    {
        WaitKind.NextFrame => true,
        WaitKind.GameSeconds => clock.Time + TimeEpsilon >= slot.ResumeAt,
        WaitKind.RealSeconds => clock.RealTime + TimeEpsilon >= slot.ResumeAt,
        WaitKind.Until => slot.Condition!(),
        _ => true,
    };

    private void Advance(int index)
    {
        ref var slot = ref pool.Slots[index];
        var body = slot.Body!;
        bool more;
        try
        {
            more = body.MoveNext();
        }
        catch (Exception e)
        {
            log.Error(e, $"Routine of {slot.Owner!.GetType().Name} on '{slot.Owner.Entity?.Name}' failed");
            more = false;
        }

        // The step may have stopped this very routine (or others, reallocating the array).
        slot = ref pool.Slots[index];
        // Finish has already cleared the slot and lowered the counts if the body was stopped
        // during its own step; going on would lower them twice.
        if (slot.Body != body)
        {
            return;
        }

        if (!more || body.Current.Kind == WaitKind.EndOfRun)
        {
            Finish(index);
            return;
        }

        var wait = body.Current;
        slot.Kind = wait.Kind;
        slot.Condition = wait.Condition;
        slot.StartedFrame = clock.FrameCount;
        // Counted from the time of this step, so lateness carries over: a one-second wait resumed
        // at 1.02 and yielded again is due at 2.02.
        slot.ResumeAt = wait.Kind switch
        {
            WaitKind.GameSeconds => clock.Time + wait.Seconds,
            WaitKind.RealSeconds => clock.RealTime + wait.Seconds,
            _ => 0,
        };
    }

    private void Finish(int index)
    {
        ref var slot = ref pool.Slots[index];
        var body = slot.Body;
        var owner = slot.Owner;
        // The slot is emptied before Dispose, whose finally blocks may call back into the
        // scheduler and must find this routine gone.
        slot.Body = null;
        slot.Owner = null;
        slot.Condition = null;
        running--;
        if (owner is not null)
        {
            owner.routineCount--;
        }

        try
        {
            body?.Dispose();
        }
        catch (Exception e)
        {
            log.Error(e, "Routine cleanup failed");
        }
    }

    private struct Slot : IPoolSlot
    {
        public IEnumerator<Wait>? Body;
        public Component? Owner;
        public WaitKind Kind;
        /// <summary>
        /// On the game or real clock, as Kind says; unused by the other kinds.
        /// </summary>
        public double ResumeAt;
        public Func<bool>? Condition;
        public long StartedFrame;

        public int Version { get; set; }

        public readonly bool InUse => Body is not null;
    }
}
