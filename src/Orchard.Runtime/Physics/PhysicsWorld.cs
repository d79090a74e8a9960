using System.Numerics;

namespace Orchard.Runtime;

/// <summary>
/// Moves bodies and reports trigger entries on each physics step, and answers ray casts. A step has two
/// phases: bodies move and are pushed out of static solids; then every trigger is tested against every other
/// collider, and pairs overlapping now but not on the previous step are reported.
/// </summary>
public sealed class PhysicsWorld
{
    // Rounds of push-out per move, so a body wedged in a corner settles against both walls.
    private const int PushOutRounds = 4;
    private const int MaxSweepSteps = 32;
    private const float MinDepth = 1e-5f;

    private static readonly Comparison<RayHit> NearestFirst = static (a, b) => a.Distance.CompareTo(b.Distance);

    private readonly World world;
    private readonly List<Collider> colliders = [];
    private readonly List<Body> bodies = [];

    // Per-step scratch, reused so a step allocates nothing once warmed up.
    private readonly List<Collider> stepColliders = [];
    private readonly List<WorldShape> stepShapes = [];
    private readonly List<Body?> stepOwners = [];
    private readonly List<Collider> bodyColliders = [];
    private readonly List<(Collider Trigger, Collider Other)> entered = [];
    private HashSet<long> overlapping = [];
    private HashSet<long> overlappingNow = [];
    private int nextPairId;

    internal PhysicsWorld(World world)
    {
        this.world = world;
    }

