using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The grass blades whose transparency the level manager keeps, gathered once: each blade's own material, its
/// ground point and the value last written. The blades are bucketed into square cells as wide as the effect's
/// reach, so a step looks only at the cells around the player and at the blades still see-through from the step
/// before; every other blade is already at the far value. Blades stand still, so this holds until the set of
/// grass changes.
/// </summary>
internal sealed class GrassBlades(float reach)
{
    public const float FarValue = 1.0f;

    private Entity[] entities = [];
    private Material[] materials = [];
    private Vector2[] grounds = [];
    private float[] values = [];
    private int count;

    private Vector2 origin;
    private int columns;
    private int rows;
    private int[] cellStart = [];
    private int[] cellBlades = [];
    private int[] cellFill = [];

    private int[] candidates = [];
    private int[] visitedAt = [];
    private int visit;
    private int[] near = [];
    private int nearCount;
    private int[] nextNear = [];
    private int nextNearCount;

    /// <summary>A list to find the grass into, kept so that looking every step allocates nothing.</summary>
    public List<Entity> Found { get; } = [];

    /// <summary>The world's tag membership version when the grass was last looked for; -1 before the first look.</summary>
    public int LookedAt { get; set; } = -1;

    /// <summary>The distinct materials the blades' instances read through: the place for a value every blade shares.</summary>
    public List<Material> Shared { get; } = [];

    /// <summary>Whether <paramref name="found"/> is the same blades, in the same order, as gathered.</summary>
    public bool Matches(List<Entity> found)
    {
        if (found.Count != count)
        {
            return false;
        }

        for (var i = 0; i < count; i++)
        {
            if (found[i] != entities[i])
            {
                return false;
            }
        }

        return true;
    }

    public void Collect(List<Entity> found)
    {
        count = found.Count;
        if (entities.Length < count)
        {
            entities = new Entity[count];
            materials = new Material[count];
            grounds = new Vector2[count];
            values = new float[count];
            candidates = new int[count];
            visitedAt = new int[count];
            near = new int[count];
            nextNear = new int[count];
            cellBlades = new int[count];
        }

        Shared.Clear();
        nearCount = 0;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            var blade = found[i];
            var renderer = blade.Get<Renderer>()!;
            var position = blade.Position;
            entities[i] = blade;
            materials[i] = renderer.Material;
            grounds[i] = new Vector2(position.X, position.Z);
            values[i] = materials[i].GetFloat(ShaderProperties.Transparency);
            visitedAt[i] = 0;
            min = Vector2.Min(min, grounds[i]);
            max = Vector2.Max(max, grounds[i]);
            if (values[i] != FarValue)
            {
                near[nearCount++] = i;
            }

            if (!Shared.Contains(renderer.SharedMaterials[0]))
            {
                Shared.Add(renderer.SharedMaterials[0]);
            }
        }

        BuildCells(min, max);
    }

    /// <summary>
    /// The blades whose value may change when the player stands at <paramref name="centre"/>: those within reach
    /// of its cell neighbourhood and those left see-through by the last step. Each appears once.
    /// </summary>
    public ReadOnlySpan<int> Candidates(Vector2 centre)
    {
        visit++;
        var n = 0;
        for (var k = 0; k < nearCount; k++)
        {
            var i = near[k];
            visitedAt[i] = visit;
            candidates[n++] = i;
        }

        if (count > 0)
        {
            var (fromX, fromY) = Cell(centre - new Vector2(reach));
            var (toX, toY) = Cell(centre + new Vector2(reach));
            for (var y = fromY; y <= toY; y++)
            {
                for (var x = fromX; x <= toX; x++)
                {
                    var cell = (y * columns) + x;
                    for (var k = cellStart[cell]; k < cellStart[cell + 1]; k++)
                    {
                        var i = cellBlades[k];
                        if (visitedAt[i] != visit)
                        {
                            visitedAt[i] = visit;
                            candidates[n++] = i;
                        }
                    }
                }
            }
        }

        nextNearCount = 0;
        return candidates.AsSpan(0, n);
    }

    public Vector2 Ground(int blade) => grounds[blade];

    /// <summary>Gives a candidate its value for this step, writing the material only when the value changes.</summary>
    public void Set(int blade, float value)
    {
        if (values[blade] != value)
        {
            values[blade] = value;
            materials[blade].SetFloat(ShaderProperties.Transparency, value);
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

    private (int X, int Y) Cell(Vector2 point)
    {
        var x = (int)MathF.Floor((point.X - origin.X) / reach);
        var y = (int)MathF.Floor((point.Y - origin.Y) / reach);
        return (Math.Clamp(x, 0, columns - 1), Math.Clamp(y, 0, rows - 1));
    }

    // Blades sorted by cell: cellStart[c] to cellStart[c + 1] index the blades of cell c in cellBlades.
    private void BuildCells(Vector2 min, Vector2 max)
    {
        if (count == 0)
        {
            columns = rows = 0;
            return;
        }

        origin = min;
        columns = Math.Max(1, (int)MathF.Floor((max.X - min.X) / reach) + 1);
        rows = Math.Max(1, (int)MathF.Floor((max.Y - min.Y) / reach) + 1);
        var cells = columns * rows;
        if (cellStart.Length < cells + 1)
        {
            cellStart = new int[cells + 1];
            cellFill = new int[cells];
        }

        Array.Clear(cellStart, 0, cells + 1);
        for (var i = 0; i < count; i++)
        {
            var (x, y) = Cell(grounds[i]);
            cellStart[(y * columns) + x + 1]++;
        }

        for (var c = 0; c < cells; c++)
        {
            cellStart[c + 1] += cellStart[c];
        }

        Array.Copy(cellStart, cellFill, cells);
        for (var i = 0; i < count; i++)
        {
            var (x, y) = Cell(grounds[i]);
            cellBlades[cellFill[(y * columns) + x]++] = i;
        }
    }
}
