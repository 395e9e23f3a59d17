using System.Diagnostics;
using System.Globalization;

namespace Meadow.Engine.Media;

/// <summary>
/// Finds the ffmpeg and ffprobe programs on PATH (Debian package ffmpeg) and runs them with argument lists, never
/// through a shell, so a file or device name cannot change the command. Nothing requires them: callers check
/// <see cref="IsAvailable"/>.
/// </summary>
public static class FfmpegTools
{
    private static readonly Lazy<string?> s_ffmpeg = new(() => Find("ffmpeg"));
    private static readonly Lazy<string?> s_ffprobe = new(() => Find("ffprobe"));

    public static string? FfmpegPath => s_ffmpeg.Value;

    public static string? FfprobePath => s_ffprobe.Value;

    public static bool IsAvailable => FfmpegPath is not null && FfprobePath is not null;

    /// <summary>What ffprobe says of a file's first video stream.</summary>
    public readonly record struct ProbeResult(int Width, int Height, double FrameRate, long FrameCount);

    public static ProbeResult Probe(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string probe = FfprobePath ?? throw new InvalidOperationException("ffprobe was not found on PATH; install the ffmpeg package to read video files.");
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("The video file does not exist.", path);
        }

        var info = new ProcessStartInfo(probe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in (string[])["-v", "error", "-select_streams", "v:0", "-count_packets", "-show_entries",
                     "stream=width,height,r_frame_rate,nb_frames,nb_read_packets", "-of", "default=noprint_wrappers=1", FileArgument(path)])
        {
            info.ArgumentList.Add(a);
        }

        using Process process = Process.Start(info) ?? throw new InvalidOperationException("ffprobe could not be started.");
        Task<string> errorText = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        string error = errorText.GetAwaiter().GetResult();
        if (process.ExitCode != 0)
        {
            throw new InvalidDataException($"ffprobe could not read '{path}': {error.Trim()}");
        }

        var values = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(static l => l.Split('=', 2))
            .Where(static p => p.Length == 2)
            .DistinctBy(static p => p[0])
            .ToDictionary(static p => p[0], static p => p[1]);
        int width = ParseInt(values, "width");
        int height = ParseInt(values, "height");
        double rate = ParseRate(values.GetValueOrDefault("r_frame_rate", "0/0"));
        long count = ParseLong(values, "nb_read_packets");
        if (width <= 0 || height <= 0 || rate <= 0 || count <= 0)
        {
            throw new InvalidDataException($"'{path}' has no usable video stream ({width}x{height}, {rate} fps, {count} frames).");
        }

        // A file cut short keeps a header that promises more pictures than are there.
        long promised = ParseLong(values, "nb_frames");
        if (promised > count)
        {
            string reason = error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? string.Empty;
            throw new InvalidDataException($"'{path}' is cut short: its header promises {promised} frames, {count} are there. {reason}".TrimEnd());
        }

        return new ProbeResult(width, height, rate, count);
    }

    /// <summary>
    /// Starts ffmpeg writing raw RGBA pictures of <paramref name="width"/> x <paramref name="height"/>, bottom row first,
    /// to its standard output. <paramref name="errors"/> gives the last lines it printed on standard error.
    /// </summary>
    internal static Process StartRawVideo(IEnumerable<string> inputArguments, int width, int height, out Func<string> errors)
    {
        string ffmpeg = FfmpegPath ?? throw new InvalidOperationException("ffmpeg was not found on PATH; install the ffmpeg package to read video files and cameras.");
        var info = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("-v");
        info.ArgumentList.Add("error");
        info.ArgumentList.Add("-nostdin");
        foreach (string a in inputArguments)
        {
            info.ArgumentList.Add(a);
        }

        // Scale to the promised size and flip so rows arrive bottom first, as engine textures store them.
        foreach (string a in (string[])["-vf", string.Create(CultureInfo.InvariantCulture, $"scale={width}:{height},vflip"), "-f", "rawvideo", "-pix_fmt", "rgba", "-"])
        {
            info.ArgumentList.Add(a);
        }

        Process process = Process.Start(info) ?? throw new InvalidOperationException("ffmpeg could not be started.");
        var lines = new Queue<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not { Length: > 0 } line)
            {
                return;
            }

            lock (lines)
            {
                lines.Enqueue(line);
                if (lines.Count > 8)
                {
                    lines.Dequeue();
                }
            }
        };
        process.BeginErrorReadLine();
        errors = () =>
        {
            lock (lines)
            {
                return string.Join('\n', lines);
            }
        };
        return process;
    }

    /// <summary>The argument that names <paramref name="path"/> as a local file, whatever its name looks like (a leading '-', a "proto:" prefix).</summary>
    internal static string FileArgument(string path) => "file:" + Path.GetFullPath(path);

    internal static bool ReadExactly(Stream stream, Span<byte> buffer)
    {
        int read = 0;
        while (read < buffer.Length)
        {
            int n = stream.Read(buffer[read..]);
            if (n <= 0)
            {
                return false;
            }

            read += n;
        }

        return true;
    }

    /// <summary>Ends <paramref name="process"/> (and anything it started) and waits for it; the caller disposes it.</summary>
    internal static void Kill(Process? process)
    {
        if (process is null)
        {
            return;
        }

        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            process.WaitForExit();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    private static int ParseInt(Dictionary<string, string> values, string key) => (int)Math.Clamp(ParseLong(values, key), 0, int.MaxValue);

    // Zero for a missing or unknown ("N/A") value.
    private static long ParseLong(Dictionary<string, string> values, string key) =>
        values.TryGetValue(key, out string? v) && long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) ? n : 0;

    private static double ParseRate(string text)
    {
        string[] parts = text.Split('/');
        if (parts.Length == 2 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double num)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double den) && den > 0)
        {
            return num / den;
        }

        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double r) ? r : 0;
    }

    private static string? Find(string program)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        foreach (string dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, OperatingSystem.IsWindows() ? program + ".exe" : program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
