using System.Numerics;

namespace Orchard.Runtime;

/// <summary>
/// The interface's event system: what is drawn in which order, what lies under a point, and the primary
/// pointer's presses, drags, releases and clicks. It only reads <see cref="InputState"/>, so game code that
/// reads raw input still sees every press.
/// </summary>
public sealed class InterfaceSystem
{
    private readonly World world;
    private readonly List<Canvas> canvases = [];
    private readonly List<Widget> scratch = [];
    private int registrations;
    private bool orderChanged;
    private readonly PointerEvent pressEvent = new();
    private PointerEvent? press;
    private Vector2 wentDownAt;
    private Button? pressedButton;
    private Button? hoveredButton;
    private Button? clicked;

    // Whether a pointer handler or a click ran this frame, so the screens shown may have changed.
    private bool handlersRan;

    private readonly FocusNavigator focus;

    internal InterfaceSystem(World world)
    {
        this.world = world;
        focus = new FocusNavigator(world);
    }

    /// <summary>The button the keys and the gamepad act on, on the top-most screen; null when none has the focus.</summary>
    public Button? Focused => focus.Focused;

    /// <summary>Whether the focus is shown: after the keys or the gamepad moved it, until the pointer is next pressed.</summary>
    public bool FocusVisible => focus.Visible && focus.Focused is not null;

    /// <summary>
    /// A screen covers the field (a panel's backdrop takes every press under it): the direction keys move the focus
    /// there, while on the title and in play they steer.
    /// </summary>
    public bool CoversField => focus.CoversField;

    /// <summary>The topmost pointer-blocking widget under the pointer, as of this frame's dispatch.</summary>
    public Widget? Hovered { get; private set; }

    /// <summary>
    /// The button under the pointer's latest press, kept after the release (a click of this frame included), or
    /// null when that press fell on no control. Game code that acts on raw presses asks it to leave controls alone.
    /// </summary>
    public Button? PressedControl { get; private set; }

    internal World World => world;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the shown widgets in drawing order, bottom first.</summary>
    public void CollectDrawList(List<Widget> results)
    {
        results.Clear();
        SortCanvases();
        for (var i = 0; i < canvases.Count; i++)
        {
            Collect(canvases[i].Entity, results, isCanvasRoot: true);
        }
    }

    /// <summary>The topmost pointer-blocking widget at a screen point, or null.</summary>
    public Widget? HitTest(Vector2 screen)
    {
        CollectDrawList(scratch);
        for (var i = scratch.Count - 1; i >= 0; i--)
        {
            var w = scratch[i];
            if (w.BlocksPointer && w.ScreenRect.Contains(screen))
            {
                return w;
            }
        }

        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every pointer-blocking widget at a screen point, topmost first.</summary>
    public int RaycastAll(Vector2 screen, List<Widget> results)
    {
        results.Clear();
        CollectDrawList(scratch);
        for (var i = scratch.Count - 1; i >= 0; i--)
        {
            var w = scratch[i];
            if (w.BlocksPointer && w.ScreenRect.Contains(screen))
            {
                results.Add(w);
            }
        }

        return results.Count;
    }

    /// <summary>Whether the mouse pointer is over a widget that blocks the pointer.</summary>
    public bool IsPointerOverElement() => HitTest(world.Input.PointerPosition) is not null;

    /// <summary>Whether the touch of <paramref name="fingerId"/> is over a widget that blocks the pointer; false if there is no such touch.</summary>
    public bool IsPointerOverElement(int fingerId)
    {
        var input = world.Input;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.FingerId == fingerId)
            {
                return HitTest(touch.Position) is not null;
            }
        }

        return false;
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvas.registration = ++registrations;
            canvases.Add(canvas);
            orderChanged = true;
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void MarkOrderChanged() => orderChanged = true;

    /// <summary>
    /// Runs right after input is sampled: delivers pointer presses, drags, releases and clicks, then the keys and
    /// gamepad buttons that move the focus and press, to the top-most screen only.
    /// </summary>
    internal void DispatchPointer()
    {
        clicked = null;
        handlersRan = false;
        var input = world.Input;
        var position = input.PointerPosition;
        var hit = HitTest(position);
        Hovered = hit;

        if (input.PointerPressed)
        {
            wentDownAt = position;
            BeginPress(position, hit);

            // A tap: down and up within this one frame.
            if (press is not null && !input.PointerHeld)
            {
                EndPress(position, hit);
            }
        }
        else if (input.PointerHeld && press?.Target is not { IsActive: true } && hit is not null && FindHandler<IHeldPointerCatcher>(hit.Entity) is not null)
        {
            BeginPress(wentDownAt, hit);
            Drag(position);
        }
        else if (press is not null && input.PointerHeld)
        {
            Drag(position);
        }
        else if (press is not null && !input.PointerHeld)
        {
            EndPress(position, hit);
        }

        SetHoveredButton(hit is null ? null : NearestButton(hit.Entity));

        // Again only if a handler or a click ran, since that may have opened or closed a screen.
        if (handlersRan)
        {
            CollectDrawList(scratch);
        }

        focus.Update(scratch, clicked);
    }

