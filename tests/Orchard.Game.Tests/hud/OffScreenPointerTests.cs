using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>The pointer at the picture's edge shows the way to what is out of sight, and never covers what is in sight.</summary>
public sealed class OffScreenPointerTests
{
    /// <summary>Picture units from the middle of the picture to its right edge.</summary>
    private static float HalfWidth(LevelKit kit) => kit.World.MainCamera!.OrthographicSize * kit.World.Screen.Width / kit.World.Screen.Height;

    /// <summary>The asked fruit moved to rest <paramref name="beyond"/> picture units past the picture's right edge.</summary>
    private static Fruit AskedFruitPastTheRightEdge(LevelKit kit, float beyond)
    {
        var fruit = kit.FruitOf(kit.Manager.GetCurrentObjective());
        var right = kit.World.MainCamera!.Entity.Right;
        var at = kit.Player.Entity.Position + (right * (HalfWidth(kit) + beyond)) + new Vector3(0f, LevelCreator.FruitHeight, 0f);
        fruit.Entity.Position = at;
        fruit.oldPos = at;
        kit.Step(2);
        return fruit;
    }

    private static ImageView Pointer(LevelKit kit) => kit.Panels.Entity.FindDescendant("OffScreenPointer")!.Get<ImageView>()!;

    [Fact]
    public void An_asked_fruit_whose_ring_shows_at_the_edge_gets_no_pointer_over_it()
    {
        using var kit = new LevelKit(level: 0, seed: 3);
        kit.TapEmptySpot();
        AskedFruitPastTheRightEdge(kit, beyond: 0.2f);

        Assert.False(Pointer(kit).Enabled);
    }

    [Fact]
    public void An_asked_fruit_wholly_out_of_sight_gets_a_pointer_at_the_edge_clear_of_it()
    {
        using var kit = new LevelKit(level: 0, seed: 3);
        kit.TapEmptySpot();
        var fruit = AskedFruitPastTheRightEdge(kit, beyond: PropMeshes.MarkerRingRadius + 0.3f);

        var pointer = Pointer(kit);
        Assert.True(pointer.Enabled);
        var ring = kit.World.MainCamera!.WorldToScreen(fruit.Get<AskedFruitMarker>()!.ring.Position);
        var rect = pointer.ScreenRect;
        Assert.True(rect.Max.X <= kit.World.Screen.Width, "the pointer leaves the picture");
        Assert.True(rect.Max.X < ring.X, "the pointer is not between the character and the fruit");
        Assert.InRange(rect.Center.Y, ring.Y - 40f, ring.Y + 40f);
    }
}
