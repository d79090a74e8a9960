using System.Numerics;

namespace Orchard.Runtime;

/// <summary>
/// Keyboard and gamepad focus over the interface's buttons. Keys reach only the top-most screen: the buttons drawn
/// above the last widget stretched over the whole interface that takes the pointer (a screen's dim backdrop), which
/// is what a pointer could reach too. Tab and Shift+Tab move the focus in reading order, the four directions move it
/// to the nearest button that way (wrapping round), Press clicks it and Back clicks the screen's back button.
/// Where nothing covers the field (the title, a level in play) the directions are left to steer.
/// </summary>
internal sealed class FocusNavigator
{
    // A row holds the buttons whose centres lie within this part of the lower one's height.
    private const float RowTolerance = 0.5f;

    // A sideways step weighs this much more than a step the asked way when choosing the nearest button.
    private const float SidewaysWeight = 2f;

    private readonly World world;
    private readonly List<Button> layer = new(32);
    private readonly List<(Widget? Cover, Button? Focus)> below = new(8);
    private Widget? cover;
    private int coverIndex;
    private bool started;

    public FocusNavigator(World world)
    {
        this.world = world;
    }

    public Button? Focused { get; private set; }

    /// <summary>Whether the focus ring shows: after the keys or the gamepad moved it, until the pointer is pressed.</summary>
    public bool Visible { get; private set; }

    /// <summary>A screen covers the field, so the direction keys move the focus instead of steering.</summary>
    public bool CoversField => cover is not null;

    /// <summary>Runs after the pointer's events, over this frame's draw list (bottom first).</summary>
    public void Update(List<Widget> drawList, Button? clicked)
    {
        var input = world.Input;
        FindTopLayer(drawList, out var top);
        if (!started || top != cover)
        {
            ChangeLayer(top, drawList);
        }
        else if (Focused is null || !layer.Contains(Focused))
        {
            // Also when a default button shows later on the same screen (the title's, once its menu opens).
            Focused = DefaultFocus(drawList);
        }

        if (input.PointerPressed)
        {
            Visible = false;
        }

        if (clicked is not null && layer.Contains(clicked))
        {
            Focused = clicked;
        }

        // With nothing to choose from, the keys are left to whatever else listens.
        if (AnyInteractable())
        {
            Navigate();
        }

        if (Focused is { Interactable: true, IsActive: true } focused && Take(PlayerAction.Press))
        {
            Click(focused, "Press");
        }

        if (BackButton(drawList) is { } back && Take(PlayerAction.Back))
        {
            Click(back, "Back");
        }
    }

    private void Navigate()
    {
        if (Take(PlayerAction.NextControl))
        {
            Step(+1);
        }
        else if (Take(PlayerAction.PreviousControl))
        {
            Step(-1);
        }
        else if (CoversField && DirectionPressed(out var direction))
        {
            Move(direction);
        }
    }

    private bool AnyInteractable()
    {
        foreach (var button in layer)
        {
            if (button.Interactable)
            {
                return true;
            }
        }

        return false;
    }

    private bool Take(PlayerAction action) => world.Input.Consume(action);

    private bool DirectionPressed(out Vector2 direction)
    {
        direction = Take(PlayerAction.Up) ? Vector2.UnitY
            : Take(PlayerAction.Down) ? -Vector2.UnitY
            : Take(PlayerAction.Left) ? -Vector2.UnitX
            : Take(PlayerAction.Right) ? Vector2.UnitX
            : Vector2.Zero;
        return direction != Vector2.Zero;
    }

    /// <summary>Fills <see cref="layer"/> with the shown buttons above the top-most cover, top first.</summary>
    private void FindTopLayer(List<Widget> drawList, out Widget? top)
    {
        layer.Clear();
        top = null;
        coverIndex = -1;
        var whole = Canvas.ToScreen(Canvas.ReferenceRect, world.Screen);
        for (var i = drawList.Count - 1; i >= 0; i--)
        {
            var widget = drawList[i];
            if (widget is Button { IsActive: true } button)
            {
                layer.Add(button);
            }
            else if (widget.BlocksPointer && widget.AnchorMin == Vector2.Zero && widget.AnchorMax == Vector2.One && Covers(widget.ScreenRect, whole))
            {
                top = widget;
                coverIndex = i;
                return;
            }
        }
    }

    private static bool Covers(RectF rect, RectF whole) =>
        rect.X <= whole.X + 1f && rect.Y <= whole.Y + 1f && rect.X + rect.Width >= whole.X + whole.Width - 1f && rect.Y + rect.Height >= whole.Y + whole.Height - 1f;

