namespace Orchard.Desktop.Tests;

/// <summary>A table of cases that needs a display; skipped (not failed) where there is none.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.DisplayAvailable)
        {
            Skip = "No display: run the tests under xvfb-run (bash .ci/run does).";
        }
    }
}
