using Meadow.App;
using Meadow.Engine;
using Meadow.Engine.Desktop;
using Meadow.Engine.Desktop.Audio;
using Meadow.Engine.Media;

// Meadow's entry point: a window by default (Raylib), or --headless with the null renderer. --frames N stops after
// N frames; --screenshot PATH writes a PNG of the last frame (window only). The log goes to stdout and to
// logs/meadow.log under the data folder. Settings: meadow.settings.json beside the App and MEADOW_ environment variables (AppSettings).
AppArguments arguments;
try
{
    arguments = AppArguments.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

// Ctrl+C and SIGTERM: at once until the frame loop runs, then a clean stop through the loop with 130 or 143.
using var signals = new StopSignals();

// The log file catches everything from here on, start-up lines and failures included.
var options = new PlayerOptions();
string logPath = Path.Combine(options.PersistentDataPath, "logs", "meadow.log");
using var fileLog = new FileLogSink(logPath);
var bootLog = new Logger();
bootLog.AddSink(new ConsoleLogSink());
bootLog.AddSink(fileLog);
AppDomain.CurrentDomain.UnhandledException += (_, e) => bootLog.Error($"Meadow stopped on an unexpected failure: {e.ExceptionObject}");

AppSettings settings;
try
{
    settings = AppSettings.Load();
}
catch (InvalidDataException e)
{
    bootLog.Error(e.Message);
    return 2;
}

SceneDefinition? demo = null;
if (arguments.Demo is { } demoName)
{
    demo = DemoLauncher.Find(demoName);
    if (demo is null)
    {
        bootLog.Error($"Unknown demo '{demoName}'. Demos: {string.Join(", ", DemoLauncher.Names)}.");
        return 2;
    }
}

// The boot road's settings (bundle key, manifest key, content server; the local one by default) are checked here;
// the local content builds and its server starts in the background while the window opens, and the first scene
// waits for both.
BootRoad? started = null;
if (demo is null)
{
    try
    {
        started = BootRoad.Begin(settings, options.PersistentDataPath, bootLog);
    }
    catch (Exception e) when (BootFailure(e) is { } code)
    {
        return code;
    }
}

await using BootRoad? road = started;
if (road?.BuiltinRoot is not null)
{
    options = options with { BuiltinContentPath = road.BuiltinRoot };
}

ScriptedInput? scripted = arguments.Presses.Count > 0 ? new ScriptedInput() : null;
if (scripted is not null)
{
    options = options with { Input = scripted };
}

DesktopRunner runner;
try
{
    runner = new DesktopRunner(
        arguments.Headless ? null : new DesktopWindowOptions { Title = settings.WindowTitle, Width = settings.WindowWidth, Height = settings.WindowHeight },
        options,
        bootLog);
}
catch (InvalidOperationException e) when (!arguments.Headless)
{
    bootLog.Error($"The window did not open: {e.Message}");
    return 1;
}

using var _ = runner;
signals.StopWith(runner.RequestStop);
Player player = runner.Player;
player.Logger.AddSink(new ConsoleLogSink());
player.Logger.AddSink(fileLog);
player.Logger.Info($"Meadow starting ({(arguments.Headless ? "headless" : "window")}), data in {options.PersistentDataPath}; {settings.Describe()}");
if (arguments.ScreenshotPath is not null && runner.Window is null)
{
    player.Logger.Warning("--screenshot needs the window; no screenshot is taken in headless mode.");
}

if (runner.Window is not null)
{
    AudioOutput.Of(player).UseDevice(RaylibAudioDevice.TryCreate(player.Logger));
}

if (road is not null)
{
    try
    {
        // Blocking: the player and the window belong to this thread, which an await could leave.
        road.Ready.GetAwaiter().GetResult();
    }
    catch (Exception e) when (BootFailure(e) is { } code)
    {
        return code;
    }
}

string? missingCopy = demo is null ? BuiltinCopy.Problem(options.BuiltinContentPath) : null;
if (missingCopy is not null)
{
    bootLog.Error(missingCopy);
    if (arguments.Headless)
    {
        return 1;
    }
}

if (arguments.Offline)
{
    player.Application.ReachabilityOverride = NetworkReachability.NotReachable;
    player.Logger.Info("--offline: the device reports no network, so the road runs from the built-in copy.");
}

using var presses = new ScriptedPresses(player, arguments.Presses, scripted);
if (missingCopy is not null)
{
    demo = BuiltinCopy.Scene(missingCopy);
}

if (demo is not null)
{
    player.Scenes.AddToBuild(demo);
    player.Scenes.LoadScene(demo.Path);
}
else
{
    FirstScene.Register(player);
    player.Scenes.LoadScene(0);
}

int frames = runner.Run(arguments.Frames, arguments.ScreenshotPath);
player.Logger.Info($"Meadow stopped after {frames} frames{(signals.SignalName is { } signal ? " on " + signal : "")}");
int exitCode = signals.ExitCode != 0 ? signals.ExitCode : player.Application.ExitCode;
runner.Dispose();
return exitCode;

// A wrong setting stops with 2, a road that cannot start with 1 (both logged); anything else is not ours to catch.
int? BootFailure(Exception e)
{
    switch (e)
    {
        case InvalidDataException:
            bootLog.Error(e.Message);
            return 2;
        case IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException:
            bootLog.Error($"The boot road could not start: {e.Message}");
            return 1;
        default:
            return null;
    }
}
