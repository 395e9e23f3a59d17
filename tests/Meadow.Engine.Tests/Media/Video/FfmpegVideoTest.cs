/*
 * Decodes a real clip through ffmpeg child processes and checks probing, frame order, restarts,
 * looping and the errors for bad files. Expected pictures come from Reference, which runs the
 * ffmpeg command line, or from colours listed for known spots. xunit makes a new instance for each
 * test, so each has its own temporary directory, which also serves as the player's data path.
 * Dispose looks for decoder processes still running, so a test must dispose its decoders and stop
 * its players before it ends.
 */
using System.Diagnostics;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Media;
using Meadow.Testing;

namespace Meadow.Engine.Tests.Media;

/// <summary>The real clip through ffmpeg. Every test ends with no ffmpeg or ffprobe process of ours left running.</summary>
[Collection(FfmpegTests.Collection)]
public sealed class FfmpegVideoTest : IDisposable
{
    /// <summary>
    /// Four bytes a pixel, RGBA: 640 * 480 * 4 = 1,228,800.
    /// </summary>
    private const int FrameBytes = FfmpegTests.ClipWidth * FfmpegTests.ClipHeight * 4;

    /// <summary>
    /// Decoded once and shared by the rows of the scene test, which must not change the array. The
    /// decoder is disposed inside the factory, so no process outlives it. Lazy also keeps an
    /// exception, so one failed decode fails every row that follows.
    /// </summary>
    private static readonly Lazy<byte[]> s_frame30 = new(() =>
    {
        using IVideoDecoder decoder = VideoClip.FromFile(FfmpegTests.Clip).OpenDecoder();
        var rgba = new byte[FrameBytes];
        Assert.True(decoder.ReadFrame(30, rgba));
        return rgba;
    });

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("meadow-video-");

    public void Dispose()
    {
        // Fails a test that leaves a decoder behind even when its own assertions passed.
        Assert.Empty(FfmpegTests.RunningDecoders());
        _dir.Delete(recursive: true);
    }

    [FfmpegFact]
    public void The_clip_probes_and_decodes_every_frame_in_order_to_the_end()
    {
        VideoClip clip = VideoClip.FromFile(FfmpegTests.Clip);
        Assert.Equal(("walkers-640x480", 640, 480, 10.0, 60L), (clip.Name, clip.Width, clip.Height, clip.FrameRate, clip.FrameCount));

        var decoder = (FfmpegVideoDecoder)clip.OpenDecoder();
        using (decoder)
        {
            var rgba = new byte[FrameBytes];
            var frame30 = new byte[FrameBytes];
            for (int i = 0; i < FfmpegTests.ClipFrames; i++)
            {
                // Frame 30 gets its own buffer because later reads overwrite the shared one before
                // the comparison at the end.
                Assert.True(decoder.ReadFrame(i, i == 30 ? frame30 : rgba), $"frame {i}");
            }

            // Past the last picture: the end of the stream, and ffmpeg has ended by itself.
            int pid = decoder.ProcessId!.Value;
            // Index 60 is one past the last picture, 59; the end is reported as false, not thrown.
            Assert.False(decoder.ReadFrame(FfmpegTests.ClipFrames, rgba));
            Assert.True(HasEnded(pid));
            Assert.Equal(Reference(30), frame30);
        }
    }

    // Means of 6x6 blocks of frame 30, (x, y) from the top-left as a picture viewer shows it.
    [FfmpegTheory]
    [InlineData("lawn", 100, 350, 54, 75, 15)]
    [InlineData("white van", 560, 50, 171, 175, 181)]
    [InlineData("red jacket", 535, 228, 110, 31, 48)]
    [InlineData("green sign", 350, 178, 139, 226, 226)]
    [InlineData("path", 450, 300, 197, 197, 194)]
    [InlineData("brick wall", 290, 40, 95, 51, 32)]
    public void Frame_30_shows_the_scene_upright(string what, int x, int y, int r, int g, int b)
    {
        byte[] rgba = s_frame30.Value;

        // Texture rows are stored bottom-up.
        int[] sum = new int[4];
        for (int j = y; j < y + 6; j++)
        {
            // The listed y counts from the top while rows are stored from the bottom, so y = 350
            // is read from row 480 - 1 - 350 = 129.
            int row = FfmpegTests.ClipHeight - 1 - j;
            for (int i = x; i < x + 6; i++)
            {
                for (int c = 0; c < 4; c++)
                {
                    sum[c] += rgba[(((row * FfmpegTests.ClipWidth) + i) * 4) + c];
                }
            }
        }

        // A block has 36 pixels. The division drops the fraction, which the tolerance of 6 per
        // colour absorbs; alpha must be exactly 255.
        int[] mean = [.. sum.Select(s => s / 36)];
        Assert.True(Math.Abs(mean[0] - r) <= 6 && Math.Abs(mean[1] - g) <= 6 && Math.Abs(mean[2] - b) <= 6 && mean[3] == 255,
            $"{what}: ({string.Join(", ", mean)}) instead of ({r}, {g}, {b}, 255)");
    }

