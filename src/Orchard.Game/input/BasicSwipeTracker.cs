using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Turns a quick single-touch flick into up, down, left or right, raising one static flag for the frame it is
/// recognised in. The arrow keys can stand in for flicks.
/// </summary>
public sealed class BasicSwipeTracker : Component
{
    public const float MAX_SWIPE_TIME = 0.5f;

    /// <summary>In screen widths, on both axes.</summary>
    public const float MIN_SWIPE_DISTANCE = 0.17f;

    public static bool swipedRight;
    public static bool swipedLeft;
    public static bool swipedUp;
    public static bool swipedDown;

    public bool debugWithArrowKeys = true;

    private Vector2 startPos;
    private float startTime;

    protected override void OnFrame()
    {
        swipedRight = false;
        swipedLeft = false;
        swipedUp = false;
        swipedDown = false;
        var input = World.Input;
        if (input.TouchCount > 0 && !ReadTouch(input.GetTouch(0)))
        {
            return;
        }

        if (debugWithArrowKeys)
        {
            swipedDown = swipedDown || input.WasKeyPressed(Key.Down);
            swipedUp = swipedUp || input.WasKeyPressed(Key.Up);
            swipedRight = swipedRight || input.WasKeyPressed(Key.Right);
            swipedLeft = swipedLeft || input.WasKeyPressed(Key.Left);
        }
    }

    /// <summary>False when a rejected flick ends the frame's work.</summary>
    private bool ReadTouch(TouchPoint touch)
    {
        var now = (float)World.Clock.Time;
        var width = (float)World.Screen.Width;

        // Both axes in screen widths, so a vertical flick needs the same length as a sideways one.
        var position = touch.Position / width;
        if (touch.Phase == TouchPhase.Began)
        {
            startPos = position;
            startTime = now;
        }

        if (touch.Phase != TouchPhase.Ended)
        {
            return true;
        }

        if (now - startTime > MAX_SWIPE_TIME)
        {
            World.Log.Warning("Swipe took too long");
            return false;
        }

        var v = position - startPos;
        if (v.Length() < MIN_SWIPE_DISTANCE)
        {
            World.Log.Warning("Swipe was too short");
            return false;
        }

        if (MathF.Abs(v.X) > MathF.Abs(v.Y))
        {
            if (v.X > 0f)
            {
                swipedRight = true;
                World.Log.Info("Swiped Right");
            }
            else
            {
                swipedLeft = true;
                World.Log.Info("Swiped Left");
            }
        }
        else if (v.Y > 0f)
        {
            swipedUp = true;
            World.Log.Info("Swiped Up");
        }
        else
        {
            swipedDown = true;
            World.Log.Info("Swiped Down");
        }

        return true;
    }
}
