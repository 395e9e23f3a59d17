using Meadow.Engine.Fonts;
using Raylib_cs;
using Font = Meadow.Engine.Fonts.Font;

namespace Meadow.Engine.Desktop;

/// <summary>
/// The desktop backend. Tour: this window (Raylib over GLFW/OpenGL 3.3) owns the GL context; its
/// <see cref="Renderer"/> draws 3D meshes and the UI draw list and takes screenshots, its <see cref="Input"/> maps
/// keyboard, mouse, typed text and focus into the engine's input frame, <see cref="Shaders"/> holds GLSL 330 shaders
/// by material shader name, and <see cref="Fonts"/> is the glyph atlas over the font chain that
/// <see cref="FontLocator"/> finds (DejaVu Sans, then Droid Sans Fallback), installed as the engine's default font.
/// Create, open, drive frames and dispose on one thread: the main thread.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private readonly DesktopWindowOptions _options;
    private readonly Logger _log;
    private bool _open;
    private Font? _previousDefault;

    public DesktopWindow(DesktopWindowOptions? options = null, Logger? log = null)
    {
        _options = options ?? new DesktopWindowOptions();
        _log = log ?? Logger.Global;
        Shaders = new ShaderLibrary(_log);
        Renderer = new RaylibRenderer(Shaders);
    }

    /// <summary>True when a display looks available (on Linux: DISPLAY or WAYLAND_DISPLAY is set).</summary>
    public static bool IsDisplayAvailable =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public RaylibRenderer Renderer { get; }

    public RaylibInputSource Input { get; } = new();

    public ShaderLibrary Shaders { get; }

    public FontChainFace? Fonts { get; private set; }

    public bool IsOpen => _open;

    /// <summary>True once the user asked to close the window.</summary>
    public bool CloseRequested => _open && Raylib.WindowShouldClose();

    public int Width => _open ? Raylib.GetScreenWidth() : _options.Width;

    public int Height => _open ? Raylib.GetScreenHeight() : _options.Height;

    /// <summary>Opens the window and loads the font chain; throws when no display or no font is available.</summary>
    public void Open()
    {
        if (_open)
        {
            return;
        }

        if (!IsDisplayAvailable)
        {
            throw new InvalidOperationException("No display: set DISPLAY (or run under xvfb-run), or use --headless.");
        }

        if (OperatingSystem.IsLinux() && X11Display.Check() is { } problem)
        {
            throw new InvalidOperationException(problem);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3 context?).");
        }

        _open = true;

        // Escape belongs to the UI (cancel), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (_options.TargetFps > 0)
        {
            Raylib.SetTargetFPS(_options.TargetFps);
        }

        IReadOnlyList<string> chain = FontLocator.FindChain();
        Fonts = new FontChainFace(chain, _log);
        _previousDefault = Font.Default;
        Font.Default = new Font("Default", Fonts);
        _log.Info($"Window {Width}x{Height} open; fonts: {string.Join(", ", Fonts.FacePaths)}");
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        Renderer.Dispose();
        Input.Dispose();
        Shaders.Dispose();

        // The atlas dies with the GL context: texts made later must not reach it.
        if (_previousDefault is not null && ReferenceEquals(Font.Default.Face, Fonts))
        {
            Font.Default = _previousDefault;
        }

        Fonts?.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}