    internal World World => world;

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every enabled collider on an active entity of a layer in
    /// <paramref name="layerMask"/> that the ray enters within <paramref name="maxDistance"/>, nearest first.
    /// Triggers count; a collider the ray starts inside is not hit.
    /// </summary>
    public int CastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RayHit> results)
    {
        results.Clear();
        var length = direction.Length();
        if (!(length > 0f) || !float.IsFinite(length) || !(maxDistance >= 0f))
        {
            return 0;
        }

        var unit = direction / length;
        foreach (var c in colliders)
        {
            if ((layerMask & (1 << c.Entity.Layer)) == 0 || !IsLive(c))
            {
                continue;
            }

            var shape = c.PlaceInWorld();
            if (Geometry.Ray(shape, origin, unit, out var distance) && distance <= maxDistance)
            {
                results.Add(new RayHit(c, origin + (unit * distance), distance));
            }
        }

        results.Sort(NearestFirst);
        return results.Count;
    }

    /// <summary>Whether two colliders on live entities overlap where they stand now, switched on or not.</summary>
    public static bool Overlaps(Collider a, Collider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a.Entity is { IsLive: true } && b.Entity is { IsLive: true } && Geometry.Overlaps(a.PlaceInWorld(), b.PlaceInWorld());
    }

    internal void Add(Collider collider)
    {
        collider.PairId = ++nextPairId;
        colliders.Add(collider);
    }

    internal void Remove(Collider collider) => colliders.Remove(collider);

    internal void Add(Body body) => bodies.Add(body);

    internal void Remove(Body body) => bodies.Remove(body);

    /// <summary>The bodies-and-triggers phase of one physics step.</summary>
    internal void Step(float seconds)
    {
        TakeSnapshot();
        MoveBodies(seconds);
        FindEntries();
        ReportEntries();
    }

    private static bool IsLive(Component c) => c.IsActive && !c.IsDestroyed;

    private void TakeSnapshot()
    {
        stepColliders.Clear();
        stepShapes.Clear();
        stepOwners.Clear();
        foreach (var c in colliders)
        {
            if (IsLive(c))
            {
                stepColliders.Add(c);
                stepShapes.Add(c.PlaceInWorld());
                stepOwners.Add(c.AttachedBody);
            }
        }
    }

    private void MoveBodies(float seconds)
    {
        for (var b = 0; b < bodies.Count; b++)
        {
            var body = bodies[b];
            if (!IsLive(body))
            {
                continue;
            }

            var displacement = body.TakeDisplacement(seconds);
            if (body.IsKinematic)
            {
                body.Entity.Position += displacement;
                continue;
            }

            bodyColliders.Clear();
            var thickness = float.MaxValue;
            for (var i = 0; i < stepColliders.Count; i++)
            {
                if (stepOwners[i] == body && !stepColliders[i].IsTrigger)
                {
                    bodyColliders.Add(stepColliders[i]);
                    thickness = MathF.Min(thickness, stepShapes[i].Thickness);
                }
            }

            if (bodyColliders.Count == 0)
            {
                body.Entity.Position += displacement;
                continue;
            }

            // Sweep in steps no longer than the body is thick, so a fast move cannot pass through a thin wall.
            var distance = displacement.Length();
            var sweeps = distance > 0f ? (int)Math.Clamp(MathF.Ceiling(distance / MathF.Max(thickness, 1e-3f)), 1f, MaxSweepSteps) : 1;
            var part = displacement / sweeps;
            for (var s = 0; s < sweeps; s++)
            {
                body.Entity.Position += part;
                PushOut(body);
            }
        }
    }

    private void PushOut(Body body)
    {
        for (var round = 0; round < PushOutRounds; round++)
        {
            var pushed = false;
            foreach (var own in bodyColliders)
            {
                var shape = own.PlaceInWorld();
                for (var i = 0; i < stepColliders.Count; i++)
                {
                    if (stepOwners[i] is not null || stepColliders[i].IsTrigger)
                    {
                        continue;
                    }

                    if (Geometry.Penetration(shape, stepShapes[i], out var normal, out var depth) && depth > MinDepth)
                    {
                        body.Entity.Position += normal * depth;
                        body.StopAgainst(normal);
                        shape = own.PlaceInWorld();
                        pushed = true;
                    }
                }
            }

            if (!pushed)
            {
                return;
            }
        }
    }

    private void FindEntries()
    {
        // Shapes again: bodies have moved.
        for (var i = 0; i < stepColliders.Count; i++)
        {
            if (stepOwners[i] is not null)
            {
                stepShapes[i] = stepColliders[i].PlaceInWorld();
            }
        }

        overlappingNow.Clear();
        entered.Clear();
        for (var i = 0; i < stepColliders.Count; i++)
        {
            var trigger = stepColliders[i];
            if (!trigger.IsTrigger)
            {
                continue;
            }

            for (var j = 0; j < stepColliders.Count; j++)
            {
                var other = stepColliders[j];
                // A pair of triggers is taken once; its report goes both ways anyway.
                if (j == i || (other.IsTrigger && j < i) || other.Entity == trigger.Entity
                    || (stepOwners[i] is not null && stepOwners[i] == stepOwners[j]))
                {
                    continue;
                }

                if (!Geometry.Overlaps(stepShapes[i], stepShapes[j]))
                {
                    continue;
                }

                var key = PairKey(trigger.PairId, other.PairId);
                overlappingNow.Add(key);
                if (!overlapping.Contains(key))
                {
                    entered.Add((trigger, other));
                }
            }
        }

        (overlapping, overlappingNow) = (overlappingNow, overlapping);
    }

    private void ReportEntries()
    {
        foreach (var (trigger, other) in entered)
        {
            // Listeners run game code that may destroy or switch off either side.
            if (IsLive(trigger) && IsLive(other))
            {
                Notify(trigger.Entity, other);
            }

            if (IsLive(trigger) && IsLive(other))
            {
                Notify(other.Entity, trigger);
            }
        }

        entered.Clear();
    }

    private void Notify(Entity entity, Collider other)
    {
        var components = entity.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is ITriggerListener listener && components[i].IsActive)
            {
                try
                {
                    listener.OnTriggerEntered(other);
                }
                catch (Exception e)
                {
                    world.Log.Error(e, $"{components[i].GetType().Name}.OnTriggerEntered on '{entity.Name}'");
                }
            }
        }
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
