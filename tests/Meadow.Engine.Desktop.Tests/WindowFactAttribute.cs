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

/// <summary>A theory that needs a display, skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DesktopWindow.IsDisplayAvailable)
        {
            Skip = "No display (DISPLAY is not set): the window test needs one; run it under xvfb-run -a.";
        }
    }
}

/// <summary>Raylib has one window per process: tests that open it run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