    private enum Signal
    {
        Press,
        Drag,
        Release,
    }

    private void BeginPress(Vector2 position, Widget? hit)
    {
        // One press at a time, so one event object serves them all.
        press = hit is null ? null : pressEvent.Begin(position, hit);
        SetPressedButton(hit is null ? null : NearestButton(hit.Entity));
        PressedControl = pressedButton;
        if (press is not null && FindHandler<IPointerPressHandler>(press.Target!.Entity) is { } handler)
        {
            Deliver(handler, Signal.Press, press);
        }
    }

    private void Drag(Vector2 position)
    {
        press!.Position = position;
        if (press.Target is { } target && FindHandler<IPointerDragHandler>(target.Entity) is { } drag)
        {
            Deliver(drag, Signal.Drag, press);
        }
    }

    private void EndPress(Vector2 position, Widget? hit)
    {
        var ended = press!;
        press = null;
        ended.Position = position;
        var target = ended.Target!;
        if (target.Entity is { IsLive: true } && FindHandler<IPointerReleaseHandler>(target.Entity) is { } handler)
        {
            Deliver(handler, Signal.Release, ended);
        }

        var button = pressedButton;
        SetPressedButton(null);
        if (ended.EligibleForClick && button is { Interactable: true, IsActive: true } && hit is not null && NearestButton(hit.Entity) == button)
        {
            clicked = button;
            handlersRan = true;
            try
            {
                button.Click();
            }
            catch (Exception e)
            {
                world.Log.Error(e, $"Click on '{button.Entity.Name}'");
            }
        }
    }

    private void Deliver(Component handler, Signal signal, PointerEvent e)
    {
        handlersRan = true;
        try
        {
            switch (signal)
            {
                case Signal.Press: ((IPointerPressHandler)handler).OnPointerPressed(e); break;
                case Signal.Drag: ((IPointerDragHandler)handler).OnPointerDragged(e); break;
                case Signal.Release: ((IPointerReleaseHandler)handler).OnPointerReleased(e); break;
            }
        }
        catch (Exception ex)
        {
            world.Log.Error(ex, $"{handler.GetType().Name}.{signal} on '{handler.Entity.Name}'");
        }
    }

    private void SetHoveredButton(Button? button)
    {
        if (button == hoveredButton)
        {
            return;
        }

        if (hoveredButton is not null)
        {
            hoveredButton.IsHovered = false;
        }

        hoveredButton = button;
        if (button is not null)
        {
            button.IsHovered = true;
        }
    }

    private void SetPressedButton(Button? button)
    {
        if (pressedButton is not null)
        {
            pressedButton.IsPressed = false;
        }

        pressedButton = button;
        if (button is not null)
        {
            button.IsPressed = true;
        }
    }

    private static Button? NearestButton(Entity from)
    {
        for (var e = from; e is not null; e = e.Parent)
        {
            var components = e.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Button { IsActive: true } button)
                {
                    return button;
                }
            }
        }

        return null;
    }

    private static Component? FindHandler<T>(Entity from)
        where T : class
    {
        for (var e = from; e is not null; e = e.Parent)
        {
            var components = e.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T && c.IsActive)
                {
                    return c;
                }
            }
        }

        return null;
    }

    private static void Collect(Entity entity, List<Widget> results, bool isCanvasRoot)
    {
        if (!entity.ActiveInHierarchy || entity.IsDestroyed)
        {
            return;
        }

        var components = entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // A nested canvas draws in its own place in the canvas order.
            if (!isCanvasRoot && components[i] is Canvas { IsActive: true })
            {
                return;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget { IsActive: true } widget)
            {
                results.Add(widget);
            }
        }

        var children = entity.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], results, isCanvasRoot: false);
        }
    }

    private void SortCanvases()
    {
        if (!orderChanged)
        {
            return;
        }

        orderChanged = false;

        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && Compare(canvases[j], c) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.registration.CompareTo(b.registration);
}
