using System.Numerics;

namespace Orchard.Runtime;

/// <summary>
/// Runs tweens of entity poses over game time. Each tween keeps its start and end values and its start time,
/// so its progress comes from the clock, not from summed frame times. Tweens live as structs in a pooled
/// array; stopping every tween of an entity bumps that entity's generation, which retires them lazily.
/// </summary>
public sealed class TweenRunner
{
    /// <summary>The ease a tween gets when the caller names none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    // Tolerance for comparing the clock with a tween's end time.
    private const double TimeEpsilon = 1e-6;

    private readonly World world;
    private readonly SlotPool<Slot> pool = new();

    internal TweenRunner(World world)
    {
        this.world = world;
    }

    internal World World => world;

    /// <summary>Number of tweens still running.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var index in pool.Order)
            {
                if (IsLive(ref pool.Slots[index]))
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Moves <paramref name="target"/>'s world position to <paramref name="worldEnd"/>.</summary>
    public TweenHandle Move(Entity target, Vector3 worldEnd, float seconds, Ease ease = DefaultEase, Action? onComplete = null)
    {
        ref var slot = ref Begin(target, TweenKind.Move, seconds, ease, onComplete, out var handle);
        slot.FromVector = target.Position;
        slot.ToVector = worldEnd;
        return handle;
    }

    /// <summary>Scales <paramref name="target"/>'s local scale to <paramref name="localEnd"/>.</summary>
    public TweenHandle ScaleTo(Entity target, Vector3 localEnd, float seconds, Ease ease = DefaultEase, Action? onComplete = null)
    {
        ref var slot = ref Begin(target, TweenKind.Scale, seconds, ease, onComplete, out var handle);
        slot.FromVector = target.LocalScale;
        slot.ToVector = localEnd;
        return handle;
    }

    /// <summary>
    /// Turns <paramref name="target"/> so its forward faces <paramref name="worldPoint"/>, with the world's up as up.
    /// The facing is fixed when the tween starts.
    /// </summary>
    public TweenHandle LookAt(Entity target, Vector3 worldPoint, float seconds, Ease ease = DefaultEase, Action? onComplete = null)
    {
        var start = target.Rotation;
        ref var slot = ref Begin(target, TweenKind.WorldRotation, seconds, ease, onComplete, out var handle);
        slot.FromRotation = start;
        slot.ToRotation = Facing(worldPoint - target.Position, start);
        return handle;
    }

    /// <summary>Turns <paramref name="target"/>'s local rotation to <paramref name="localEnd"/>, the shortest way round.</summary>
    public TweenHandle RotateLocalTo(Entity target, Quaternion localEnd, float seconds, Ease ease = DefaultEase, Action? onComplete = null)
    {
        ref var slot = ref Begin(target, TweenKind.LocalRotation, seconds, ease, onComplete, out var handle);
        slot.FromRotation = target.LocalRotation;
        slot.ToRotation = Quaternion.Normalize(localEnd);
        return handle;
    }

    /// <summary>Stops every tween of <paramref name="target"/> at once, without running their completion actions.</summary>
    public void StopAll(Entity target) => target.tweenGeneration++;

    public bool IsRunning(TweenHandle handle) =>
        pool.IsCurrent(handle.Slot, handle.Version) && IsLive(ref pool.Slots[handle.Slot]);

    /// <summary>
    /// The tween phase of a frame, in start order. A tween at or past its end writes its end value, then runs its
    /// completion action. Tweens started by those actions first run in the next update.
    /// </summary>
    internal void Update()
    {
        var now = world.Clock.Time;
        var count = pool.Order.Count;
        for (var i = 0; i < count; i++)
        {
            var index = pool.Order[i];
            if (!IsLive(ref pool.Slots[index]))
            {
                Retire(index);
                continue;
            }

            ref var slot = ref pool.Slots[index];
            var elapsed = now - slot.StartTime;
            var done = elapsed + TimeEpsilon >= slot.Duration;
            var t = done ? 1f : Easing.Apply(slot.Ease, (float)(elapsed / slot.Duration));
            Apply(ref slot, t);
            if (!done)
            {
                continue;
            }

            var action = slot.OnComplete;
            Retire(index);
            if (action is not null)
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    world.Log.Error(e, "Tween completion action failed");
                }
            }
        }

        pool.Compact();
    }

    /// <summary>The rotation whose forward (+z) points along <paramref name="direction"/> with world up; <paramref name="fallback"/> when there is no direction.</summary>
    internal static Quaternion Facing(Vector3 direction, Quaternion fallback)
    {
        var lengthSquared = direction.LengthSquared();
        if (lengthSquared < 1e-12f || !float.IsFinite(lengthSquared))
        {
            return fallback;
        }

        var forward = direction / MathF.Sqrt(lengthSquared);
        var up = Vector3.UnitY;
        if (MathF.Abs(Vector3.Dot(forward, up)) > 0.9999f)
        {
            // Straight up or down: the world's up gives no right axis; keep the current forward's heading.
            up = Vector3.Transform(Vector3.UnitZ, fallback);
        }

        // Left-handed basis: right = up × forward.
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var trueUp = Vector3.Cross(forward, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    private static bool IsLive(ref Slot slot) =>
        slot.Target is { IsDestroyed: false } target && target.tweenGeneration == slot.Generation;

    private static void Apply(ref Slot slot, float t)
    {
        var target = slot.Target!;
        switch (slot.Kind)
        {
            case TweenKind.Move:
                target.Position = Vector3.Lerp(slot.FromVector, slot.ToVector, t);
                break;
            case TweenKind.Scale:
                target.LocalScale = Vector3.Lerp(slot.FromVector, slot.ToVector, t);
                break;
            case TweenKind.WorldRotation:
                // Slerp takes the shorter arc.
                target.Rotation = t >= 1f ? slot.ToRotation : Quaternion.Slerp(slot.FromRotation, slot.ToRotation, t);
                break;
            case TweenKind.LocalRotation:
                target.LocalRotation = t >= 1f ? slot.ToRotation : Quaternion.Slerp(slot.FromRotation, slot.ToRotation, t);
                break;
        }
    }

    private ref Slot Begin(Entity target, TweenKind kind, float seconds, Ease ease, Action? onComplete, out TweenHandle handle)
    {
        ArgumentNullException.ThrowIfNull(target);
        var index = pool.Take(out var version);
        ref var slot = ref pool.Slots[index];
        slot.Target = target;
        slot.Generation = target.tweenGeneration;
        slot.Kind = kind;
        slot.Ease = ease;
        slot.StartTime = world.Clock.Time;
        slot.Duration = seconds > 0f ? seconds : 0f; // also turns NaN into an immediate tween
        slot.OnComplete = onComplete;
        handle = new TweenHandle(index, version);
        return ref slot;
    }

    private void Retire(int index)
    {
        ref var slot = ref pool.Slots[index];
        slot.Target = null;
        slot.OnComplete = null;
    }

    private enum TweenKind : byte
    {
        Move,
        Scale,
        WorldRotation,
        LocalRotation,
    }

    private struct Slot : IPoolSlot
    {
        public Entity? Target;
        public int Generation;
        public TweenKind Kind;
        public Ease Ease;
        public double StartTime;
        public double Duration;
        public Vector3 FromVector;
        public Vector3 ToVector;
        public Quaternion FromRotation;
        public Quaternion ToRotation;
        public Action? OnComplete;

        public int Version { get; set; }

        public readonly bool InUse => Target is not null;
    }
}
