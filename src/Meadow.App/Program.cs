using System.Diagnostics;
using Meadow.App;
using Meadow.Engine;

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

var options = new PlayerOptions();
using var host = new HeadlessHost(options);
Player player = host.Player;
player.Logger.AddSink(new ConsoleLogSink());
using var fileLog = new FileLogSink(Path.Combine(options.PersistentDataPath, "logs", "meadow.log"));
player.Logger.AddSink(fileLog);
player.Logger.Info($"Meadow starting ({(arguments.Headless ? "headless" : "window")}), data in {options.PersistentDataPath}");

FirstScene.Register(player);
player.Scenes.LoadScene(0);

// Headless runs step a fixed 60 Hz clock in real time so network waits see wall time pass alongside frame time.
var clock = Stopwatch.StartNew();
int frame = 0;
while (!player.Application.IsQuitting && (arguments.Frames is null || frame < arguments.Frames))
{
    host.Step();
    frame++;
    TimeSpan due = TimeSpan.FromSeconds(frame * host.FrameSeconds);
    TimeSpan wait = due - clock.Elapsed;
    if (wait > TimeSpan.Zero)
    {
        Thread.Sleep(wait);
    }
}

player.Logger.Info($"Meadow stopped after {frame} frames");
return player.Application.ExitCode;
