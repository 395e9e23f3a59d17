/*
 * Times the decoding of one short clip in two ways and reports both per picture. Setup finds the
 * clip, checks its shape and creates a texture of its size. The baseline starts ffmpeg and waits
 * for it to exit, while DecodeToTexture opens a decoder, reads the pictures in order into the
 * texture's own pixels and applies each. FpsConfig adds a column that turns the resulting mean
 * into a rate.
 */
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Meadow.Engine.Graphics;
using Meadow.Engine.Media;

namespace Meadow.Engine.Benchmarks;

/// <summary>
/// The 640x480 test clip (60 frames, H.264) decoded through the engine's ffmpeg decoder and handed to a texture
/// (copy and <c>Apply</c>), against the ffmpeg command line decoding the same clip through the same filters to
/// /dev/null. One invocation is the whole clip, process start included; the fps column is pictures per second.
/// Needs ffmpeg; run from the repository (the clip is found above the working folder).
/// </summary>
[Config(typeof(FpsConfig))]
public class VideoDecodeBenchmark
{
    /// <summary>
    /// Divides the time of an invocation and bounds the decode loop, so it must equal the clip's
    /// real picture count.
    /// </summary>
    private const int Frames = 60;

    private HeadlessHost _host = null!;
    private VideoClip _clip = null!;
    private string _path = null!;
    private Texture2D _texture = null!;

    [GlobalSetup]
    public void Setup()
    {
        _path = FindClip();
        _host = new HeadlessHost(new PlayerOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "meadow-bench") });
        _clip = VideoClip.FromFile(_path);
        // A different clip would make the per-picture figures wrong and no longer match the size
        // written into the ffmpeg filter.
        if (_clip.FrameCount != Frames || _clip.Width != 640 || _clip.Height != 480)
        {
            throw new InvalidOperationException($"Unexpected clip: {_clip}");
        }

        _texture = new Texture2D(_clip.Width, _clip.Height);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void FfmpegToDevNull()
    {
        var info = new ProcessStartInfo(FfmpegTools.FfmpegPath!) { UseShellExecute = false };
        // Raw RGBA output makes ffmpeg produce full pictures of 640 x 480 x 4 = 1,228,800 bytes,
        // bottom row first because of vflip.
        foreach (string a in (string[])["-v", "error", "-nostdin", "-i", "file:" + _path, "-vf", "scale=640:480,vflip", "-f", "rawvideo", "-pix_fmt", "rgba", "-y", "/dev/null"])
        {
            // Added one by one, so a path with spaces stays a single argument without quoting.
            info.ArgumentList.Add(a);
        }

        using Process process = Process.Start(info)!;
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException("ffmpeg failed");
        }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void DecodeToTexture()
    {
        using IVideoDecoder decoder = _clip.OpenDecoder();
        for (int i = 0; i < Frames; i++)
        {
            // The decoder writes straight into the texture's pixel data, with no buffer in between
            // here. A missing picture throws, since a short decode would look fast.
            if (!decoder.ReadFrame(i, _texture.GetRawData()))
            {
                throw new InvalidOperationException($"frame {i} missing");
            }

            _texture.Apply();
        }
    }

    private static string FindClip()
    {
        foreach (string start in (string[])[Environment.CurrentDirectory, AppContext.BaseDirectory])
        {
            // Climbs from each start folder to the root and takes the first match, so the working
            // folder wins over the program's folder.
            for (DirectoryInfo? dir = new(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "tests", "fixtures", "video", "walkers-640x480.mp4");
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        throw new FileNotFoundException("tests/fixtures/video/walkers-640x480.mp4 was not found above the working folder; run from the repository.");
    }

    private sealed class FpsConfig : ManualConfig
    {
        public FpsConfig() => AddColumn(new FpsColumn());
    }

    /// <summary>Pictures per second: one over the mean per operation.</summary>
    private sealed class FpsColumn : IColumn
    {
        public string Id => nameof(FpsColumn);

        public string ColumnName => "fps";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Statistics;

        public int PriorityInCategory => 10;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => "Pictures decoded per second (1 s / the mean, which is per picture)";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

        /// <summary>
        /// The mean is in nanoseconds per picture: 2,000,000 ns gives 1e9 / 2,000,000 = 500 fps. A
        /// failed run without statistics, or a mean of zero, shows a dash.
        /// </summary>
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
            summary[benchmarkCase]?.ResultStatistics?.Mean is double ns && ns > 0
                ? (1e9 / ns).ToString("F0", CultureInfo.InvariantCulture)
                : "-";

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}
