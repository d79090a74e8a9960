using System.Numerics;

namespace Orchard.Runtime;

/// <summary>
/// Makes its entity a moving body. On each physics step it goes where <see cref="MoveTo"/> asked or else by its
/// velocity (changed by forces and drag), and its solid colliders are pushed out of static ones. A kinematic body
/// goes only where it is moved, through anything. Bodies do not fall and do not push one another.
/// </summary>
public sealed class Body : Component
{
    private float mass = 1f;
    private float drag;
    private Vector3 force;
    private Vector3 moveStep;
    private bool hasMoveTarget;

    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Positive; other values are ignored.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (value > 0f && float.IsFinite(value))
            {
                mass = value;
            }
        }
    }

    /// <summary>Fraction of the velocity lost per second; negative values are ignored.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (value >= 0f && float.IsFinite(value))
            {
                drag = value;
            }
        }
    }

    public bool IsKinematic { get; set; }

    /// <summary>The entity's world position.</summary>
    public Vector3 Position => Entity.Position;

    /// <summary>
    /// Where the body will stand after the next physics step if nothing pushes it: the pending move's target,
    /// else where it is. Moves asked for on frames with no physics step build on this, so none is lost.
    /// </summary>
    public Vector3 NextPosition => hasMoveTarget ? Entity.Position + moveStep : Entity.Position;

    /// <summary>
    /// Moves the body to <paramref name="worldPosition"/> on the next physics step (the last request wins). The
    /// move is kept as a step from where the body stands now, so a body placed elsewhere before that step
    /// (a teleport) carries the step along instead of being pulled back.
    /// </summary>
    public void MoveTo(Vector3 worldPosition)
    {
        moveStep = worldPosition - Entity.Position;
        hasMoveTarget = true;
    }

    /// <summary>Adds a force (mass times acceleration) acting through the next physics step.</summary>
    public void AddForce(Vector3 force) => this.force += force;

    /// <summary>How far this step takes the body, consuming the move request and the forces.</summary>
    internal Vector3 TakeDisplacement(float seconds)
    {
        var acting = force;
        force = Vector3.Zero;
        if (hasMoveTarget)
        {
            hasMoveTarget = false;
            return moveStep;
        }

        if (IsKinematic)
        {
            return Vector3.Zero;
        }

        var velocity = (Velocity + (acting / mass * seconds)) * MathF.Max(0f, 1f - (drag * seconds));
        Velocity = velocity;
        return velocity * seconds;
    }

    /// <summary>Takes out the part of the velocity that drives into a surface with this outward normal.</summary>
    internal void StopAgainst(Vector3 normal)
    {
        var into = Vector3.Dot(Velocity, normal);
        if (into < 0f)
        {
            Velocity -= into * normal;
        }
    }

    protected internal override void OnActivated() => World.Physics.Add(this);

    protected internal override void OnDeactivated()
    {
        World.Physics.Remove(this);
        hasMoveTarget = false;
        force = Vector3.Zero;
    }
}
