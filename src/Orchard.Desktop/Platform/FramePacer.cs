namespace Orchard.Desktop.Platform;

/// <summary>
/// Keeps the window's frames to a steady rate by waiting out what is left of each frame. The wait is taken from a
/// monotonic clock and never exceeds one frame: a clock stepped backwards (a virtual machine resumed, a clock
/// fixed by hand) gives a frame with no wait rather than a window that stands still for as long as the step.
/// </summary>
internal sealed class FramePacer(double frameSeconds, Func<double> now)
{
    private double? lastEnd;

    /// <summary>How long to wait now, at the end of a frame, to keep the rate: from 0 to one frame.</summary>
    public double WaitAfterFrame()
    {
        var at = now();
        var elapsed = lastEnd is { } last ? at - last : frameSeconds;
        var wait = Math.Clamp(frameSeconds - elapsed, 0, frameSeconds);
        lastEnd = at + wait;
        return wait;
    }
}
