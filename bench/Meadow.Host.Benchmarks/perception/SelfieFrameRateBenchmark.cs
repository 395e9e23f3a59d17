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
/// and one operation lasts until the graph hands out a mask the model newly finished, so the mean is the time
/// between masks the solution can show (1 / frame rate) while the loop keeps stepping. Baseline: the synchronous
/// mode, one frame in and its mask read with a blocking wait.
/// </summary>
public class SelfieFrameRateBenchmark
{
    private HeadlessHost? _host;
    private SelfieSegmentationGraph? _async;
    private SelfieSegmentationGraph? _sync;
    private Texture2D? _photo;
    private ImageFrame? _last;
    private long _fresh;
    private long _outputs;
    private long _sent;

    [GlobalSetup]
    public void Setup()
    {
        string root = RepoRoot();
        _host = new HeadlessHost(new PlayerOptions { PersistentDataPath = Path.GetTempPath(), BuiltinContentPath = Path.GetTempPath() });
        AssetLoader.Provide(new StreamingAssetsResourceManager(Path.Combine(root, "models")));
        _photo = Photo(Path.Combine(root, "tests", "photos", "astronaut.png"));
        StaticImageSource source = new SceneObject("source").AddComponent<StaticImageSource>();

        _async = Runner(RunningMode.Async);
        _async.OnSegmentationMaskOutput += (_, e) =>
        {
            Interlocked.Increment(ref _outputs);
            if (e.value is { } mask && !ReferenceEquals(mask, Volatile.Read(ref _last)))
            {
                Volatile.Write(ref _last, mask);
                Interlocked.Increment(ref _fresh);
            }
        };
        _async.StartRun(source);
        _sync = Runner(RunningMode.Sync);
        _sync.StartRun(source);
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
    public long AsyncNextMask()
    {
        long target = Interlocked.Read(ref _fresh) + 1;
        while (Interlocked.Read(ref _fresh) < target)
        {
            if (_sent - Interlocked.Read(ref _outputs) < 2)
            {
                _async!.AddTextureFrameToInputStream(new TextureFrame(_photo!));
                _sent++;
            }

            _host!.Step(1);
        }

        return target;
    }

    private SelfieSegmentationGraph Runner(RunningMode mode)
    {
        SelfieSegmentationGraph runner = new SceneObject(mode.ToString()).AddComponent<SelfieSegmentationGraph>();
        runner.assetPreparer = (_, _, _) => Prepared();
        WaitForResult wait = runner.WaitForInit(mode);
        _host!.StepUntil(() => !wait.keepWaiting, "initialisation", 1000);
        return wait.isError ? throw new InvalidOperationException($"The selfie graph did not start: {wait.error}") : runner;
    }

    private static Texture2D Photo(string path)
    {
        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        var pixels = new Color32[image.Width * image.Height];
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                int i = ((y * image.Width) + x) * 3;
                pixels[((image.Height - 1 - y) * image.Width) + x] = new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], 255);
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
