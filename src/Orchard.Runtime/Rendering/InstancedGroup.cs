using System.Numerics;

namespace Orchard.Runtime;

/// <summary>
/// Declares that this entity's children are the copies of one instanced group (a patch of grass blades): each is
/// drawn by its renderer alone, in the <see cref="RenderPass.InstancedGroup"/> pass, and what else a child carries or
/// holds below it is not drawn. The group keeps the one record of its members that drawing and play both read: each
/// child's renderer, where it stands and the box they fill. The record is made again only when something in the
/// group moves, joins or leaves (<see cref="Entity.LayoutVersion"/>) or the group itself is moved; writes to the
/// members' materials leave it as it is.
/// </summary>
public sealed class InstancedGroup : Component
{
    private readonly List<Renderer> members = [];
    private Vector3[] positions = [];
    private Vector3 min;
    private Vector3 max;
    private bool recorded;
    private int recordedLayout;
    private Matrix4x4 recordedWorld;

    /// <summary>The renderer of each child that has one, in the children's order, active or not.</summary>
    public IReadOnlyList<Renderer> Members
    {
        get
        {
            Refresh();
            return members;
        }
    }

    /// <summary>Where each of <see cref="Members"/> stands in the world, by the same index.</summary>
    public ReadOnlySpan<Vector3> Positions
    {
        get
        {
            Refresh();
            return positions.AsSpan(0, members.Count);
        }
    }

    /// <summary>The corner of the box holding every member's position with the least coordinates; with no member, above <see cref="Max"/>.</summary>
    public Vector3 Min
    {
        get
        {
            Refresh();
            return min;
        }
    }

    /// <summary>The corner of that box with the greatest coordinates.</summary>
    public Vector3 Max
    {
        get
        {
            Refresh();
            return max;
        }
    }

    private void Refresh()
    {
        var entity = Entity;
        if (entity is null)
        {
            return;
        }

        var world = entity.WorldMatrix;
        if (recorded && entity.LayoutVersion == recordedLayout && world == recordedWorld)
        {
            return;
        }

        recorded = true;
        recordedLayout = entity.LayoutVersion;
        recordedWorld = world;
        members.Clear();
        var children = entity.Children;
        if (positions.Length < children.Count)
        {
            positions = new Vector3[children.Count];
        }

        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.Get<Renderer>() is not { } renderer)
            {
                continue;
            }

            var position = child.Position;
            positions[members.Count] = position;
            members.Add(renderer);
            min = Vector3.Min(min, position);
            max = Vector3.Max(max, position);
        }
    }
}
