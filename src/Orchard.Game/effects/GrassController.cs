using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Scatters grass blades over a rectangle around itself when created, and each frame hands the shaders the
/// positions of the objects that push the grass.
/// </summary>
public sealed class GrassController : Component
{
    public List<Template> grassPrefabs = [];
    public int grassNumber = 64;
    public float grassAreaWidth = 5f;
    public float grassAreaHeight = 5f;
    public string interactionTag = "Player";
    public Vector4[] grassInteractionPositions = new Vector4[4];
    public Entity? ground;
    public List<Entity> grass = [];

    private readonly List<Entity> found = [];

    protected override void OnCreate()
    {
        ground = Entity;
        if (grassNumber <= 0)
        {
            return;
        }

        var random = World.VisualRandom;
        for (var n = 0; n < grassNumber; n++)
        {
            var p = Entity.Position;
            var dx = random.Range(-grassAreaWidth / 2f, grassAreaWidth / 2f);
            var dz = random.Range(-grassAreaHeight / 2f, grassAreaHeight / 2f);
            var i = random.Range(0, grassPrefabs.Count);
            var yaw = random.Range(0, 360);
            // An empty template list fails here, at the first blade, and the runtime logs it.
            var template = grassPrefabs[i];
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            grass.Add(World.Spawn(template, new Vector3(p.X + dx, p.Y, p.Z + dz), rotation, ground));
        }
    }

    protected override void OnFrame()
    {
        var count = World.FindAllWithTag(interactionTag, found);
        for (var k = 0; k < count; k++)
        {
            // More pushers than entries stops the frame here (index error) before anything is sent.
            var p = found[k].Position;
            grassInteractionPositions[k] = new Vector4(p.X, p.Y + 0.5f, p.Z, 0f);
        }

        var globals = World.ShaderGlobals;
        globals.SetFloat(ShaderProperties.PositionCount, count);
        globals.SetVectorArray(ShaderProperties.Positions, grassInteractionPositions);
    }
}
