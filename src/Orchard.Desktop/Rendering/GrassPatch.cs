using System.Numerics;
using System.Runtime.InteropServices;
using Orchard.Runtime;
using Raylib_cs;
using RuntimeMaterial = Orchard.Runtime.Material;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// The blades under one parent that share a mesh and a texture, baked into static meshes in world space. Each
/// vertex carries its blade's root (in its tangent) and its blade's own colour and transparency (in its colour),
/// so the grass shader bends the whole patch in one draw with nothing uploaded per frame. The bake is made again
/// only when a blade comes, goes or moves; a changed colour or transparency rewrites the colours of its part alone.
/// A patch whose blades did not change can be kept as it is without walking them (see <see cref="Keep"/>).
/// A big patch is baked in square cells of the ground, each with its own bounds, so the cells out of view are
/// not drawn: the cost of grass is its triangles, and a patch at the edge of the view is mostly out of it.
/// </summary>
internal sealed unsafe class GrassPatch : IDisposable
{
    // raylib's vertex buffer slots: 0 positions, 1 texture coordinates, 2 normals, 3 colours.
    private const int MeshBufferColors = 3;

    // Few enough cells that the draws stay cheap, small enough that the ones out of view save their triangles.
    private const int BladesPerCell = 128;
    private const int MaxCellsPerSide = 6;

    private readonly List<Blade> blades = [];
    private readonly List<Part> parts = [];
    private readonly List<Watched> watched = [];

    // The blades in baking order (cell by cell), and where each blade sits in it.
    private int[] order = [];
    private int[] slotOf = [];
    private MeshData mesh = null!;
    private int meshVersion;
    private int cursor;
    private bool shapeChanged;
    private Vector3 boundsMin;
    private Vector3 boundsMax;

    /// <summary>The frame this patch was last met in the scene walk.</summary>
    public int LastSeen { get; private set; }

    /// <summary>The first blade's material this frame: its values are the patch's.</summary>
    public RuntimeMaterial? Look { get; private set; }

    public int Layer { get; private set; }

    public int BladeCount => blades.Count;

    public int PartCount => parts.Count;

    /// <summary>Starts this frame's walk over the patch's blades, which should come in the same order as last time.</summary>
    public void Begin(int frame, MeshData bladeMesh, int layer)
    {
        LastSeen = frame;
        cursor = 0;
        Look = null;
        watched.Clear();
        Layer = layer;
        if (mesh != bladeMesh || meshVersion != bladeMesh.Version)
        {
            mesh = bladeMesh;
            meshVersion = bladeMesh.Version;
            shapeChanged = true;
        }
    }

    public void Add(Entity blade, RuntimeMaterial material, in Matrix4x4 world)
    {
        Look ??= material;
        Watch(material);
        if (cursor == blades.Count)
        {
            blades.Add(new Blade { Entity = blade, World = world, Material = material, MaterialVersion = material.Version, Tint = Tint(material) });
            shapeChanged = true;
            cursor++;
            return;
        }

        ref var b = ref CollectionsMarshal.AsSpan(blades)[cursor];
        if (b.Entity != blade || b.World != world)
        {
            b.Entity = blade;
            b.World = world;
            shapeChanged = true;
        }

        if (b.Material != material || b.MaterialVersion != material.Version)
        {
            b.Material = material;
            b.MaterialVersion = material.Version;
            var tint = Tint(material);
            if (tint != b.Tint)
            {
                b.Tint = tint;
                MarkTintChanged(cursor);
            }
        }

        cursor++;
    }

    /// <summary>Ends the walk: blades not met again are gone.</summary>
    public void End()
    {
        if (cursor < blades.Count)
        {
            blades.RemoveRange(cursor, blades.Count - cursor);
            shapeChanged = true;
        }
    }

