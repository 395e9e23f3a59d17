using Meadow.Engine.Media;

namespace Meadow.Testing;

/// <summary>
/// Facts and theories that decode real video through ffmpeg. Without ffmpeg they are skipped with a message, unless
/// MEADOW_REQUIRE_FFMPEG=1 (CI sets it): then they run and fail.
/// </summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute() => Skip = FfmpegTests.SkipReason;
}

/// <inheritdoc cref="FfmpegFactAttribute"/>
public sealed class FfmpegTheoryAttribute : TheoryAttribute
{
    public FfmpegTheoryAttribute() => Skip = FfmpegTests.SkipReason;
}

public static class FfmpegTests
{
    /// <summary>Test classes that start ffmpeg run one at a time, so each can check that none of its decoders is left running.</summary>
    public const string Collection = "ffmpeg";

    /// <summary>60 frames of pedestrians, 640x480 at 10 fps (H.264), cut from the OpenCV example video vtest.avi.</summary>
    public static string Clip { get; } = Path.Combine(AppContext.BaseDirectory, "fixtures", "video", "walkers-640x480.mp4");

    public const int ClipWidth = 640;

    public const int ClipHeight = 480;

    public const int ClipFrames = 60;

    internal static string? SkipReason =>
        FfmpegTools.IsAvailable || Environment.GetEnvironmentVariable("MEADOW_REQUIRE_FFMPEG") == "1"
            ? null
            : "ffmpeg is not installed (scripts/setup.sh installs it); set MEADOW_REQUIRE_FFMPEG=1 to fail instead of skipping.";

    /// <summary>How long a real-time wait on a decoder may take: decoders start on threads of their own, unbound to the manual clock.</summary>
    public static TimeSpan Patience { get; } = TimeSpan.FromMinutes(1);

    /// <summary>ffmpeg and ffprobe processes started by this test process that are still running.</summary>
    public static IReadOnlyList<int> RunningDecoders()
    {
        var found = new List<int>();
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            try
            {
                // "pid (comm) state ppid ...": comm may hold spaces, so read after the last ')'.
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                int close = stat.LastIndexOf(')');
                string comm = stat[(stat.IndexOf('(') + 1)..close];
                string[] rest = stat[(close + 2)..].Split(' ');
                if (comm is "ffmpeg" or "ffprobe" && rest[0] != "Z" && int.Parse(rest[1], System.Globalization.CultureInfo.InvariantCulture) == Environment.ProcessId)
                {
                    found.Add(int.Parse(Path.GetFileName(dir), System.Globalization.CultureInfo.InvariantCulture));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                // Not a process, or gone meanwhile.
            }
        }

        return found;
    }
}
