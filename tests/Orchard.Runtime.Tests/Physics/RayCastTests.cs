/*
 * Casts rays from the origin at colliders placed in a fresh world and checks which are hit, in
 * what order and at what distance. Place spawns each collider on an entity with a chosen layer,
 * rotation and scale. CastAll fills a list supplied by the caller and returns the number of hits,
 * so the tests read both. The expected distances are worked out from each shape's size.
 */
using System.Numerics;

namespace Orchard.Runtime.Tests.Physics;

public sealed class RayCastTests
{
    private const float Tolerance = 1e-3f;

    private static Entity Place(World world, string name, Vector3 at, Collider collider, int layer = Layers.Walls, Quaternion? rotation = null, float scale = 1f)
    {
        var entity = new Entity(name)
        {
            LocalPosition = at,
            LocalRotation = rotation ?? Quaternion.Identity,
            LocalScale = new Vector3(scale),
            Layer = layer,
        };
        entity.Add(collider);
        return world.Spawn(entity);
    }

    [Fact]
    public void CastAll_returns_every_hit_nearest_first_within_the_mask_and_distance()
    {
        var world = new World();
        // At 20 this box is past the cast's reach of 10. The others below test the layer mask, a
        // disabled collider, an inactive entity and a place behind the origin, while the trigger
        // counts as a hit.
        Place(world, "far", new Vector3(0, 0, 20), new BoxCollider());
        Place(world, "capsule", new Vector3(0, 0, 4), new CapsuleCollider { Radius = 0.25f });
        Place(world, "default-layer", new Vector3(0, 0, 5), new BoxCollider(), layer: Layers.Default);
        Place(world, "trigger", new Vector3(0, 0, 3), new SphereCollider { IsTrigger = true });
        Place(world, "off", new Vector3(0, 0, 6), new BoxCollider()).Get<BoxCollider>()!.Enabled = false;
        Place(world, "inactive", new Vector3(0, 0, 7), new BoxCollider()).SetActive(false);
        Place(world, "wall", new Vector3(0, 0, 2), new BoxCollider { Size = new Vector3(4, 4, 0.2f) });
        Place(world, "behind", new Vector3(0, 0, -3), new BoxCollider());
        var hits = new List<RayHit>();

        // The direction has length 5, yet the distances below are in world units, so its length
        // must not scale them or the reach.
        var count = world.Physics.CastAll(Vector3.Zero, new Vector3(0, 0, 5), 10f, Layers.Mask(Layers.Walls), hits);

        Assert.Equal(3, count);
        Assert.Equal(["wall", "trigger", "capsule"], hits.Select(h => h.Collider.Entity.Name));
        // The wall's near face is at 2 - 0.1, the sphere's surface at 3 - 0.5 and the capsule's
        // side at 4 - 0.25.
        Assert.Equal([1.9f, 2.5f, 3.75f], hits.Select(h => MathF.Round(h.Distance, 4)));
        Assert.True(Vector3.Distance(new Vector3(0, 0, 2.5f), hits[1].Point) < Tolerance);

        // The same list is used again without clearing. Within a reach of 2 only the wall at 1.9
        // is left.
        Assert.Equal(1, world.Physics.CastAll(Vector3.Zero, Vector3.UnitZ, 2f, Layers.Everything, hits));
        // A zero direction gives no hits, and the result of the previous cast must still be
        // removed from the list.
        Assert.Equal(0, world.Physics.CastAll(Vector3.Zero, Vector3.Zero, 10f, Layers.Everything, hits));
        Assert.Empty(hits);
    }

    /// <summary>
    /// The last number is the expected distance with the shape placed at z = 3. A unit box turned
    /// by 45 degrees meets the ray with an edge, half a diagonal or √0.5 from its centre, so at
    /// about 2.293. The capsule along the ray is met at its rounded end, 1 from its centre, and
    /// across the ray at its radius of 0.25.
    /// </summary>
    public static TheoryData<string, Collider, Quaternion, float, float> Shapes => new()
    {
        { "sphere", new SphereCollider(), Quaternion.Identity, 1f, 2.5f },
        { "scaled sphere", new SphereCollider(), Quaternion.Identity, 2f, 2f },
        { "turned box", new BoxCollider(), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), 1f, 3f - MathF.Sqrt(0.5f) },
        { "box off its centre", new BoxCollider { Center = new Vector3(0, 0, -1) }, Quaternion.Identity, 1f, 1.5f },
        { "upright capsule", new CapsuleCollider { Radius = 0.25f }, Quaternion.Identity, 1f, 2.75f },
        { "capsule lying along the ray", new CapsuleCollider { Radius = 0.25f }, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), 1f, 2f },
        { "capsule lying across the ray", new CapsuleCollider { Radius = 0.25f }, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), 1f, 2.75f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_is_entered_where_its_surface_is(string name, Collider collider, Quaternion rotation, float scale, float distance)
    {
        var world = new World();
        Place(world, name, new Vector3(0, 0, 3), collider, rotation: rotation, scale: scale);
        var hits = new List<RayHit>();

        world.Physics.CastAll(Vector3.Zero, Vector3.UnitZ, 10f, Layers.Everything, hits);

        // A ray passes through both sides of a shape, but only the entry is reported, once for
        // each collider.
        Assert.Equal(distance, Assert.Single(hits).Distance, Tolerance);
    }

    [Fact]
    public void A_collider_around_the_origin_is_not_hit()
    {
        var world = new World();
        Place(world, "room", Vector3.Zero, new BoxCollider { Size = new Vector3(4, 4, 4) });
        Place(world, "ball", Vector3.Zero, new SphereCollider());
        var hits = new List<RayHit>();

        // The ray starts inside both shapes and would leave them at 0.5 and 2. Leaving a shape
        // does not count as a hit.
        Assert.Equal(0, world.Physics.CastAll(Vector3.Zero, Vector3.UnitX, 10f, Layers.Everything, hits));
    }
}