    // From the middle a new process starts; after the end the one started ahead while the end was read takes over.
    [FfmpegTheory]
    [InlineData(40, 5, false)]
    [InlineData(60, 0, true)]
    public void A_smaller_index_starts_the_file_over_with_a_new_process(int last, int restart, bool startedAhead)
    {
        using var decoder = (FfmpegVideoDecoder)VideoClip.FromFile(FfmpegTests.Clip).OpenDecoder();
        var first = new byte[FrameBytes];
        var again = new byte[FrameBytes];
        Assert.True(decoder.ReadFrame(restart, first));
        // Index 40 has a picture and 60 does not, so the expected result differs by row. Whatever
        // this leaves in the buffer is replaced by the restart below.
        Assert.Equal(last < FfmpegTests.ClipFrames, decoder.ReadFrame(last, again));
        int before = decoder.ProcessId!.Value;
        int? ahead = decoder.StandbyProcessId;
        Assert.Equal(startedAhead, ahead is not null);

        // Going back must give the same bytes as the first read of that index, from another
        // process, with the earlier one gone.
        Assert.True(decoder.ReadFrame(restart, again));
        Assert.Equal(first, again);
        Assert.NotEqual(before, decoder.ProcessId);
        Assert.True(HasEnded(before));
        // The standby's id was noted before the restart, so equality proves that this very process
        // took over and not a third one.
        if (startedAhead)
        {
            Assert.Equal(ahead, decoder.ProcessId);
        }
    }

    [FfmpegFact]
    public void The_player_loops_the_clip_and_reports_each_end()
    {
        VideoClip clip = VideoClip.FromFile(FfmpegTests.Clip);
        // Steps of 0.1 s match the clip's 10 frames per second, so each step advances one picture.
        using var host = new HeadlessHost(new PlayerOptions { PersistentDataPath = _dir.FullName }, frameSeconds: 0.1);
        VideoPlayer player = new SceneObject("Video").AddComponent<VideoPlayer>();
        player.Clip = clip;
        player.IsLooping = true;
        int ends = 0;
        player.LoopPointReached += _ => ends++;
        player.Play();
        // The wait ends on the step that prepares the player, with picture 0 showing, so the first
        // step of the loop below gives frame 1.
        host.StepUntil(() => player.IsPrepared, "the decoder's first picture", FfmpegTests.Patience);
        byte[] firstPicture = ((Texture2D)player.Texture!).GetRawData().ToArray();
        Assert.Equal(Reference(0), firstPicture);

        var frames = new List<long>();
        for (int i = 0; i < 61; i++)
        {
            host.Step();
            frames.Add(player.Frame);
        }

        // 59 steps reach frame 59, the 60th wraps to 0 and the 61st shows 1: one pass over the
        // end, so one event.
        Assert.Equal([.. Enumerable.Range(1, 59).Select(i => (long)i), 0L, 1L], frames);
        Assert.Equal(1, ends);
        Assert.Equal(Reference(1), ((Texture2D)player.Texture!).GetRawData().ToArray());

        // Stop itself must end the decoder, without waiting for the host to be disposed.
        player.Stop();
        Assert.Empty(FfmpegTests.RunningDecoders());
    }

    /// <summary>
    /// Each row holds a file name, the exception type and a part of its message. The test picks the
    /// file's content by name and writes nothing for missing.mp4, so a new kind of bad file needs a
    /// row here and a branch there.
    /// </summary>
    public static TheoryData<string, Type, string> BadFiles => new()
    {
        { "missing.mp4", typeof(FileNotFoundException), "does not exist" },
        { "notes.mp4", typeof(InvalidDataException), "Invalid data found" },
        { "half.mp4", typeof(InvalidDataException), "is cut short: its header promises 60 frames" },
    };

