using System.Collections;
using BenchmarkDotNet.Attributes;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Host.Perception;
using Meadow.Platform.Perception;
using StbImageSharp;

namespace Meadow.Host.Benchmarks.perception;

/// <summary>
/// End to end, the selfie segmentation graph on a real photo (the installed models, scripts/setup.sh), threads per
/// model run as the process setting gives them. Asynchronous: frames go in once a loop step (two at most in flight)
/// while the loop keeps stepping, and each operation turns the picture (the photo, then its mirror image) and lasts
/// until the mask shown follows it: the time a new mask takes to reach the screen, so its inverse is the rate at
/// which the shown mask can follow a moving person. Baseline: the synchronous mode, one frame in and its mask read
/// with a blocking wait.
/// </summary>
public class SelfieFrameRateBenchmark
{
    private HeadlessHost? _host;
    private SelfieSegmentationGraph? _async;
    private SelfieSegmentationGraph? _sync;
    private Texture2D? _photo;
    private Texture2D[] _pictures = [];
    private int[] _marks = [];
    private ImageFrame? _shown;
    private long _outputs;
    private long _sent;
    private int _turn;

    [GlobalSetup]
    public void Setup()
    {
        string root = RepoRoot();
        _host = new HeadlessHost(new PlayerOptions { PersistentDataPath = Path.GetTempPath(), BuiltinContentPath = Path.GetTempPath() });
        AssetLoader.Provide(new StreamingAssetsResourceManager(Path.Combine(root, "models")));
        string path = Path.Combine(root, "tests", "photos", "astronaut.png");
        _photo = Photo(path, mirrored: false);
        _pictures = [_photo, Photo(path, mirrored: true)];
        StaticImageSource source = new SceneObject("source").AddComponent<StaticImageSource>();

        _sync = Runner(RunningMode.Sync);
        _sync.StartRun(source);

        // A pixel each picture's mask covers and the other's does not tells which picture a shown mask is of.
        ImageFrame[] masks = [.. _pictures.Select(p => Segment(p))];
        _marks = [Mark(masks[0], masks[1]), Mark(masks[1], masks[0])];

        _async = Runner(RunningMode.Async);
        _async.OnSegmentationMaskOutput += (_, e) =>
        {
            Interlocked.Increment(ref _outputs);
            if (e.value is { } mask)
            {
                Volatile.Write(ref _shown, mask);
            }
        };
        _async.StartRun(source);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _async?.Stop();
        _sync?.Stop();
        _host?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public ImageFrame? SyncFrame()
    {
        _sync!.AddTextureFrameToInputStream(new TextureFrame(_photo!));
        _ = _sync.TryGetNext(out ImageFrame? mask, true);
        return mask;
    }

    [Benchmark]
    public int AsyncMaskFollowsTheTurn()
    {
        _turn ^= 1;
        while (!(Volatile.Read(ref _shown) is { } mask && mask.FloatData[_marks[_turn]] >= 0.5f && mask.FloatData[_marks[_turn ^ 1]] < 0.5f))
        {
            if (_sent - Interlocked.Read(ref _outputs) < 2)
            {
                _async!.AddTextureFrameToInputStream(new TextureFrame(_pictures[_turn]));
                _sent++;
            }

            _host!.Step(1);
        }

        return _turn;
    }

    private ImageFrame Segment(Texture2D picture)
    {
        _sync!.AddTextureFrameToInputStream(new TextureFrame(picture));
        return _sync.TryGetNext(out ImageFrame? mask, true) && mask is not null ? mask : throw new InvalidOperationException("No mask for the photo");
    }

    private static int Mark(ImageFrame on, ImageFrame off)
    {
        for (int i = 0; i < on.FloatData.Length; i++)
        {
            if (on.FloatData[i] >= 0.9f && off.FloatData[i] <= 0.1f)
            {
                return i;
            }
        }

        throw new InvalidOperationException("The photo's mask and its mirror image's are the same");
    }

    private SelfieSegmentationGraph Runner(RunningMode mode)
    {
        SelfieSegmentationGraph runner = new SceneObject(mode.ToString()).AddComponent<SelfieSegmentationGraph>();
        runner.assetPreparer = (_, _, _) => Prepared();
        WaitForResult wait = runner.WaitForInit(mode);
        _host!.StepUntil(() => !wait.keepWaiting, "initialisation", 1000);
        return wait.isError ? throw new InvalidOperationException($"The selfie graph did not start: {wait.error}") : runner;
    }

    private static Texture2D Photo(string path, bool mirrored)
    {
        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        var pixels = new Color32[image.Width * image.Height];
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                int i = ((y * image.Width) + x) * 3;
                pixels[((image.Height - 1 - y) * image.Width) + (mirrored ? image.Width - 1 - x : x)] = new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], 255);
            }
        }

        var texture = new Texture2D(image.Width, image.Height);
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    private static string RepoRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Meadow.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("Run from inside the repository; scripts/setup.sh installs the models into models/");
    }

    private static IEnumerator Prepared()
    {
        yield break;
    }
}
