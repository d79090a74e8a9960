using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Puts the level's season on what outlasts the game scene: the light that every shader reads, and the grass
/// field, which is kept from level to level and so must be dressed again when the season turns. Everything else
/// of the season is built into the scene.
/// </summary>
public sealed class SeasonScenery : Component
{
    public SeasonLook look = null!;

    /// <summary>The grass field whose blades take the season's colours.</summary>
    public Entity grass = null!;

    protected override void OnCreate()
    {
        var globals = World.ShaderGlobals;
        globals.SetColor(ShaderProperties.SunColor, look.Sun);
        globals.SetColor(ShaderProperties.SkyLight, look.SkyLight);
        globals.SetColor(ShaderProperties.GroundLight, look.GroundBounce);

        var blade = PropMeshes.GrassBladeIn(look.Season);
        foreach (var patch in grass.Children)
        {
            foreach (var child in patch.Children)
            {
                if (child.Get<Renderer>() is { } renderer && renderer.Mesh != blade)
                {
                    renderer.Mesh = blade;
                }
            }
        }
    }
}