    [FfmpegTheory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_no_whole_video_is_refused_clearly(string name, Type error, string message)
    {
        string path = Path.Combine(_dir.FullName, name);
        if (name == "notes.mp4")
        {
            AtomicFile.WriteAllText(path, "not a video\n");
        }
        else if (name == "half.mp4")
        {
            byte[] bytes = File.ReadAllBytes(FfmpegTests.Clip);
            // The first half still holds a readable header, so the file is refused for its missing
            // frames and not as unknown data.
            AtomicFile.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        }

        Exception e = Assert.Throws(error, () => VideoClip.FromFile(path));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        // A FileNotFoundException may carry the path in FileName instead of the message, so both
        // are searched. For other types the cast gives null, which adds nothing to the string.
        Assert.Contains(name, e.Message + (e as FileNotFoundException)?.FileName, StringComparison.Ordinal);
    }

    [FfmpegTheory]
    [InlineData("-i.mp4")]
    [InlineData("-y")]
    [InlineData("concat:clip.mp4")]
    [InlineData("a clip, ő és ű 行人.mp4")]
    public void Names_that_look_like_options_protocols_or_other_scripts_are_plain_files(string name)
    {
        string path = Path.Combine(_dir.FullName, name);
        File.Copy(FfmpegTests.Clip, path);
        VideoClip clip = VideoClip.FromFile(path);
        Assert.Equal(60, clip.FrameCount);
        using IVideoDecoder decoder = clip.OpenDecoder();
        var rgba = new byte[FrameBytes];
        Assert.True(decoder.ReadFrame(2, rgba));
        Assert.Equal(Reference(2), rgba);
        // The copy must still be alone in the directory: neither probing nor decoding may write a
        // file beside it.
        Assert.Single(_dir.GetFiles());
    }

    [FfmpegFact]
    public void A_file_that_breaks_after_probing_stops_the_player_with_ffmpegs_reason()
    {
        string path = Path.Combine(_dir.FullName, "gone.mp4");
        File.Copy(FfmpegTests.Clip, path);
        VideoClip clip = VideoClip.FromFile(path);
        // The clip was probed while the file was whole, so the damage comes to light only when a
        // frame is decoded.
        AtomicFile.WriteAllText(path, "overwritten\n");

        using (IVideoDecoder decoder = clip.OpenDecoder())
        {
            InvalidDataException e = Assert.Throws<InvalidDataException>(() => decoder.ReadFrame(0, new byte[FrameBytes]));
            Assert.Contains("ffmpeg could not decode", e.Message, StringComparison.Ordinal);
            Assert.Contains("gone.mp4", e.Message, StringComparison.Ordinal);
        }

        using var host = new HeadlessHost(new PlayerOptions { PersistentDataPath = _dir.FullName }, frameSeconds: 0.1);
        var log = new CaptureLogSink();
        host.Player.Logger.AddSink(log);
        VideoPlayer player = new SceneObject("Video").AddComponent<VideoPlayer>();
        player.Clip = clip;
        player.Play();
        // IsPrepared turns true even though no picture can be decoded. The failure shows as
        // stopped playback and a single log message, not one per step.
        host.StepUntil(() => player.IsPrepared, "the decoder's first picture", FfmpegTests.Patience);
        host.Step(3);
        Assert.False(player.IsPlaying);
        Assert.Single(log.Messages, m => m.Contains("ffmpeg could not decode", StringComparison.Ordinal));
        player.Stop();
    }

    [Fact]
    public void Without_video_devices_no_real_camera_backend_is_made()
    {
        // With a camera device present the premise does not hold, so the test ends without
        // asserting. Where /dev does not exist, the null result is still required.
        if (Directory.Exists("/dev") && Directory.EnumerateFiles("/dev", "video*").Any())
        {
            return;
        }

        Assert.Null(FfmpegCameraBackend.TryCreate());
    }

    // Frame n as the ffmpeg command line decodes it, through the same filters.
    private static byte[] Reference(int n)
    {
        // ArgumentList passes each argument as it is, with no shell quoting. The backslash before
        // the comma is for ffmpeg, whose filter syntax would otherwise end the select filter
        // there, and vflip gives the bottom-up rows that textures use.
        var info = new ProcessStartInfo(FfmpegTools.FfmpegPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in (string[])["-v", "error", "-nostdin", "-i", FfmpegTests.Clip, "-vf", $"select=eq(n\\,{n}),scale=640:480,vflip", "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgba", "-"])
        {
            info.ArgumentList.Add(a);
        }

        using Process process = Process.Start(info)!;
        using var bytes = new MemoryStream();
        // Output is drained before waiting for the exit: a raw frame is larger than a pipe's
        // buffer, so ffmpeg would block on writing while the test blocked on waiting.
        process.StandardOutput.BaseStream.CopyTo(bytes);
        process.WaitForExit();
        // Catches a frame number past the clip's end, for which ffmpeg writes no picture.
        Assert.Equal(FrameBytes, bytes.Length);
        return bytes.ToArray();
    }

    /// <summary>
    /// GetProcessById throws ArgumentException when no process with that id is running, which
    /// counts as ended; one that can still be opened is asked directly.
    /// </summary>
    private static bool HasEnded(int pid)
    {
        try
        {
            using Process p = Process.GetProcessById(pid);
            return p.HasExited;
        }
        catch (ArgumentException)
        {
            return true;
        }
    }
}
