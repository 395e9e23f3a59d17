using System.Globalization;
using Meadow.Engine;
using Meadow.Engine.Desktop;
using Meadow.Engine.Desktop.Audio;
using Meadow.Engine.Media;

namespace Meadow.App.Benchmarks;

/// <summary>
/// A paced run of an empty 1280 x 720 window with the sound device open (the App's audio set-up), printing the CPU
/// the threads the device started used, as a share of one core. Needs a display: run under xvfb-run.
/// </summary>
public static class AudioThreadRun
{
    public static int Run(double seconds)
    {
        string data = Directory.CreateTempSubdirectory("meadow-audio-bench-").FullName;
        try
        {
            using var runner = new DesktopRunner(new DesktopWindowOptions { Width = 1280, Height = 720 }, new PlayerOptions { PersistentDataPath = data });
            HashSet<int> before = [.. Threads()];
            AudioOutput.Of(runner.Player).UseDevice(RaylibAudioDevice.TryCreate(runner.Player.Logger));
            int[] audio = [.. Threads().Where(t => !before.Contains(t))];
            if (audio.Length == 0 || AudioOutput.Of(runner.Player).Device is not RaylibAudioDevice)
            {
                Console.Error.WriteLine("No sound device opened: nothing to measure.");
                return 1;
            }

            double start = audio.Sum(CpuSeconds);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            runner.Run((int)Math.Round(seconds / runner.Host.FrameSeconds));
            double wall = clock.Elapsed.TotalSeconds;
            double used = audio.Sum(CpuSeconds) - start;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"audio threads ({audio.Length}): {used:F2} s of CPU in {wall:F1} s = {100 * used / wall:F1}% of a core"));
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static IEnumerable<int> Threads() =>
        Directory.EnumerateDirectories("/proc/self/task").Select(d => int.Parse(Path.GetFileName(d), CultureInfo.InvariantCulture));

    // utime + stime of one thread (fields 14 and 15 of its stat line, after the parenthesised name), in seconds.
    private static double CpuSeconds(int thread)
    {
        string stat;
        try
        {
            stat = File.ReadAllText($"/proc/self/task/{thread}/stat");
        }
        catch (IOException)
        {
            return 0;
        }

        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }
}
