using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The first time the character comes near a teleporter pad, a short note over the pad says what it does. It shows
/// once for the player, ever: that it has been shown is kept in the preference store.
/// </summary>
public sealed class TeleporterHint : Component
{
    public const string ShownKey = "TeleporterHintShown";

    /// <summary>Ground distance from a pad's middle at which it counts as near.</summary>
    public const float NearDistance = 2.4f;

    /// <summary>Ground distance from the pad at which the note goes before its time.</summary>
    public const float LeaveDistance = 4f;

    public const float ShowSeconds = 3.5f;

    /// <summary>Reference units between the pad as drawn and the note's middle.</summary>
    public const float Lift = 190f;

    /// <summary>The note, hidden until it is shown.</summary>
    public Widget note = null!;

    private readonly List<Teleporter> pads = [];
    private LevelManager? padsOf;
    private Teleporter? near;
    private float left;

    public bool IsShowing => left > 0f;

    protected override void OnAfterFrame()
    {
        if (left > 0f)
        {
            // It goes when its time is up, and when the player leaves the pad behind (a jump away included).
            left -= World.Clock.RealDelta;
            if (left <= 0f || near is not { IsDestroyed: false } pad || !IsNear(pad, LeaveDistance) || !Place(pad))
            {
                Hide();
            }

            return;
        }

        if (World.Preferences.GetInt(ShownKey) != 0
            || PlayerController.Instance is not { controlsEnabled: true, canWinOrlose: true }
            || LevelManager.Instance is not { } level)
        {
            return;
        }

        if (padsOf != level)
        {
            padsOf = level;
            World.FindAll(pads);
        }

        foreach (var candidate in pads)
        {
            if (IsNear(candidate, NearDistance) && Place(candidate))
            {
                Show(candidate);
                return;
            }
        }
    }

    private static bool IsNear(Teleporter pad, float distance)
    {
        var offset = pad.Entity.Position - PlayerController.Instance.Entity.Position;
        return new Vector2(offset.X, offset.Z).Length() < distance;
    }

    private void Show(Teleporter pad)
    {
        near = pad;
        left = ShowSeconds;
        note.Entity.SetActive(true);
        World.Preferences.SetInt(ShownKey, 1);
        World.Preferences.Flush();
    }

    private void Hide()
    {
        left = 0f;
        near = null;
        note.Entity.SetActive(false);
    }

    // Over the pad as drawn, kept inside the picture and below the timer and the objective card.
    private bool Place(Teleporter pad)
    {
        if (World.MainCamera is not { } camera)
        {
            return false;
        }

        var scale = Canvas.ScaleFor(World.Screen);
        var screen = camera.WorldToScreen(pad.Entity.Position);
        var middle = new Vector2(World.Screen.Width, World.Screen.Height) * 0.5f;
        var at = ((new Vector2(screen.X, screen.Y) - middle) / scale) + new Vector2(0f, Lift);
        var room = (new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) - note.Size) * 0.5f;
        note.Offset = new Vector2(Math.Clamp(at.X, -room.X, room.X), Math.Clamp(at.Y, -room.Y, room.Y - OffScreenPointer.TopBandHeight));
        return true;
    }
}
