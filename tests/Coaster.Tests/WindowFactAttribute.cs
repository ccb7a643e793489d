using Engine;

namespace Coaster.Tests;

/// <summary>A test that opens a real window; skipped where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.HasDisplay)
        {
            Skip = "Needs a display for the window (run under Xvfb, as .ci/run does).";
        }
    }
}
