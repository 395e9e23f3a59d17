// Needs the window backend: compiled when the test project references Meadow.Engine.Desktop and defines MEADOW_DESKTOP.
#if MEADOW_DESKTOP
using Meadow.Engine.Desktop;

namespace Meadow.Host.Tests.Fsm.Demos;

/// <summary>A fact that needs a display; skipped with a message when there is none (CI runs it under xvfb-run).</summary>
public sealed class DemoWindowFactAttribute : FactAttribute
{
    public DemoWindowFactAttribute()
    {
        if (!DesktopWindow.IsDisplayAvailable)
        {
            Skip = "No display (DISPLAY is not set): the demo screenshots need one; run them under xvfb-run -a.";
        }
    }
}
#endif
