/*
 * Checks the geometry the game builds in code: that vertex streams match, indices stay in range,
 * and triangles are wound to face outward. AllMeshes gathers the finished game meshes for the
 * theory tests, while Shapes holds small builder recipes, each with the centre its faces must
 * point away from. Corners resolves a triangle's indices to positions, and the cross product of
 * its edges then tells which way it faces. That sign depends on the corner order, so Corners must
 * keep it.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class MeshTests
{
    /// <summary>
    /// The centre has to lie inside the shape, since it is what "outward" is measured from. The
    /// prisms rise from 0 to 0.4, hence their centre at height 0.2.
    /// </summary>
    private static readonly Dictionary<string, (Action<MeshBuilder> Build, Vector3 Centre)> Shapes = new()
    {
        ["cylinder"] = (b => b.Cylinder(new Vector3(0f, -0.5f, 0f), 0.5f, 0.3f, 1f, 7, Rgba.White), Vector3.Zero),
        ["cone"] = (b => b.Cylinder(new Vector3(0f, -0.5f, 0f), 0.5f, 0f, 1f, 5, Rgba.White), Vector3.Zero),
        ["uv sphere"] = (b => b.Sphere(Vector3.Zero, new Vector3(0.8f, 0.5f, 0.8f), 8, 5, Rgba.White), Vector3.Zero),
        ["icosphere"] = (b => b.Icosphere(Vector3.Zero, new Vector3(0.6f), 1, Rgba.White), Vector3.Zero),
        ["smooth mirrored icosphere"] = (b =>
        {
            // A negative scale on one axis mirrors the shape and would turn its triangles inside
            // out unless the builder reverses their order. The transform stays in force to the end
            // of the lambda.
            using var _ = b.With(Matrix4x4.CreateScale(-1f, 0.7f, 1f));
            b.SmoothIcosphere(Vector3.Zero, new Vector3(0.6f), 1, Rgba.White);
        }, Vector3.Zero),
        ["tube"] = (b => b.Tube([new(0f, -0.4f, 0f), new(0.05f, 0f, 0.02f), new(0f, 0.4f, 0f)], [0.2f, 0.25f, 0.2f], 5, Rgba.White), Vector3.Zero),
        ["prism, either outline order"] = (b =>
        {
            // The two outlines trace the same square in opposite directions, and both must come
            // out facing outward.
            b.Extrude([new(-0.3f, -0.3f), new(-0.3f, 0.3f), new(0.3f, 0.3f), new(0.3f, -0.3f)], 0.4f, Rgba.White, Rgba.White);
            using var _ = b.With(new Vector3(0f, 0f, 0f));
            b.Extrude([new(0.3f, -0.3f), new(0.3f, 0.3f), new(-0.3f, 0.3f), new(-0.3f, -0.3f)], 0.4f, Rgba.White, Rgba.White);
        }, new Vector3(0f, 0.2f, 0f)),
    };

    /// <summary>
    /// The theories receive names, not meshes, so that a failing case is told by its name; the test
    /// looks the mesh up again.
    /// </summary>
    public static TheoryData<string> MeshNames => [.. AllMeshes().Keys];

    [Theory]
    [MemberData(nameof(MeshNames))]
    public void Every_mesh_has_matching_streams_indices_in_range_and_unit_normals(string name)
    {
        var mesh = AllMeshes()[name];

        Assert.True(mesh.TriangleCount > 0);
        Assert.NotNull(mesh.Colors);
        Assert.Equal(mesh.VertexCount, mesh.Colors!.Length);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        // Compared to three decimals, as normalised floats seldom have a length of exactly 1.
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.All(mesh.Positions, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
    }

    [Theory]
    [MemberData(nameof(MeshNames))]
    public void Triangles_face_the_way_their_normals_point(string name)
    {
        var mesh = AllMeshes()[name];
        if (mesh.Uv2 is not null)
        {
            return; // hand-indexed strips share vertices and carry chosen normals
        }

        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            // A triangle without area normalises to NaN, and NaN > 0.5 is false, so degenerate
            // triangles fail below as well.
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (var corner = 0; corner < 3; corner++)
            {
                // Flat faces carry their own normal; smooth ones lean a little, never away.
                Assert.True(Vector3.Dot(n, mesh.Normals[mesh.Indices[(t * 3) + corner]]) > 0.5f, $"{name} triangle {t}");
            }
        }
    }

    [Fact]
    public void Box_triangles_are_clockwise_seen_from_outside_even_under_a_mirroring_transform()
    {
        foreach (var mirror in new[] { false, true })
        {
            var builder = new MeshBuilder();
            // The transform covers what is added inside this block, so the box has to be built
            // within it.
            using (builder.With(Matrix4x4.CreateScale(mirror ? -1f : 1f, 1f, 1f)))
            {
                builder.Box(Vector3.Zero, new Vector3(2f, 1f, 0.5f), Rgba.White);
            }

            var mesh = builder.Build("box");
            // Six faces of two triangles.
            Assert.Equal(12, mesh.TriangleCount);
            for (var t = 0; t < mesh.TriangleCount; t++)
            {
                // The box is centred on the origin, so the middle of a triangle also serves as the
                // direction outward from it.
                var (a, b, c) = Corners(mesh, t);
                // Left-handed world: clockwise seen from the front means Cross(b - a, c - a) points at the viewer.
                var outward = (a + b + c) / 3f;
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0f, $"mirror {mirror}, triangle {t}");
            }
        }
    }

    public static TheoryData<string> ShapeNames => [.. Shapes.Keys];

    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void Closed_shapes_face_away_from_their_centre(string name)
    {
        var (build, centre) = Shapes[name];
        var builder = new MeshBuilder();
        build(builder);
        var mesh = builder.Build(name);

        Assert.True(mesh.TriangleCount > 0);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            // The face direction must agree with the line from the centre to the triangle's
            // middle. On the prism's top that line rises by 0.2, so the face must point up; on the
            // bottom it drops by 0.2. A shape with deep hollows could fail this though wound
            // correctly, so new entries in Shapes should bulge outward.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), ((a + b + c) / 3f) - centre) > 0f, $"{name} triangle {t}");
        }
    }

    [Fact]
    public void Meshes_are_built_once_and_trees_stay_light()
    {
        // Same compares references, so building an equal mesh on every call would fail.
        Assert.Same(TreeMeshes.For(FruitName.Apple), TreeMeshes.For(FruitName.Apple));
        Assert.Same(PropMeshes.Field, PropMeshes.Field);
        foreach (var kind in Enum.GetValues<FruitName>())
        {
            // InRange includes both ends, so a tree has to stay below 1500 vertices.
            Assert.InRange(TreeMeshes.For(kind).VertexCount, 1, 1499);
        }

        var blade = PropMeshes.GrassBlade;
        Assert.InRange(blade.VertexCount, 3, 5);
        Assert.NotNull(blade.Uv2);
        var colours = blade.Colors!;
        // Sorts the vertices by height, with red, green and blue summed as brightness; the check
        // then compares just the lowest with the highest.
        var rootToTip = blade.Positions.Select((p, i) => (p.Y, Brightness: colours[i].R + colours[i].G + colours[i].B)).OrderBy(v => v.Y).ToArray();
        Assert.True(rootToTip[^1].Brightness > rootToTip[0].Brightness, "a blade lightens from root to tip");
    }

    /// <summary>
    /// Three consecutive indices make a triangle: t = 2 reads indices 6, 7 and 8.
    /// </summary>
    private static (Vector3, Vector3, Vector3) Corners(MeshData mesh, int t) =>
        (mesh.Positions[mesh.Indices[t * 3]], mesh.Positions[mesh.Indices[(t * 3) + 1]], mesh.Positions[mesh.Indices[(t * 3) + 2]]);

    /// <summary>
    /// A mesh is checked by the theories when it is listed here, so new props need an entry of
    /// their own. Trees and fruit come from the enum, and a new kind joins by itself.
    /// </summary>
    private static Dictionary<string, MeshData> AllMeshes()
    {
        var all = new Dictionary<string, MeshData>
        {
            ["Field"] = PropMeshes.Field,
            ["Basket"] = PropMeshes.Basket,
            ["TeleporterPad"] = PropMeshes.TeleporterPad,
            ["TeleporterRing0"] = PropMeshes.TeleporterRing(0),
            ["TeleporterRing1"] = PropMeshes.TeleporterRing(1),
            ["Hedge"] = PropMeshes.Hedge,
            ["Fence"] = PropMeshes.Fence,
            ["Wall"] = PropMeshes.Wall,
            ["GrassBlade"] = PropMeshes.GrassBlade,
            ["GuideArrow"] = PropMeshes.GuideArrow,
            ["GlowHalo"] = PropMeshes.GlowHalo,
            ["Head"] = CharacterMeshes.Head,
            ["Body"] = CharacterMeshes.Body,
            ["Arm"] = CharacterMeshes.Arm,
            ["Leg"] = CharacterMeshes.Leg,
            ["Cap"] = ExtrasMeshes.Cap,
            ["Crown"] = ExtrasMeshes.Crown,
            ["StrawHat"] = ExtrasMeshes.StrawHat,
            ["Flower"] = ExtrasMeshes.Flower,
            ["Chest"] = ExtrasMeshes.Chest,
            ["GoldKey"] = ExtrasMeshes.GoldKey,
            ["GrayKey"] = ExtrasMeshes.GrayKey,
            ["Coin"] = ExtrasMeshes.Coin,
            ["ShoppingBag"] = ExtrasMeshes.ShoppingBag,
            ["Wheel"] = ExtrasMeshes.Wheel,
        };
        foreach (var kind in Enum.GetValues<FruitName>())
        {
            all[$"Tree{kind}"] = TreeMeshes.For(kind);
            all[$"Fruit{kind}"] = FruitMeshes.For(kind);
        }

        return all;
    }
}
