using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The character: starts play at the first press, walks from the joystick in the field's isometric frame,
/// picks up and delivers fruit, and ends the level once.
/// </summary>
public sealed class PlayerController : Component
{
    public const float CentreDistance = 1.5f;
    public const float LookAtDistanceFactor = 10f;
    public const float LookAtSecondsPerUnit = 1.2f;
    public const float WalkSpeedFactor = 20f;
    public const float MinWalkSpeed = 0.5f;
    public const float MaxWalkSpeed = 1.3f;
    public const float HandScale = 5f;
    public const float AttachSeconds = 0.2f;
    public const float BasketFlightSeconds = 1.0f;
    public const float PanelDelaySeconds = 2.0f;

    private static readonly float Cos45 = MathF.Cos(MathF.PI / 4f);

    // Completion actions made once, with the fruit they act on kept beside them, so a pick-up or a delivery
    // allocates no closure.
    private Action settleInHand = null!;
    private Action landInBasket = null!;
    private Entity? attaching;
    private Entity? delivering;

    // The pick-up and delivery sequences run as loops kept between runs; the fruit of the next pick-up is read
    // at the top of its pass, which runs at once when it is started.
    private RoutineLoop pickUps = null!;
    private RoutineLoop deliveries = null!;
    private Fruit? nextPickUp;

    public static PlayerController Instance => Services.OfCurrentWorld<PlayerController>()!;

    /// <summary>World units per second at full deflection.</summary>
    public float speedMultiplier = 3f;

    /// <summary>The visible model, turned towards the direction of travel.</summary>
    public Entity playerModel = null!;

    /// <summary>The least movement in one frame that counts as walking.</summary>
    public float walkOffset = 0.001f;

    public Entity handtransform = null!;

    /// <summary>Where an appearing fruit flies to.</summary>
    public Entity grabTransform = null!;

    public bool isHolding;

    public bool controlsEnabled;

    public FloatingJoystick joystick = null!;

    public Body rb = null!;

    public AnimationStateMachine animator = null!;

    public Fruit? fruitOnHand;

    public bool isStart;

    public bool hasFruit;

    public bool canWinOrlose;

    public void Teleport(Vector3 pos) => Entity.Position = pos;

    /// <summary>
    /// The level's first press: play starts, once, and only from the title screen (a press in the frame a reloaded
    /// scene arrives comes before its menu has opened). The title's play control asks for it too.
    /// </summary>
    public void BeginPlay()
    {
        if (isStart && UIManager.Instance!.IsOpen(PanelNames.MainMenu))
        {
            isStart = false;
            UIManager.Instance!.StartGamePlay();
        }
    }

    public void FruitAppeared(Fruit fruit)
    {
        controlsEnabled = false;
        nextPickUp = fruit;
        StartRoutine(pickUps.Next());
    }

    public void DepositFruit()
    {
        if (!hasFruit)
        {
            return;
        }

        controlsEnabled = false;
        LevelManager.Instance.arrow.Enabled = false;
        StartRoutine(deliveries.Next());
    }

    public void Win() => EndLevel(PanelNames.WinPanel, "Happy");

    public void Fail() => EndLevel(PanelNames.FailPanel, "Sad");

    public void ResetTriggers()
    {
        animator.ResetTrigger("Idle");
        animator.ResetTrigger("IdleH");
        animator.ResetTrigger("IdleHS");
        animator.ResetTrigger("IdleS");
        animator.ResetTrigger("Walk");
        animator.ResetTrigger("WalkH");
        animator.ResetTrigger("WalkHS");
        animator.ResetTrigger("WalkS");
    }

    /// <summary>The joystick's deflection turned into the field's isometric frame: -45 degrees about the vertical.</summary>
    public static Vector3 IsometricStep(float h, float v, float unitsThisFrame)
    {
        var dx = h * unitsThisFrame;
        var dz = v * unitsThisFrame;
        return new Vector3(Cos45 * (dx - dz), 0f, Cos45 * (dx + dz));
    }

    protected override void OnCreate()
    {
        World.Services.Register(this, ServiceRule.PerScene);
        pickUps = new RoutineLoop(PickUps);
        deliveries = new RoutineLoop(Deliveries);
        settleInHand = () => attaching!.LocalPosition = Vector3.Zero;
        landInBasket = LandInBasket;
    }

    protected override void OnBegin()
    {
        isHolding = false;
        controlsEnabled = false;
        isStart = true;
        joystick = UIManager.Instance!.joystick;
        joystick.Entity.SetActive(true);
        rb = Entity.Get<Body>()!;
        animator = Entity.FindInDescendants<AnimationStateMachine>(includeInactive: true)!;
        fruitOnHand = null;
        canWinOrlose = true;
        handtransform?.ReserveChildren(1);
    }

    protected override void OnFrame()
    {
        var input = World.Input;

        // Only a press on the title screen starts play, and not one on its controls (the sound and vibration
        // toggles).
        if (input.PointerPressed && World.Interface.PressedControl is null)
        {
            BeginPlay();
        }

        if (!controlsEnabled)
        {
            joystick.SetInput(Vector2.Zero);
            rb.Velocity = Vector3.Zero;
            return;
        }

        if (input.PointerHeld)
        {
            ControlCharacter();
        }

        if (input.PointerReleased)
        {
            joystick.SetInput(Vector2.Zero);
            rb.Velocity = Vector3.Zero;
            setIdleAnim();
        }
    }

