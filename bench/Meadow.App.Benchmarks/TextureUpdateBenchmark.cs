using BenchmarkDotNet.Attributes;
using Meadow.Engine.Desktop;
using Meadow.Engine.Graphics;
using Raylib_cs;
using Texture2D = Meadow.Engine.Graphics.Texture2D;

namespace Meadow.App.Benchmarks;

/// <summary>
/// A changed 1280 x 720 RGBA texture reaching the GPU through the window's texture cache (the driver's upload
/// straight from the engine's pixels), against a raw copy of the same 3.5 MiB. Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
public class TextureUpdateBenchmark
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly byte[] _from = new byte[Width * Height * 4];
    private readonly byte[] _to = new byte[Width * Height * 4];
    private Texture2D _texture = null!;
    private TextureCache? _cache;

    [GlobalSetup]
    public void Setup()
    {
        new Random(3).NextBytes(_from);
        _texture = new Texture2D(Width, Height);
        _texture.LoadRawData(_from);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "texture update");
        _cache = new TextureCache();
        _cache.Resolve(_texture);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _cache?.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void RawCopy() => _from.AsSpan().CopyTo(_to);

    [Benchmark]
    public uint CacheUpdate()
    {
        // The driver copies the pixels before the call returns (the caller may change them next).
        _texture.Apply();
        return _cache!.Resolve(_texture);
    }
}
