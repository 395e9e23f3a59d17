using Meadow.Engine.Desktop;

namespace Meadow.Engine.Desktop.Tests;

/// <summary>A fact that needs a display; skipped with a message when there is none (CI runs it under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopWindow.IsDisplayAvailable)
        {
            Skip = "No display (DISPLAY is not set): the window smoke test needs one; run it under xvfb-run -a.";
        }
    }
}
