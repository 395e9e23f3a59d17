using System.Runtime.InteropServices;

namespace Meadow.Engine.Desktop;

/// <summary>
/// Checks that the X display named by DISPLAY accepts a connection. The window library aborts the process when it
/// cannot open the display, so the window asks first and throws a plain error instead.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    /// <summary>
    /// Null when <paramref name="display"/> (DISPLAY when not given) opens, or when X itself cannot be loaded, so
    /// the window library reports on its own; otherwise why it does not.
    /// </summary>
    public static string? Problem(string? display = null)
    {
        display ??= Environment.GetEnvironmentVariable("DISPLAY") ?? "";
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

        _ = XCloseDisplay(connection);
        return null;
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);
}
