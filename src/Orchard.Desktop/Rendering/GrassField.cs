using System.Numerics;
using Orchard.Runtime;
using RuntimeMaterial = Orchard.Runtime.Material;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// Every grass blade of the scene, gathered during the walk into patches (see <see cref="GrassPatch"/>): blades
/// that share a parent, a mesh, a texture and a layer. Consecutive blades of one patch find it without a lookup.
/// </summary>
internal sealed class GrassField : IDisposable
{
    private const int ForgetAfterFrames = 600;

    private readonly Dictionary<PatchKey, GrassPatch> patches = [];
    private readonly List<GrassPatch> seen = [];
    private readonly List<PatchKey> forgotten = [];
    private GrassPatch? current;
    private PatchKey currentKey;
    private int frame;

    /// <summary>The patches met in this frame's walk.</summary>
    public IReadOnlyList<GrassPatch> Patches => seen;

    public void BeginFrame()
    {
        frame++;
        seen.Clear();
        current = null;
    }

    public void Add(Entity blade, MeshData mesh, RuntimeMaterial material, in Matrix4x4 world, int layer)
    {
        var parent = blade.Parent;
        var texture = material.Texture;
        if (current is null || parent != currentKey.Parent || mesh != currentKey.Mesh || texture != currentKey.Texture || layer != currentKey.Layer)
        {
            var key = new PatchKey(parent, mesh, texture, layer);
            if (!patches.TryGetValue(key, out var patch))
            {
                patch = new GrassPatch();
                patches[key] = patch;
            }

            if (patch.LastSeen != frame)
            {
                patch.Begin(frame, mesh, layer);
                seen.Add(patch);
            }

            current = patch;
            currentKey = key;
        }

        current.Add(blade, material, world);
    }

    /// <summary>Closes the walk; patches unseen for a while give their GPU meshes back.</summary>
    public void EndFrame()
    {
        foreach (var patch in seen)
        {
            patch.End();
        }

        if (frame % ForgetAfterFrames != 0)
        {
            return;
        }

        forgotten.Clear();
        foreach (var (key, patch) in patches)
        {
            if (frame - patch.LastSeen > ForgetAfterFrames)
            {
                patch.Dispose();
                forgotten.Add(key);
            }
        }

        foreach (var key in forgotten)
        {
            patches.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var patch in patches.Values)
        {
            patch.Dispose();
        }

        patches.Clear();
        seen.Clear();
    }

    private readonly record struct PatchKey(Entity? Parent, MeshData Mesh, TextureData? Texture, int Layer);
}
