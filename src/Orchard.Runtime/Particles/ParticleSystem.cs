using System.Numerics;

namespace Orchard.Runtime;

/// <summary>
/// Emits and moves particles: a steady rate and timed bursts over cycles of <see cref="Duration"/> seconds,
/// each particle living <see cref="Lifetime"/> seconds. Live particles sit packed in a fixed pool, so a
/// running system allocates nothing. Simulated in game time unless <see cref="UsesRealTime"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    // A particle's swing direction turns with its own random number, several times round so neighbours differ.
    private const float SwayTurns = 7f * MathF.Tau;

    private Particle[] pool = new Particle[256];
    private int count;
    private bool emitting;
    private float cycleTime;
    private float rateCarry;

    /// <summary>Seconds in one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>When true a new cycle starts when one ends; otherwise emission stops after one cycle.</summary>
    public bool Loops { get; set; }

    public bool PlayOnStart { get; set; } = true;

    /// <summary>Starts as though it had already played for a whole lifetime, its particles spread through their lives.</summary>
    public bool Prewarm { get; set; }

    /// <summary>Runs in real time, unaffected by the time scale (effects that play over a paused game).</summary>
    public bool UsesRealTime { get; set; }

    /// <summary>The most particles alive at once; further emission is dropped.</summary>
    public int Capacity
    {
        get => pool.Length;
        set
        {
            var capacity = Math.Max(1, value);
            if (capacity != pool.Length)
            {
                Array.Resize(ref pool, capacity);
                count = Math.Min(count, capacity);
            }
        }
    }

    /// <summary>Particles per second, spread evenly.</summary>
    public float EmissionRate { get; set; }

    public List<ParticleBurst> Bursts { get; } = [];

    public float Lifetime { get; set; } = 1f;

    /// <summary>Extra random lifetime, from 0 to this, per particle.</summary>
    public float LifetimeJitter { get; set; }

    public float StartSpeed { get; set; } = 1f;

    /// <summary>Extra random speed, from 0 to this, per particle.</summary>
    public float SpeedJitter { get; set; }

    public float StartSize { get; set; } = 0.1f;

    /// <summary>Extra random size, from 0 to this, per particle.</summary>
    public float SizeJitter { get; set; }

    /// <summary>Size at the end of life as a fraction of the start size (1 keeps it).</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Each particle's start colour, picked when it is emitted.</summary>
    public ColorSetting StartColor { get; set; } = new(Rgba.White);

    /// <summary>When enabled, a particle's colour is its start colour times <see cref="ColorOverLifetime"/> at its age.</summary>
    public bool ColorOverLifetimeEnabled { get; set; }

    public ColorSetting ColorOverLifetime { get; set; } = new(Rgba.White);

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>A velocity every particle starts with, added to its speed along its shape's direction (a steady fall, a breeze).</summary>
    public Vector3 BaseVelocity { get; set; }

    /// <summary>How far, in world units, each particle swings to either side of its path, along a level direction of its own.</summary>
    public float Flutter { get; set; }

    /// <summary>How fast the swing goes to and fro, in radians per second.</summary>
    public float FlutterRate { get; set; } = 1f;

    /// <summary>The fastest a particle turns about the view, in degrees per second; each turns at its own rate up to this, either way.</summary>
    public float Spin { get; set; }

    /// <summary>Whether particles are drawn turning over as they spin (a falling leaf), narrowing and widening.</summary>
    public bool Tumbles { get; set; }

    /// <summary>The picture each particle shows, white where its colour shows through; null draws a soft disc.</summary>
    public TextureData? Sprite { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Point;

    public float ShapeRadius { get; set; }

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>The size of the box particles start in, along the entity's own axes, for <see cref="EmitterShape.Box"/>.</summary>
    public Vector3 BoxSize { get; set; }

    /// <summary>The live particles, for drawing. Valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, count);

    public int ParticleCount => count;

    /// <summary>Still emitting, or some particles still alive.</summary>
    public bool IsPlaying => emitting || count > 0;

    public bool IsEmitting => emitting;

    /// <summary>Starts a new cycle from its beginning; particles already alive go on.</summary>
    public void Play()
    {
        emitting = true;
        cycleTime = 0f;
        rateCarry = 0f;
    }

    /// <summary>Ends emission; living particles finish their lives.</summary>
    public void Stop() => emitting = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="number"/> particles now, whether or not the system is playing.</summary>
    public void Emit(int number)
    {
        for (var i = 0; i < number && count < pool.Length; i++)
        {
            Spawn();
        }
    }

    /// <summary>Advances the system by <paramref name="seconds"/>; the frame callback calls it with the frame's time.</summary>
    public void Advance(float seconds)
    {
        if (seconds <= 0f)
        {
            return;
        }

        AgeParticles(seconds);
        if (emitting)
        {
            RunEmission(seconds);
        }
    }

    protected internal override void OnBegin()
    {
        if (!PlayOnStart)
        {
            return;
        }

        Play();
        if (Prewarm && !World.Unseen)
        {
            const float Step = 0.1f;
            for (var played = 0f; played < Lifetime + LifetimeJitter; played += Step)
            {
                Advance(Step);
            }
        }
    }

    protected internal override void OnFrame()
    {
        // Particles only show: with nothing drawn they are not moved, nor are new ones drawn from the random source.
        if (!World.Unseen)
        {
            Advance(UsesRealTime ? World.Clock.RealDelta : World.Clock.FrameDelta);
        }
    }

    private void AgeParticles(float dt)
    {
        var gravity = Gravity;
        var i = 0;
        while (i < count)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap in the last one; order does not matter for drawing billboards.
                pool[i] = pool[--count];
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Angle += p.SpinRate * dt;
            if (Flutter != 0f)
            {
                // The swing's velocity: its offset, Flutter × sin(phase), changes by this much per second.
                var (towardX, towardZ) = MathF.SinCos(p.Pick * SwayTurns);
                var swing = Flutter * FlutterRate * MathF.Cos((p.Age * FlutterRate) + (p.Pick * MathF.Tau)) * dt;
                p.Position += new Vector3(towardX * swing, 0f, towardZ * swing);
            }

            Shade(ref p);
            i++;
        }
    }

    private void RunEmission(float dt)
    {
        rateCarry += EmissionRate * dt;
        var fromRate = (int)rateCarry;
        rateCarry -= fromRate;
        Emit(fromRate);

        var duration = MathF.Max(Duration, 1e-3f);
        var from = cycleTime;
        var to = cycleTime + dt;
        while (true)
        {
            EmitBursts(from, MathF.Min(to, duration));
            if (to < duration)
            {
                cycleTime = to;
                return;
            }

            if (!Loops)
            {
                emitting = false;
                return;
            }

            to -= duration;
            from = 0f;
        }
    }

    // Bursts due in [from, to): each fires once per cycle, a burst at 0 on the cycle's first frame.
    private void EmitBursts(float from, float to)
    {
        foreach (var burst in Bursts)
        {
            if (burst.Time >= from && burst.Time < to)
            {
                Emit(burst.Count);
            }
        }
    }

    private void Spawn()
    {
        var random = World.VisualRandom;
        var origin = Entity.Position;
        Vector3 offset;
        Vector3 direction;
        switch (Shape)
        {
            case EmitterShape.Sphere:
                direction = RandomDirection(random);
                offset = direction * (ShapeRadius * MathF.Cbrt(random.Value));
                break;
            case EmitterShape.Cone:
                var disc = random.InsideUnitCircle() * ShapeRadius;
                var spread = MathF.Tan(float.DegreesToRadians(Math.Clamp(ConeAngle, 0f, 89f)));
                var tilt = random.InsideUnitCircle() * spread;
                offset = Entity.TransformDirection(new Vector3(disc.X, disc.Y, 0f));
                direction = Vector3.Normalize(Entity.TransformDirection(new Vector3(tilt.X, tilt.Y, 1f)));
                break;
            case EmitterShape.Box:
                var size = BoxSize;
                offset = Entity.TransformDirection(new Vector3(
                    size.X * (random.Value - 0.5f), size.Y * (random.Value - 0.5f), size.Z * (random.Value - 0.5f)));
                direction = RandomDirection(random);
                break;
            default:
                offset = Vector3.Zero;
                direction = RandomDirection(random);
                break;
        }

        ref var p = ref pool[count++];
        p.Position = origin + offset;
        p.Velocity = BaseVelocity + (direction * (StartSpeed + (SpeedJitter * random.Value)));
        p.Age = 0f;
        p.Lifetime = MathF.Max(Lifetime + (LifetimeJitter * random.Value), 1e-3f);
        // Only what a system uses is drawn, so a system that does not vary leaves the random sequence as it was.
        p.StartSize = SizeJitter == 0f ? StartSize : StartSize + (SizeJitter * random.Value);
        p.Pick = random.Value;
        p.Angle = 0f;
        p.SpinRate = 0f;
        if (Spin != 0f)
        {
            p.Angle = random.Value * MathF.Tau;
            p.SpinRate = float.DegreesToRadians(Spin) * ((random.Value * 2f) - 1f);
        }

        var cycle = cycleTime / MathF.Max(Duration, 1e-3f);
        p.StartColor = StartColor.Evaluate(cycle, random.Value);
        Shade(ref p);
    }

    private void Shade(ref Particle p)
    {
        var t = p.NormalizedAge;
        p.Size = p.StartSize * (1f + ((EndSizeFactor - 1f) * t));
        p.Color = ColorOverLifetimeEnabled ? p.StartColor * ColorOverLifetime.Evaluate(t, p.Pick) : p.StartColor;
    }

    private static Vector3 RandomDirection(SharedRandom random)
    {
        // Uniform on the sphere: a uniform height and a uniform angle around it.
        var z = (random.Value * 2f) - 1f;
        var angle = random.Value * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }
}
