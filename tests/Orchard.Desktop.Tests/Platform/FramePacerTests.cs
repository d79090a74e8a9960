/*
 * Feeds FramePacer a scripted clock and compares the waits it asks for with the expected ones, for
 * quick frames, slow frames and a clock that jumps back.
 */
using Orchard.Desktop.Platform;

namespace Orchard.Desktop.Tests;

public sealed class FramePacerTests
{
    public static TheoryData<string, double[], double[]> Frames => new()
    {
        // Each clock reading is taken at a frame's end; each wait is what the pacer asks for then.
        { "a quick frame waits out the rest", [0, 0.005], [0, 0.015] },
        { "a slow frame waits for nothing", [0, 0.05], [0, 0] },
        { "a clock stepped back six minutes waits no longer than a frame", [400, 40, 40.04], [0, 0.02, 0] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Waits_stay_within_one_frame_whatever_the_clock_does(string what, double[] readings, double[] waits)
    {
        var at = 0;
        // The lambda captures at itself, so moving the loop on also moves the clock to the next
        // reading.
        var pacer = new FramePacer(0.02, () => readings[at]);

        var asked = new List<double>();
        for (; at < readings.Length; at++)
        {
            // Rounded because 0.02 - 0.005 need not equal 0.015 exactly in binary.
            asked.Add(Math.Round(pacer.WaitAfterFrame(), 6));
        }

        Assert.True(waits.SequenceEqual(asked), $"{what}: {string.Join(", ", asked)}");
    }
}
