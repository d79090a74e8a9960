using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// On an interface element: a left or right swipe made while the element is pressed clicks one of two other
/// buttons instead of the element's own click.
/// </summary>
public sealed class ButtonSwipeTrigger : Component, IPointerPressHandler, IPointerReleaseHandler
{
    public Button leftSwipeEvent = null!;
    public Button rightSwipeEvent = null!;

    private bool pointerDown;
    private bool swipedRight;
    private bool swipedLeft;

    internal bool PointerDown => pointerDown;

    public void OnPointerPressed(PointerEvent e)
    {
        World.Log.Info(Entity.Name + "Game Object Click in Progress");
        pointerDown = true;
        swipedRight = false;
        swipedLeft = false;
        e.EligibleForClick = true;
    }

    public void OnPointerReleased(PointerEvent e)
    {
        pointerDown = false;
        if (swipedRight)
        {
            World.Log.Info("Invoking Swipe Right Event");
            rightSwipeEvent.OnClick.Invoke();
            e.EligibleForClick = false;
        }
        else if (swipedLeft)
        {
            World.Log.Info("Invoking Swipe Left Event");
            leftSwipeEvent.OnClick.Invoke();
            e.EligibleForClick = false;
        }
        else
        {
            World.Log.Info("No Swipe Detected");
            e.EligibleForClick = true;
        }
    }

    protected override void OnActivated()
    {
        swipedRight = false;
        swipedLeft = false;
    }

    protected override void OnBegin()
    {
        // The detector is a helper of this trigger; give the scene one if it has none.
        if (SwipeDetector.Instance is null)
        {
            Entity.Add<SwipeDetector>();
        }
    }

    protected override void OnFrame()
    {
        if (!pointerDown)
        {
            return;
        }

        if (SwipeDetector.IsSwipingRight())
        {
            swipedRight = true;
        }
        else if (SwipeDetector.IsSwipingLeft())
        {
            swipedLeft = true;
        }
        else
        {
            swipedRight = false;
            swipedLeft = false;
        }
    }

    // A press that the element never hears the end of (it was hidden) is over.
    protected override void OnDeactivated() => pointerDown = false;
}