    /// <summary>
    /// A screen opened over the last one: its focus starts on its default button, and the one below keeps where its
    /// focus was. A screen closed: the focus goes back to where it was on the screen now on top.
    /// </summary>
    private void ChangeLayer(Widget? top, List<Widget> drawList)
    {
        var returning = below.Count - 1;
        while (returning >= 0 && below[returning].Cover != top)
        {
            returning--;
        }

        if (started && returning >= 0)
        {
            var restored = below[returning].Focus;
            below.RemoveRange(returning, below.Count - returning);
            cover = top;
            Focused = restored is not null && layer.Contains(restored) ? restored : DefaultFocus(drawList);
            return;
        }

        if (started)
        {
            below.Add((cover, Focused));
        }

        started = true;
        cover = top;
        Focused = DefaultFocus(drawList);
    }

    /// <summary>
    /// The first interactable button marked to submit; on a screen that covers the field, else the first interactable
    /// button in reading order that is not its back button and may take the first focus. In play nothing has the focus
    /// until the player moves it.
    /// </summary>
    private Button? DefaultFocus(List<Widget> drawList)
    {
        for (var i = coverIndex + 1; i < drawList.Count; i++)
        {
            if (drawList[i] is Button { SubmitWithEnter: true, Interactable: true, IsActive: true } submit)
            {
                return submit;
            }
        }

        if (!CoversField)
        {
            return null;
        }

        SortInReadingOrder();
        Button? fallback = null;
        foreach (var button in layer)
        {
            if (button.Interactable)
            {
                if (!button.ClickedByBack && button.FocusFirst)
                {
                    return button;
                }

                fallback ??= button;
            }
        }

        return fallback;
    }

    private Button? BackButton(List<Widget> drawList)
    {
        for (var i = drawList.Count - 1; i > coverIndex; i--)
        {
            if (drawList[i] is Button { ClickedByBack: true, Interactable: true, IsActive: true } back)
            {
                return back;
            }
        }

        return null;
    }

    private void Step(int by)
    {
        Visible = true;
        SortInReadingOrder();
        var count = layer.Count;
        var at = Focused is null ? (by > 0 ? -1 : count) : layer.IndexOf(Focused);
        for (var tried = 0; tried < count; tried++)
        {
            at = (((at + by) % count) + count) % count;
            if (layer[at].Interactable)
            {
                Focused = layer[at];
                return;
            }
        }
    }

    /// <summary>
    /// To the nearest interactable button the asked way, sideways steps counting double; with none that way, round to
    /// the far end of the same row or column. A button further aside than ahead is not that way: at the end of a row,
    /// Right goes round the row rather than up to a corner button.
    /// </summary>
    private void Move(Vector2 direction)
    {
        Visible = true;
        if (Focused is null)
        {
            Step(+1);
            return;
        }

        var from = Focused.ScreenRect.Center;
        Button? ahead = null;
        Button? around = null;
        var bestAhead = float.MaxValue;
        var bestAround = float.MaxValue;
        foreach (var button in layer)
        {
            if (button == Focused || !button.Interactable)
            {
                continue;
            }

            var offset = button.ScreenRect.Center - from;
            var along = Vector2.Dot(offset, direction);
            var sideways = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            if (along > 1f && along >= sideways)
            {
                var score = along + (SidewaysWeight * sideways);
                if (score < bestAhead)
                {
                    (ahead, bestAhead) = (button, score);
                }
            }
            else
            {
                // The farthest back in line: sideways first, then the length of the way round.
                var score = (SidewaysWeight * sideways) + along;
                if (score < bestAround)
                {
                    (around, bestAround) = (button, score);
                }
            }
        }

        Focused = ahead ?? around ?? Focused;
    }

    private void SortInReadingOrder()
    {
        // Insertion sort: stable, allocation-free, and a screen has a few dozen buttons at most.
        for (var i = 1; i < layer.Count; i++)
        {
            var button = layer[i];
            var rect = button.ScreenRect;
            var j = i - 1;
            while (j >= 0 && ReadsAfter(layer[j].ScreenRect, rect))
            {
                layer[j + 1] = layer[j];
                j--;
            }

            layer[j + 1] = button;
        }
    }

    // Screen y grows upwards: a higher row reads first, then left to right.
    private static bool ReadsAfter(RectF a, RectF b)
    {
        var rowGap = a.Center.Y - b.Center.Y;
        var tolerance = RowTolerance * MathF.Min(a.Height, b.Height);
        return MathF.Abs(rowGap) > tolerance ? rowGap < 0f : a.Center.X > b.Center.X;
    }

    private void Click(Button button, string how)
    {
        try
        {
            button.Click();
        }
        catch (Exception e)
        {
            world.Log.Error(e, $"{how} on '{button.Entity.Name}'");
        }
    }
}
