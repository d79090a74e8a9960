using System.Numerics;

namespace Orchard.Runtime;

/// <summary>One press of the primary pointer, from going down to coming up, as the interface sees it.</summary>
public sealed class PointerEvent
{
    internal PointerEvent()
    {
    }

    /// <summary>Where the pointer is now, in screen pixels.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Whether releasing over the pressed widget still clicks it; handlers may clear or set it.</summary>
    public bool EligibleForClick { get; set; } = true;

    /// <summary>The topmost pointer-blocking widget under the press.</summary>
    public Widget? Target { get; private set; }

    internal PointerEvent Begin(Vector2 position, Widget target)
    {
        Position = position;
        Target = target;
        EligibleForClick = true;
        return this;
    }
}

/// <summary>Heard by the nearest component (on the pressed widget's entity or above) that implements it.</summary>
public interface IPointerPressHandler
{
    void OnPointerPressed(PointerEvent e);
}

/// <summary>Heard at release by the nearest implementer above the widget that was pressed, wherever the pointer is then.</summary>
public interface IPointerReleaseHandler
{
    void OnPointerReleased(PointerEvent e);
}

/// <summary>Heard every frame the pointer stays down after the press, by the nearest implementer above the pressed widget.</summary>
public interface IPointerDragHandler
{
    void OnPointerDragged(PointerEvent e);
}

/// <summary>
/// A press handler that also takes a pointer that is already down when it comes under it, the widget first pressed
/// having gone (its panel closed under the finger) or none having been there: the press begins where the pointer
/// first went down, and the drag so far follows at once. A floating stick that appears under a held thumb steers.
/// </summary>
public interface IHeldPointerCatcher : IPointerPressHandler
{
}
