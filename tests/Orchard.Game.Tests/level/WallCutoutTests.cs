using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>The near walls open around the player wherever they hide the player, corners included.</summary>
public sealed class WallCutoutTests
{
    public static TheoryData<float, float, string> Places => new()
    {
        { 0f, -9f, "WallSouth" },
        { 9f, 0f, "WallEast" },
        { 9f, 9f, "WallEast" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Walking_up_to_a_near_wall_cuts_it_open_around_the_player(float x, float z, string wall)
    {
        using var kit = new LevelKit(level: 0, seed: 3);
        kit.TapEmptySpot();

        // Off the diagonal, so the walk to the corner passes no teleporter.
        kit.Player.Teleport(new Vector3(3f, 0f, -1f));
        try
        {
            // Into the wall: the walk never arrives, the wall stops it.
            kit.WalkTo(() => new Vector3(x, 0f, z), () => false, maxSeconds: 6);
        }
        catch (Xunit.Sdk.XunitException)
        {
        }

        var renderers = new List<Renderer>();
        foreach (var root in kit.Game.World.Roots)
        {
            root.CollectInDescendants(renderers);
        }

        Assert.Contains(renderers, r => r.Entity.Name.StartsWith(wall, StringComparison.Ordinal)
            && r.DrawnMaterials[0].GetFloat(ShaderProperties.CutoutSize) == 0.1f);
    }
}
