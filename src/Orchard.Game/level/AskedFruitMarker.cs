using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Marks a resting fruit of the kind the level asks for now: a soft ring under it and a gentle bob of its model.
/// The marks go while the fruit flies, is carried, or is not the asked kind.
/// </summary>
public sealed class AskedFruitMarker : Component
{
    public const float BobHeight = 0.08f;
    public const float BobSeconds = 1.2f;

    // Closer than this to where it lies, a fruit is resting rather than flying.
    private const float RestingDistance = 0.01f;

    public Entity ring = null!;

    private Fruit fruit = null!;
    private Vector3 modelRest;

    /// <summary>Whether the marks show this frame.</summary>
    public bool IsMarked { get; private set; }

    protected override void OnBegin()
    {
        fruit = Get<Fruit>()!;
        modelRest = fruit.fruitModel.LocalPosition;
    }

    protected override void OnFrame()
    {
        var level = LevelManager.Instance;
        IsMarked = fruit.canTrigger && !fruit.justShowed
            && level is not null && level.objectiveIndex < level.Objectives.Length && level.GetCurrentObjective() == fruit.fruitName
            && Vector3.Distance(Entity.Position, fruit.oldPos) < RestingDistance;
        if (ring.ActiveSelf != IsMarked)
        {
            ring.SetActive(IsMarked);
        }

        var phase = (float)(World.Clock.Time % BobSeconds / BobSeconds);
        var lift = IsMarked ? BobHeight * 0.5f * (1f - MathF.Cos(MathF.Tau * phase)) : 0f;
        fruit.fruitModel.LocalPosition = modelRest + new Vector3(0f, lift, 0f);
    }
}