    /// <summary>
    /// Whether the blades, walked again, would give what the patch holds: their entities' changes show in their
    /// parent's tree version, which the caller compares; left to look at here are the mesh's version and the
    /// values of the materials several blades read through, which no entity's version follows.
    /// </summary>
    public bool Unchanged()
    {
        if (mesh.Version != meshVersion)
        {
            return false;
        }

        foreach (ref readonly var w in CollectionsMarshal.AsSpan(watched))
        {
            if (w.Material.Color != w.Color || Transparency(w.Material) != w.Transparency || w.Material.Texture != w.Texture)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Takes the patch into this frame as it stands, its blades not walked.</summary>
    public void Keep(int frame)
    {
        LastSeen = frame;
        cursor = blades.Count;
    }

    /// <summary>Whether any of the patch, bent as far as blades bend, can be inside the view.</summary>
    public bool Visible(in Matrix4x4 viewProjection)
    {
        if (blades.Count == 0)
        {
            return false;
        }

        Refresh();
        return InView(boundsMin, boundsMax, viewProjection);
    }

    /// <summary>
    /// Draws the parts inside the view with <paramref name="program"/>, whose values the caller has set; the parts
    /// no pusher (xz) comes within the bending radius of are drawn without bending, as the shader would leave them.
    /// </summary>
    public int Draw(ShaderProgram program, in Matrix4x4 viewProjection, ReadOnlySpan<Vector4> pushers)
    {
        Refresh();
        var radius = program.Current(RendererValues.BendRadius).X;
        var drawn = 0;
        foreach (ref readonly var part in CollectionsMarshal.AsSpan(parts))
        {
            if (parts.Count == 1 || InView(part.Min, part.Max, viewProjection))
            {
                program.SetValue(RendererValues.Bend, new Vector4(Reaches(part, pushers, radius) ? 1f : 0f, 0f, 0f, 0f));
                Raylib.DrawMesh(part.Mesh, program.Material, Matrix4x4.Identity);
                drawn++;
            }
        }

        return drawn;
    }

    private static bool Reaches(in Part part, ReadOnlySpan<Vector4> pushers, float radius)
    {
        foreach (var p in pushers)
        {
            if (p.X >= part.RootMin.X - radius && p.X <= part.RootMax.X + radius && p.Z >= part.RootMin.Y - radius && p.Z <= part.RootMax.Y + radius)
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose()
    {
        foreach (var part in parts)
        {
            Raylib.UnloadMesh(part.Mesh);
        }

        parts.Clear();
        blades.Clear();
        Look = null;
    }

    /// <summary>Makes the GPU copy match the blades: a new bake after a change of shape, new colours after a change of transparency.</summary>
    private void Refresh()
    {
        if (shapeChanged)
        {
            Bake();
            shapeChanged = false;
            return;
        }

        var span = CollectionsMarshal.AsSpan(parts);
        for (var i = 0; i < span.Length; i++)
        {
            if (span[i].TintChanged)
            {
                WriteColors(ref span[i]);
                var mesh = span[i].Mesh;
                Raylib.UpdateMeshBuffer(mesh, MeshBufferColors, mesh.Colors, mesh.VertexCount * 4, 0);
                span[i].TintChanged = false;
            }
        }
    }

    private void MarkTintChanged(int blade)
    {
        // A blade added since the last bake changes the shape, and the next bake writes its colour.
        if (blade >= slotOf.Length)
        {
            return;
        }

        var slot = slotOf[blade];
        foreach (ref var part in CollectionsMarshal.AsSpan(parts))
        {
            if (slot >= part.First && slot < part.First + part.Count)
            {
                part.TintChanged = true;
                return;
            }
        }
    }

    private static int BladesPerPart(MeshData bladeMesh) => Math.Max(1, ushort.MaxValue / Math.Max(1, bladeMesh.VertexCount));

    private void Bake()
    {
        foreach (var part in parts)
        {
            Raylib.UnloadMesh(part.Mesh);
        }

        parts.Clear();
        boundsMin = new Vector3(float.MaxValue);
        boundsMax = new Vector3(float.MinValue);
        var vertices = mesh.VertexCount;
        var triangles = mesh.TriangleCount;
        if (vertices == 0 || triangles == 0)
        {
            order = slotOf = [];
            return;
        }

        var cells = SortIntoCells();
        var perPart = BladesPerPart(mesh);
        var height = mesh.Bounds.Max.Y - mesh.Bounds.Min.Y;

        // Blades lean over by up to their height and sway a little further.
        var reach = new Vector3(height * 1.1f, 0f, height * 1.1f);
        for (var c = 0; c < cells.Length - 1; c++)
        {
            for (var first = cells[c]; first < cells[c + 1]; first += perPart)
            {
                var part = new Part { First = first, Count = Math.Min(perPart, cells[c + 1] - first) };
                BakePart(ref part);
                part.Min -= reach;
                part.Max += reach;
                boundsMin = Vector3.Min(boundsMin, part.Min);
                boundsMax = Vector3.Max(boundsMax, part.Max);
                parts.Add(part);
            }
        }
    }

    /// <summary>
    /// Orders the blades cell by cell over a square grid laid on their roots' extent (<see cref="order"/>,
    /// <see cref="slotOf"/>) and returns where each cell starts in that order, with the end last.
    /// </summary>
    private int[] SortIntoCells()
    {
        var n = blades.Count;
        var side = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(n / (float)BladesPerCell)), 1, MaxCellsPerSide);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (ref readonly var b in CollectionsMarshal.AsSpan(blades))
        {
            var root = new Vector2(b.World.M41, b.World.M43);
            min = Vector2.Min(min, root);
            max = Vector2.Max(max, root);
        }

        var size = Vector2.Max(max - min, new Vector2(1e-3f));
        var cellOf = new int[n];
        var starts = new int[(side * side) + 1];
        for (var i = 0; i < n; i++)
        {
            var w = blades[i].World;
            var x = Math.Min((int)((w.M41 - min.X) / size.X * side), side - 1);
            var z = Math.Min((int)((w.M43 - min.Y) / size.Y * side), side - 1);
            cellOf[i] = (z * side) + x;
            starts[cellOf[i] + 1]++;
        }

        for (var c = 1; c < starts.Length; c++)
        {
            starts[c] += starts[c - 1];
        }

        order = new int[n];
        slotOf = new int[n];
        var next = starts[..^1];
        for (var i = 0; i < n; i++)
        {
            var slot = next[cellOf[i]]++;
            order[slot] = i;
            slotOf[i] = slot;
        }

        return starts;
    }

    private void BakePart(ref Part part)
    {
        var vertices = mesh.VertexCount;
        var gpu = new Mesh(part.Count * vertices, part.Count * mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocColors();
        gpu.AllocTangents();
        gpu.AllocIndices();

        var positions = gpu.VerticesAs<Vector3>();
        var normals = gpu.NormalsAs<Vector3>();
        var roots = gpu.TangentsAs<Vector4>();
        var indices = gpu.IndicesAs<ushort>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var rootMin = new Vector2(float.MaxValue);
        var rootMax = new Vector2(float.MinValue);
        for (var i = 0; i < part.Count; i++)
        {
            var world = blades[order[part.First + i]].World;
            var v0 = i * vertices;
            for (var v = 0; v < vertices; v++)
            {
                var p = Vector3.Transform(mesh.Positions[v], world);
                positions[v0 + v] = p;
                normals[v0 + v] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v], world));
                var rootLocal = mesh.Uv2 is null ? Vector3.Zero : new Vector3(mesh.Uv2[v].X, 0f, mesh.Uv2[v].Y);
                var root = Vector3.Transform(rootLocal, world);
                roots[v0 + v] = new Vector4(root, 0f);
                rootMin = Vector2.Min(rootMin, new Vector2(root.X, root.Z));
                rootMax = Vector2.Max(rootMax, new Vector2(root.X, root.Z));

                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            var i0 = i * mesh.Indices.Length;
            for (var k = 0; k < mesh.Indices.Length; k++)
            {
                indices[i0 + k] = (ushort)(mesh.Indices[k] + v0);
            }
        }

        part.Mesh = gpu;
        part.Min = min;
        part.Max = max;
        part.RootMin = rootMin;
        part.RootMax = rootMax;
        WriteColors(ref part);
        Raylib.UploadMesh(ref part.Mesh, false);
    }

    private void WriteColors(ref Part part)
    {
        var colors = part.Mesh.ColorsAs<Color>();
        var vertices = mesh.VertexCount;
        for (var i = 0; i < part.Count; i++)
        {
            var tint = blades[order[part.First + i]].Tint;
            var v0 = i * vertices;
            for (var v = 0; v < vertices; v++)
            {
                var c = mesh.Colors is null ? Rgba.White : mesh.Colors[v];
                colors[v0 + v] = GpuResources.ToColor(new Rgba(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
            }
        }
    }

    /// <summary>The material's colour with its transparency taken into the alpha.</summary>
    private static Rgba Tint(RuntimeMaterial material)
    {
        var color = material.Color;
        return color with { A = color.A * Math.Clamp(Transparency(material), 0f, 1f) };
    }

    private static float Transparency(RuntimeMaterial material) =>
        material.Floats.TryGetValue(ShaderProperties.Transparency, out var t) ? t : 1f;

    // Remembers the materials the blade's material reads through that belong to no one renderer: their writes
    // reach no entity's tree version, so their values are compared instead. Blades mostly share one.
    private void Watch(RuntimeMaterial material)
    {
        for (var m = material; m is not null; m = m.Source)
        {
            if (m.IsOwned || (watched.Count > 0 && watched[^1].Material == m) || IsWatched(m))
            {
                continue;
            }

            watched.Add(new Watched(m, m.Color, Transparency(m), m.Texture));
        }
    }

    private bool IsWatched(RuntimeMaterial material)
    {
        foreach (ref readonly var w in CollectionsMarshal.AsSpan(watched))
        {
            if (w.Material == material)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>False only when all eight corners of the box lie beyond one plane of the view.</summary>
    private static bool InView(Vector3 min, Vector3 max, in Matrix4x4 viewProjection)
    {
        int left = 0, right = 0, below = 0, above = 0, near = 0, far = 0;
        for (var k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
            var c = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            left += c.X < -c.W ? 1 : 0;
            right += c.X > c.W ? 1 : 0;
            below += c.Y < -c.W ? 1 : 0;
            above += c.Y > c.W ? 1 : 0;
            near += c.Z < 0f ? 1 : 0;
            far += c.Z > c.W ? 1 : 0;
        }

        return left < 8 && right < 8 && below < 8 && above < 8 && near < 8 && far < 8;
    }

    private struct Blade
    {
        public Entity Entity;
        public Matrix4x4 World;
        public RuntimeMaterial Material;
        public int MaterialVersion;
        public Rgba Tint;
    }

    private readonly record struct Watched(RuntimeMaterial Material, Rgba Color, float Transparency, TextureData? Texture);

    /// <summary>A run of the baking order in one mesh: blades <see cref="First"/> .. First + Count - 1 of <see cref="order"/>.</summary>
    private struct Part
    {
        public Mesh Mesh;
        public int First;
        public int Count;
        public Vector3 Min;
        public Vector3 Max;

        // The blades' roots on the ground (x, z), which the bending is measured from.
        public Vector2 RootMin;
        public Vector2 RootMax;
        public bool TintChanged;
    }
}