    private void ControlCharacter()
    {
        var m = speedMultiplier * World.Clock.FrameDelta;
        var h = joystick.Horizontal;
        var v = joystick.Vertical;
        if (new Vector2(h * m, v * m).Length() <= walkOffset)
        {
            setIdleAnim();
            return;
        }

        var step = IsometricStep(h, v, m);

        // From where the body is already going: a frame without a physics step must add to the next move,
        // not be replaced by it, or the character walks slower than its speed whenever frames outpace steps.
        rb.MoveTo(rb.NextPosition + step);

        var length = step.Length();
        World.Tweens.StopAll(playerModel);
        World.Tweens.LookAt(playerModel, playerModel.Position + (LookAtDistanceFactor * step), length * LookAtSecondsPerUnit, Ease.Linear);
        animator.SetFloat("WalkSpeed", Math.Clamp(length * WalkSpeedFactor, MinWalkSpeed, MaxWalkSpeed));
        setWalkingAnim();
    }

    private bool NearCentre => Entity.Position.Length() < CentreDistance;

    private void setWalkingAnim()
    {
        ResetTriggers();
        animator.SetTrigger(hasFruit ? (NearCentre ? "WalkH" : "WalkHS") : (NearCentre ? "Walk" : "WalkS"));
    }

    private void setIdleAnim()
    {
        ResetTriggers();
        animator.SetTrigger(hasFruit ? (NearCentre ? "IdleH" : "IdleHS") : (NearCentre ? "Idle" : "IdleS"));
    }

    private IEnumerator<Wait> PickUps()
    {
        while (true)
        {
            var fruit = nextPickUp!;
            nextPickUp = null;
            ResetTriggers();
            var asked = LevelManager.Instance.GetCurrentObjective();
            if (hasFruit)
            {
                animator.SetTrigger("IdleH");
                yield return Wait.ForSeconds(1.1f);
            }
            else
            {
                animator.SetTrigger("Idle");
                yield return Wait.ForSeconds(1.1f);
                if (fruit.fruitName == asked)
                {
                    animator.SetTrigger("Grab");
                    yield return Wait.ForSeconds(0.5f);
                    Take(fruit);
                    animator.SetTrigger(NearCentre ? "IdleH" : "IdleHS");
                    yield return Wait.ForSeconds(1.0f);
                    controlsEnabled = true;
                    yield return Wait.EndOfRun;
                    continue;
                }
            }

            // Not taken (a second fruit while carrying, or the wrong kind): it goes back to the ground.
            yield return Wait.ForSeconds(0.5f);
            fruit.SentToGround();
            yield return Wait.ForSeconds(0.5f);
            animator.SetTrigger(NearCentre ? "Idle" : "IdleS");
            yield return Wait.ForSeconds(1.0f);
            controlsEnabled = true;
            yield return Wait.EndOfRun;
        }
    }

    private void Take(Fruit fruit)
    {
        var fruitEntity = fruit.Entity;
        fruitEntity.SetParent(handtransform, keepWorldPose: true);
        // The snap into the hand comes with the move's end: the two tweens end in the same frame, and a snap at
        // the scale's end would be overwritten by the move's last step towards where the hand was.
        attaching = fruitEntity;
        World.Tweens.ScaleTo(fruitEntity, new Vector3(HandScale), AttachSeconds);
        World.Tweens.Move(fruitEntity, handtransform.Position, AttachSeconds, onComplete: settleInHand);
        hasFruit = true;
        fruitOnHand = fruit;
        LevelManager.Instance.arrow.Enabled = true;
        UIManager.Instance!.findOrReturn.Text = "Return";
        fruit.canTrigger = false;
        fruit.glow.SetActive(false);
    }

    private IEnumerator<Wait> Deliveries()
    {
        while (true)
        {
            ResetTriggers();
            animator.SetTrigger("Idle");
            World.Tweens.RotateLocalTo(playerModel, Quaternion.Identity, 0.5f);
            yield return Wait.ForSeconds(0.5f);

            animator.SetTrigger("Deposit");
            yield return Wait.ForSeconds(0.3f);

            var fruitEntity = fruitOnHand!.Entity;
            fruitEntity.SetParent(null, keepWorldPose: true);
            delivering = fruitEntity;
            World.Tweens.Move(fruitEntity, LevelManager.Instance.basketTransform.Position, BasketFlightSeconds, onComplete: landInBasket);
            LevelManager.Instance.CompleteAnObjective();
            yield return Wait.NextFrame;
            yield return Wait.EndOfRun;
        }
    }

    private void LandInBasket()
    {
        delivering!.Destroy();
        fruitOnHand = null;
        hasFruit = false;
        controlsEnabled = true;
    }

    private void EndLevel(PanelNames panel, string trigger)
    {
        if (!canWinOrlose)
        {
            return;
        }

        canWinOrlose = false;
        UIManager.Instance!.OpenPanel(panel, true, PanelDelaySeconds);
        controlsEnabled = false;
        joystick.Entity.SetActive(false);
        animator.SetTrigger(trigger);
    }
}
