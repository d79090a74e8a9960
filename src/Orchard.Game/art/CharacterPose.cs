using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Poses the character's limbs each frame from its animation state machine: breathing at rest, a walk
/// cycle whose cadence follows "WalkSpeed", arms held forward while carrying, reaching, throwing, jumping
/// for joy and slumping. A change of state blends from the pose it interrupts. Over any of them the arms can reach
/// out, open, to catch something on its way (<see cref="ReachingOut"/>).
/// </summary>
public sealed class CharacterPose : Component
{
    /// <summary>Seconds over which a new state's pose takes over from the previous one.</summary>
    public const float BlendSeconds = 0.18f;

    /// <summary>Walk steps per second (left and right together make one cycle) at "WalkSpeed" 1.</summary>
    public const float StepsPerSecond = 3.2f;

    /// <summary>Seconds the arms take to reach out, or to come back.</summary>
    public const float ReachSeconds = 0.2f;

    private float reach;

    private Motion motion = Motion.Idle;
    private string state = "";
    private float stateClock;
    private float walkPhase;
    private float blend = 1f;
    private Pose from;
    private Pose current;

    public AnimationStateMachine? Machine { get; set; }

    public Entity? Hips { get; set; }

    public Entity? Body { get; set; }

    public Entity? Head { get; set; }

    public Entity? LeftArm { get; set; }

    public Entity? RightArm { get; set; }

    public Entity? LeftLeg { get; set; }

    public Entity? RightLeg { get; set; }

    /// <summary>The pose last applied.</summary>
    public Pose Current => current;

    /// <summary>Whether the arms reach out, open, over whatever the state's pose is.</summary>
    public bool ReachingOut { get; set; }

    protected override void OnFrame()
    {
        var machine = Machine;
        if (machine is null)
        {
            return;
        }

        var dt = World.Clock.FrameDelta;
        // Re-entering the same state (the controller re-sends "Idle" every frame) does not restart it.
        if (!string.Equals(machine.CurrentState, state, StringComparison.Ordinal))
        {
            state = machine.CurrentState;
            motion = MotionOf(state);
            stateClock = 0f;
            from = current;
            blend = 0f;
        }
        else
        {
            stateClock += dt;
        }

        var speed = machine.GetFloat(CharacterRig.WalkSpeedParameter);
        walkPhase = (walkPhase + (dt * StepsPerSecond * MathF.PI * (speed > 0f ? speed : 1f))) % MathF.Tau;
        blend = MathF.Min(1f, blend + (dt / BlendSeconds));
        var target = Target(motion, stateClock, walkPhase, (float)World.Clock.Time);
        current = Pose.Lerp(from, target, SmoothStep(blend));
        reach = Math.Clamp(reach + ((ReachingOut ? dt : -dt) / ReachSeconds), 0f, 1f);
        if (reach > 0f)
        {
            current = Pose.Lerp(current, Reaching(current), SmoothStep(reach));
        }

        Apply(current);
    }

    private static Motion MotionOf(string state) => state switch
    {
        "IdleS" => Motion.IdleS,
        "IdleH" => Motion.IdleH,
        "IdleHS" => Motion.IdleHS,
        "Walk" => Motion.Walk,
        "WalkS" => Motion.WalkS,
        "WalkH" => Motion.WalkH,
        "WalkHS" => Motion.WalkHS,
        "Grab" => Motion.Grab,
        "Deposit" => Motion.Deposit,
        "Happy" => Motion.Happy,
        "Sad" => Motion.Sad,
        _ => Motion.Idle,
    };

    private static Pose Target(Motion motion, float t, float phase, float time)
    {
        var breath = MathF.Sin(time * MathF.Tau / 2.4f);
        var pose = new Pose { BodyLift = 0.005f * breath, ArmSpreadLeft = 0.12f, ArmSpreadRight = 0.12f };
        switch (motion)
        {
            case Motion.Idle:
            case Motion.IdleS:
                pose.ArmLeft = 0.05f * breath;
                pose.ArmRight = -0.05f * breath;
                if (motion == Motion.IdleS)
                {
                    // Away from the basket the character leans in, looking about.
                    pose.BodyLean = 0.09f;
                    pose.HeadTurn = 0.25f * MathF.Sin(time * 0.9f);
                    pose.ArmSpreadLeft = pose.ArmSpreadRight = 0.2f;
                }

                break;
            case Motion.IdleH:
            case Motion.IdleHS:
                Holding(ref pose, breath * 0.03f);
                if (motion == Motion.IdleHS)
                {
                    pose.BodyLean = 0.1f;
                    pose.ArmLeft = pose.ArmRight = 1.12f;
                }

                break;
            case Motion.Walk:
            case Motion.WalkS:
            case Motion.WalkH:
            case Motion.WalkHS:
                {
                    var swing = MathF.Sin(phase);
                    var stride = motion is Motion.WalkS or Motion.WalkHS ? 0.7f : 0.55f;
                    pose.LegLeft = stride * swing;
                    pose.LegRight = -stride * swing;
                    pose.HipsLift = 0.018f * MathF.Abs(MathF.Cos(phase));
                    pose.BodyLean = motion is Motion.WalkS or Motion.WalkHS ? 0.18f : 0.08f;
                    pose.BodyTwist = 0.08f * swing;
                    if (motion is Motion.WalkH or Motion.WalkHS)
                    {
                        Holding(ref pose, 0.05f * swing);
                    }
                    else
                    {
                        pose.ArmLeft = -0.6f * swing;
                        pose.ArmRight = 0.6f * swing;
                    }

                    break;
                }

            case Motion.Grab:
                {
                    var k = SmoothStep(t / 0.35f);
                    pose.BodyLean = 0.55f * k;
                    pose.HeadNod = 0.25f * k;
                    pose.HipsLift = -0.05f * k;
                    pose.LegLeft = pose.LegRight = 0.3f * k;
                    pose.ArmLeft = pose.ArmRight = 1.1f * k;
                    pose.ArmSpreadLeft = pose.ArmSpreadRight = 0.12f - (0.25f * k);
                    break;
                }

            case Motion.Deposit:
                {
                    // Wind up overhead, then throw forward and down.
                    var up = SmoothStep(t / 0.15f);
                    var down = SmoothStep((t - 0.15f) / 0.2f);
                    pose.ArmLeft = pose.ArmRight = 1.2f + (0.9f * up) - (1.6f * down);
                    pose.ArmSpreadLeft = pose.ArmSpreadRight = -0.15f;
                    pose.BodyLean = (-0.12f * up) + (0.4f * down);
                    pose.HeadNod = 0.2f * down;
                    break;
                }

            case Motion.Happy:
                {
                    var hop = MathF.Max(0f, MathF.Sin(t * MathF.Tau / 0.6f));
                    pose.HipsLift = 0.14f * hop;
                    pose.LegLeft = pose.LegRight = -0.35f * hop;
                    var wave = 0.25f * MathF.Sin(t * MathF.Tau / 0.3f);
                    // Arms up and out in a V, waving.
                    pose.ArmLeft = 2.8f + wave;
                    pose.ArmRight = 2.8f - wave;
                    pose.ArmSpreadLeft = pose.ArmSpreadRight = 0.5f;
                    pose.HeadNod = -0.25f;
                    break;
                }

            case Motion.Sad:
                pose.BodyLean = 0.32f;
                pose.HeadNod = 0.5f;
                pose.HipsLift = -0.025f;
                pose.BodyLift = 0.003f * breath;
                pose.ArmLeft = pose.ArmRight = -0.08f;
                pose.ArmSpreadLeft = pose.ArmSpreadRight = 0.03f;
                break;
        }

        return pose;
    }

