using System.Diagnostics;

namespace Meadow.Engine.Desktop;

/// <summary>
/// Runs a player on the desktop, in a <see cref="DesktopWindow"/> or headless. It stands on
/// <see cref="HeadlessHost"/> (the manual clock) and wires the window's renderer, input and size into it; the App
/// drives it in real time with <see cref="Run"/>, window tests step <see cref="Host"/> by hand and take a
/// <see cref="Screenshot"/>. Create, run and dispose on the main thread; <see cref="RequestStop"/> may come from
/// any thread (a signal handler).
/// </summary>
public sealed class DesktopRunner : IDisposable
{
    private volatile bool _stopRequested;

    /// <summary>
    /// Opens a window of <paramref name="window"/> (none when null: headless) and a host over
    /// <paramref name="options"/> drawing into it; the window's input is used unless the options bring their own.
    /// Throws <see cref="InvalidOperationException"/> when the window does not open.
    /// </summary>
    public DesktopRunner(DesktopWindowOptions? window, PlayerOptions? options = null, Logger? log = null, double frameSeconds = 1.0 / 60.0)
    {
        options ??= new PlayerOptions();
        if (window is not null)
        {
            Window = new DesktopWindow(window, log);
            try
            {
                Window.Open();
            }
            catch
            {
                Window.Dispose();
                throw;
            }

            options = options with { Renderer = Window.Renderer, Input = options.Input ?? Window.Input };
        }

        Host = new HeadlessHost(options, frameSeconds);
        if (Window is not null)
        {
            Host.Player.Screen.SetSize(Window.Width, Window.Height);
        }
    }

    /// <summary>The window, or null when headless.</summary>
    public DesktopWindow? Window { get; }

    public HeadlessHost Host { get; }

    public Player Player => Host.Player;

    /// <summary>Asks <see cref="Run"/> to end after one last frame, as closing the window does. Any thread.</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>
    /// Steps frames of the host's fixed clock in real time, so that network waits see wall time pass alongside
    /// frame time, until the application quits, the window is closed, <see cref="RequestStop"/> is called or
    /// <paramref name="frames"/> frames have run. The last frame writes a PNG to <paramref name="screenshotPath"/>
    /// (window only). Returns the number of frames run.
    /// </summary>
    public int Run(int? frames = null, string? screenshotPath = null)
    {
        var clock = Stopwatch.StartNew();
        int frame = 0;
        bool closing = false;
        while (!Player.Application.IsQuitting && (frames is null || frame < frames))
        {
            closing |= _stopRequested || (Window?.CloseRequested ?? false);
            bool last = closing || frame == frames - 1;
            if (last && Window is not null && screenshotPath is not null)
            {
                Window.Renderer.RequestScreenshot(screenshotPath);
            }

            Host.Step();
            frame++;
            if (closing)
            {
                break;
            }

            TimeSpan wait = TimeSpan.FromSeconds(frame * Host.FrameSeconds) - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
        }

        return frame;
    }

    /// <summary>Steps one frame that writes a PNG of what it draws to <paramref name="path"/>.</summary>
    public void Screenshot(string path)
    {
        if (Window is null)
        {
            throw new InvalidOperationException("Screenshots need the window; this runner is headless.");
        }

        Window.Renderer.RequestScreenshot(path);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        Window?.Dispose();
    }
}
