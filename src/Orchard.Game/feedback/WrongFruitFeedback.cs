using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Notices a fruit lighting its glow red (it is not the kind asked for) and plays the mistake puff, at the fruit,
/// the buzz and a short double shake of the gamepad once per lighting.
/// </summary>
public sealed class WrongFruitFeedback : Component
{
    public const float WrongStrength = 0.6f;
    public const float WrongSeconds = 0.3f;

    private readonly List<Fruit> fruits = [];
    private bool[] litRed = [];
    private bool collected;

    protected override void OnFrame()
    {
        // The level's fruit are all placed before the first frame; none is added later.
        if (!collected)
        {
            World.FindAll(fruits);
            litRed = new bool[fruits.Count];
            collected = true;
        }

        for (var i = 0; i < fruits.Count; i++)
        {
            var fruit = fruits[i];
            var red = !fruit.IsDestroyed && fruit.glow.ActiveSelf && IsRed(fruit.glow);
            if (red && !litRed[i])
            {
                Feedback.Play(World, EffectTrigger.BadMatch, SoundTrigger.WrongAnswer, fruit.Entity.Position);
                Feedback.Rumble(World, WrongStrength, WrongSeconds);
            }

            litRed[i] = red;
        }
    }

    private static bool IsRed(Entity glow)
    {
        if (glow.Get<Renderer>() is not { } renderer || renderer.DrawnMaterials.Length == 0)
        {
            return false;
        }

        var color = renderer.DrawnMaterials[0].Color;
        return color.R > color.G;
    }
}
