using System.Numerics;

namespace Orchard.Runtime;

/// <summary>
/// A shape on an entity that the physics world sees. A solid collider without a <see cref="Body"/> is static and
/// stops bodies; a trigger stops nothing and reports colliders that enter it (see <see cref="ITriggerListener"/>).
/// Switching <see cref="Component.Enabled"/> off takes the collider out of physics; an entry is reported anew when
/// it comes back overlapping.
/// </summary>
public abstract class Collider : Component
{
    private protected Collider()
    {
    }

    public bool IsTrigger { get; set; }

    /// <summary>The shape's centre in the entity's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The body on this entity or its nearest ancestor that has one; null for a static collider.</summary>
    public Body? AttachedBody
    {
        get
        {
            for (var e = Entity; e is not null; e = e.Parent)
            {
                var body = e.Get<Body>();
                if (body is not null)
                {
                    return body;
                }
            }

            return null;
        }
    }

    /// <summary>Set by the physics world each time the collider comes in, so an old overlap never matches a new one.</summary>
    internal int PairId { get; set; }

    internal abstract WorldShape PlaceInWorld();

    protected internal override void OnActivated() => World.Physics.Add(this);

    protected internal override void OnDeactivated() => World.Physics.Remove(this);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
