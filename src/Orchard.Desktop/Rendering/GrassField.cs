using System.Numerics;
using Orchard.Runtime;
using RuntimeMaterial = Orchard.Runtime.Material;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// Every copy drawn in the instanced group pass, gathered during the walk into patches (see <see cref="GrassPatch"/>):
/// copies that share a parent, a mesh, a texture and a layer. Consecutive copies of one patch find it without a lookup.
/// A parent that declares an <see cref="InstancedGroup"/> is held with its patches (see <see cref="Hold"/>): while its
/// tree version, its draw matrix and the patches' shared values stay as they were, the walk keeps the patches without
/// visiting a member.
/// </summary>
internal sealed class GrassField : IDisposable
{
    private const int ForgetAfterFrames = 600;

    private readonly Dictionary<PatchKey, GrassPatch> patches = [];
    private readonly List<GrassPatch> seen = [];
    private readonly List<PatchKey> forgotten = [];
    private readonly Dictionary<InstancedGroup, Holder> holders = [];
    private readonly List<InstancedGroup> forgottenHolders = [];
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

    /// <summary>Where this frame's patches stand before a group's members are gathered, for <see cref="Hold"/>.</summary>
    public int Mark => seen.Count;

    /// <summary>
    /// Takes into this frame, as they stand, the patches of <paramref name="group"/> held since its members were
    /// last gathered, if nothing they were made from has changed. False when the members must be gathered.
    /// </summary>
    public bool Keep(InstancedGroup group, in Matrix4x4 world, Vector3 bodyOffset)
    {
        if (holders.Count == 0 || !holders.TryGetValue(group, out var holder) || !holder.Holds(group.Entity, world, bodyOffset))
        {
            return false;
        }

        var held = holder.Patches;
        for (var i = 0; i < held.Count; i++)
        {
            if (!held[i].Unchanged())
            {
                return false;
            }
        }

        for (var i = 0; i < held.Count; i++)
        {
            var patch = held[i];
            if (patch.LastSeen != frame)
            {
                patch.Keep(frame);
                seen.Add(patch);
            }
        }

        holder.LastSeen = frame;
        current = null;
        return true;
    }

    /// <summary>
    /// After <paramref name="group"/>'s members were gathered: holds the patches met since <paramref name="mark"/>
    /// for <see cref="Keep"/> when <paramref name="onlyBatches"/> (the members drew nothing but these copies), else
    /// lets go of any held before.
    /// </summary>
    public void Hold(InstancedGroup group, in Matrix4x4 world, Vector3 bodyOffset, int mark, bool onlyBatches)
    {
        if (!onlyBatches || seen.Count == mark)
        {
            if (holders.Count > 0)
            {
                holders.Remove(group);
            }

            return;
        }

        if (!holders.TryGetValue(group, out var holder))
        {
            holder = new Holder();
            holders[group] = holder;
        }

        holder.Set(group.Entity, world, bodyOffset, frame);
        for (var i = mark; i < seen.Count; i++)
        {
            holder.Patches.Add(seen[i]);
        }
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

        forgottenHolders.Clear();
        foreach (var (group, holder) in holders)
        {
            if (frame - holder.LastSeen > ForgetAfterFrames)
            {
                forgottenHolders.Add(group);
            }
        }

        foreach (var group in forgottenHolders)
        {
            holders.Remove(group);
        }
    }

    public void Dispose()
    {
        foreach (var patch in patches.Values)
        {
            patch.Dispose();
        }

        patches.Clear();
        holders.Clear();
        seen.Clear();
    }

    private sealed class Holder
    {
        private int treeVersion;
        private Matrix4x4 world;
        private Vector3 bodyOffset;

        public List<GrassPatch> Patches { get; } = [];

        public int LastSeen { get; set; }

        public bool Holds(Entity parent, in Matrix4x4 drawnAt, Vector3 offset) =>
            parent.TreeVersion == treeVersion && drawnAt == world && offset == bodyOffset;

        public void Set(Entity parent, in Matrix4x4 drawnAt, Vector3 offset, int frame)
        {
            treeVersion = parent.TreeVersion;
            world = drawnAt;
            bodyOffset = offset;
            LastSeen = frame;
            Patches.Clear();
        }
    }

    private readonly record struct PatchKey(Entity? Parent, MeshData Mesh, TextureData? Texture, int Layer);
}
