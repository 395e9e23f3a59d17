using System.Runtime.InteropServices;

namespace Meadow.Engine.Desktop;

/// <summary>
/// Checks that the X display accepts a connection before the window library is asked: that library aborts the
/// process when it cannot open the display, so the window throws a plain error instead. The first connection that
/// opens is kept for the life of the process: an X server resets when its last client leaves, and a window opened
/// while it resets (the next one, right after a window closed) would fail to connect.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";
    private static readonly Lock s_gate = new();
    private static nint s_held;

    /// <summary>Null when DISPLAY opens, or when X itself cannot be loaded (the window library then reports on its own); otherwise why not.</summary>
    public static string? Check() => Probe(Environment.GetEnvironmentVariable("DISPLAY") ?? "", hold: true);

    /// <summary>As <see cref="Check"/> for <paramref name="display"/>, keeping no connection.</summary>
    internal static string? Problem(string display) => Probe(display, hold: false);

    private static string? Probe(string display, bool hold)
    {
        if (display.Length == 0)
        {
            return "DISPLAY is not set: the window needs an X display (run under xvfb-run, or use --headless).";
        }

        nint connection;
        try
        {
            connection = XOpenDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        if (connection == 0)
        {
            return $"The X display {display} could not be opened: is its X server (Xvfb under xvfb-run) running? Or use --headless.";
        }

        lock (s_gate)
        {
            if (hold && s_held == 0)
            {
                s_held = connection;
                return null;
            }
        }

        _ = XCloseDisplay(connection);
        return null;
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);
}
