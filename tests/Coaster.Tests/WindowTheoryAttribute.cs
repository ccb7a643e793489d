using Engine;

namespace Coaster.Tests;

/// <summary>A table of tests that open a real window; skipped where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowHost.HasDisplay)
        {
            Skip = "Needs a display for the window (run under Xvfb, as .ci/run does).";
        }
    }
}
