/*
 * Checks for every fruit kind that the farthest distance from which its plant can hide the
 * character stays below the fade radius its tag selects.
 */
namespace Orchard.Game.Tests;

public sealed class FieldBuilderTests
{
    public static TheoryData<FruitName> Kinds => [.. Enum.GetValues<FruitName>()];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_plant_fades_wherever_it_can_cover_the_character_and_small_ones_only_near_it(FruitName kind)
    {
        var tag = FieldBuilder.FadeTag(kind);
        var reach = FieldBuilder.CoverReach(TreeMeshes.For(kind));
        var radius = tag == Tags.TREE ? LevelManager.TreeRadius : LevelManager.FTreeRadius;

        // Strictly less: a reach equal to the radius fails too.
        Assert.True(reach < radius, $"{kind} covers the character from {reach:F2} away but fades only within {radius}");
        Assert.Equal(tag, FieldBuilder.Catalogue()[kind].treePrefab.Build().Tag);
    }
}
