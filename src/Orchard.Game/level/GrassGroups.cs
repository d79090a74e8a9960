using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The grass blades whose transparency the level manager keeps, read through the instanced groups they stand in:
/// each group's record knows its blades and where they stand, so all that is kept here is which groups hold the
/// grass, the few blades in none, and the blades the last step left see-through. A step looks only at the blades
/// within reach of the player, found through the groups within reach, and at those left see-through; every other
/// blade is already at the far value.
/// </summary>
internal sealed class GrassGroups(float reach)
{
    public const float FarValue = 1.0f;

    private readonly List<InstancedGroup> groups = [];
    private readonly List<Entity> loose = [];
    private List<Entity> blades = [];
    private GrassBlade[] candidates = [];
    private GrassBlade[] near = [];
    private int nearCount;
    private GrassBlade[] nextNear = [];
    private int nextNearCount;
    private bool lookAtAll;

    /// <summary>A list to find the grass into, kept so that looking every step allocates nothing.</summary>
    public List<Entity> Found { get; private set; } = [];

    /// <summary>The world's tag membership version when the grass was last looked for; -1 before the first look.</summary>
    public int LookedAt { get; set; } = -1;

    /// <summary>The distinct materials the blades' instances read through: the place for a value every blade shares.</summary>
    public List<Material> Shared { get; } = [];

    /// <summary>Takes <see cref="Found"/> as the grass, unless it is the same blades, in the same order, as before.</summary>
    public void Take()
    {
        if (SameAsBefore())
        {
            return;
        }

        (blades, Found) = (Found, blades);
        groups.Clear();
        loose.Clear();
        Shared.Clear();
        foreach (var blade in blades)
        {
            // Each blade's own instance is made now, so none is made in play.
            var renderer = blade.Get<Renderer>()!;
            _ = renderer.Material;
            if (!Shared.Contains(renderer.SharedMaterials[0]))
            {
                Shared.Add(renderer.SharedMaterials[0]);
            }

            if (blade.Parent?.Get<InstancedGroup>() is not { } group)
            {
                loose.Add(blade);
            }
            else if ((groups.Count == 0 || groups[^1] != group) && !groups.Contains(group))
            {
                groups.Add(group);
            }
        }

        if (candidates.Length < blades.Count)
        {
            candidates = new GrassBlade[blades.Count];
            near = new GrassBlade[blades.Count];
            nextNear = new GrassBlade[blades.Count];
        }

        // Blades may be see-through from before (the field outlives a level): the next step looks at every one.
        nearCount = 0;
        lookAtAll = true;
    }

    /// <summary>
    /// The blades whose value may change when the player stands at <paramref name="centre"/>: those within reach and
    /// those left see-through by the last step, each once. Only active blades carrying the grass tag are among them.
    /// </summary>
    public ReadOnlySpan<GrassBlade> Candidates(Vector2 centre)
    {
        var n = 0;

        // Blades left see-through that are now out of reach; those still within reach come with their group.
        for (var k = 0; k < nearCount; k++)
        {
            if (Vector2.Distance(near[k].Ground, centre) > reach)
            {
                candidates[n++] = near[k];
            }
        }

        foreach (var group in groups)
        {
            var all = lookAtAll;
            if (!all && !WithinReach(group, centre))
            {
                continue;
            }

            var members = group.Members;
            var positions = group.Positions;
            for (var k = 0; k < members.Count; k++)
            {
                var ground = new Vector2(positions[k].X, positions[k].Z);
                if ((all || Vector2.Distance(ground, centre) <= reach) && IsGrass(members[k].Entity))
                {
                    candidates[n++] = new GrassBlade(members[k].Material, ground);
                }
            }
        }

        foreach (var blade in loose)
        {
            var position = blade.Position;
            var ground = new Vector2(position.X, position.Z);
            if (lookAtAll || Vector2.Distance(ground, centre) <= reach)
            {
                candidates[n++] = new GrassBlade(blade.Get<Renderer>()!.Material, ground);
            }
        }

        lookAtAll = false;
        nextNearCount = 0;
        return candidates.AsSpan(0, n);
    }

    /// <summary>Gives a candidate its value for this step, writing the material only when the value changes.</summary>
    public void Set(in GrassBlade blade, float value)
    {
        if (blade.Material.GetFloat(ShaderProperties.Transparency) != value)
        {
            blade.Material.SetFloat(ShaderProperties.Transparency, value);
        }

        if (value != FarValue)
        {
            nextNear[nextNearCount++] = blade;
        }
    }

    /// <summary>Ends a step: the blades left see-through are the ones to look at again next time.</summary>
    public void EndStep()
    {
        (near, nextNear) = (nextNear, near);
        nearCount = nextNearCount;
    }

    private bool SameAsBefore()
    {
        if (Found.Count != blades.Count)
        {
            return false;
        }

        for (var i = 0; i < blades.Count; i++)
        {
            if (Found[i] != blades[i])
            {
                return false;
            }
        }

        return true;
    }

    // What FindAllWithTag would find: blades of a group are read from its record, which lists every child.
    private static bool IsGrass(Entity blade) => blade.Tag == Tags.GRASS && blade.ActiveInHierarchy && !blade.IsDestroyed;

    private bool WithinReach(InstancedGroup group, Vector2 centre)
    {
        var min = group.Min;
        var max = group.Max;
        return centre.X >= min.X - reach && centre.X <= max.X + reach && centre.Y >= min.Z - reach && centre.Y <= max.Z + reach;
    }
}

/// <summary>One blade as the level manager sees it: its own material and its ground point.</summary>
internal readonly record struct GrassBlade(Material Material, Vector2 Ground);
