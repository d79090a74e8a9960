using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// A fruit on the field. When the player comes within reach it flies to the player's grab point and lights
/// its glow, green if it is the kind asked for and red otherwise; the player controller decides the rest.
/// </summary>
public sealed class Fruit : Component
{
    public const float AppearSeconds = 1f;
    public const float ReturnSeconds = 1f;
    public const float ShowCooldownSeconds = 5f;
    public const float GlowAlpha = 0.1f;

    public FruitName fruitName;

    /// <summary>The fruit's visible model.</summary>
    public Entity fruitModel = null!;

    /// <summary>An object with a renderer, lit while the fruit is shown to the player.</summary>
    public Entity glow = null!;

    public bool canTrigger = true;

    public float triggerDistance = 0.5f;

    public bool justShowed;

    public Vector3 oldPos;

    // Completion actions and the glow's own material made with the fruit, so showing and returning it allocates nothing.
    private Action lightGlow = null!;
    private Action darkenGlow = null!;
    private Rgba glowColour;
    private RoutineLoop cooldowns = null!;

    public void ShowFruit()
    {
        justShowed = true;
        var player = PlayerController.Instance;
        player.FruitAppeared(this);
        glowColour = LevelManager.Instance.GetCurrentObjective() == fruitName
            ? new Rgba(0f, 1f, 0f, GlowAlpha)
            : new Rgba(1f, 0f, 0f, GlowAlpha);
        World.Tweens.Move(Entity, player.grabTransform.Position, AppearSeconds, onComplete: lightGlow);
        StartRoutine(cooldowns.Next());
    }

    public void SentToGround() => World.Tweens.Move(Entity, oldPos, ReturnSeconds, onComplete: darkenGlow);

    /// <summary>Keeps the fruit from showing again for a while; a loop of one pass per showing.</summary>
    public IEnumerator<Wait> changeJustShowed()
    {
        while (true)
        {
            justShowed = true;
            yield return Wait.ForSeconds(ShowCooldownSeconds);
            justShowed = false;
            yield return Wait.EndOfRun;
        }
    }

    protected override void OnCreate()
    {
        cooldowns = new RoutineLoop(changeJustShowed);
        lightGlow = LightGlow;
        darkenGlow = () => glow.SetActive(false);
    }

    protected override void OnBegin()
    {
        oldPos = Entity.Position;
        _ = glow.Get<Renderer>()?.Material;
    }

    private void LightGlow()
    {
        glow.SetActive(true);
        var material = glow.Get<Renderer>()!.Material;
        material.Color = glowColour;
        material.SetColor(ShaderProperties.EmissionColor, glowColour);
    }

    protected override void OnFrame()
    {
        if (!canTrigger)
        {
            return;
        }

        var distance = Vector3.Distance(PlayerController.Instance.Entity.Position, Entity.Position);
        if (distance < triggerDistance && !justShowed)
        {
            ShowFruit();
        }
    }
}