    // Arms up in front and open, the head lifted towards what comes.
    private static Pose Reaching(Pose pose)
    {
        pose.ArmLeft = pose.ArmRight = 1.45f;
        pose.ArmSpreadLeft = pose.ArmSpreadRight = 0.3f;
        pose.HeadNod = -0.1f;
        pose.BodyLean = 0.05f;
        return pose;
    }

    private static void Holding(ref Pose pose, float sway)
    {
        pose.ArmLeft = 1.3f + sway;
        pose.ArmRight = 1.3f - sway;
        // Arms turn inward so both hands meet around the carried fruit.
        pose.ArmSpreadLeft = pose.ArmSpreadRight = -0.32f;
        pose.HeadNod = 0.05f;
    }

    private void Apply(in Pose p)
    {
        if (Hips is { } hips)
        {
            hips.LocalPosition = new Vector3(0f, CharacterMeshes.LegLength + p.HipsLift, 0f);
        }

        if (Body is { } body)
        {
            body.LocalPosition = new Vector3(0f, p.BodyLift, 0f);
            body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.BodyTwist) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.BodyLean);
        }

        if (Head is { } head)
        {
            head.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.HeadNod) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.HeadTurn);
        }

        // A positive pitch raises a limb forward (+z): a hanging limb turns about x by the negative angle.
        // The spread turns the hanging arm out first, so a raised arm still points outward.
        if (LeftArm is { } armL)
        {
            armL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -p.ArmLeft) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -p.ArmSpreadLeft);
        }

        if (RightArm is { } armR)
        {
            armR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -p.ArmRight) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.ArmSpreadRight);
        }

        if (LeftLeg is { } legL)
        {
            legL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -p.LegLeft);
        }

        if (RightLeg is { } legR)
        {
            legR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -p.LegRight);
        }
    }

    private static float SmoothStep(float x)
    {
        var t = Math.Clamp(x, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private enum Motion
    {
        Idle,
        IdleS,
        IdleH,
        IdleHS,
        Walk,
        WalkS,
        WalkH,
        WalkHS,
        Grab,
        Deposit,
        Happy,
        Sad,
    }

    /// <summary>Joint angles (radians) and offsets (world units) of one pose.</summary>
    public record struct Pose
    {
        public float HipsLift;
        public float BodyLift;
        public float BodyLean;
        public float BodyTwist;
        public float HeadNod;
        public float HeadTurn;
        public float ArmLeft;
        public float ArmRight;
        public float ArmSpreadLeft;
        public float ArmSpreadRight;
        public float LegLeft;
        public float LegRight;

        public static Pose Lerp(in Pose a, in Pose b, float t) => new()
        {
            HipsLift = float.Lerp(a.HipsLift, b.HipsLift, t),
            BodyLift = float.Lerp(a.BodyLift, b.BodyLift, t),
            BodyLean = float.Lerp(a.BodyLean, b.BodyLean, t),
            BodyTwist = float.Lerp(a.BodyTwist, b.BodyTwist, t),
            HeadNod = float.Lerp(a.HeadNod, b.HeadNod, t),
            HeadTurn = float.Lerp(a.HeadTurn, b.HeadTurn, t),
            ArmLeft = float.Lerp(a.ArmLeft, b.ArmLeft, t),
            ArmRight = float.Lerp(a.ArmRight, b.ArmRight, t),
            ArmSpreadLeft = float.Lerp(a.ArmSpreadLeft, b.ArmSpreadLeft, t),
            ArmSpreadRight = float.Lerp(a.ArmSpreadRight, b.ArmSpreadRight, t),
            LegLeft = float.Lerp(a.LegLeft, b.LegLeft, t),
            LegRight = float.Lerp(a.LegRight, b.LegRight, t),
        };
    }
}
