using BenchmarkDotNet.Attributes;
using Meadow.Engine;
using Meadow.Host.Perception;
using Meadow.Platform.Perception;

namespace Meadow.Host.Benchmarks.perception;

/// <summary>
/// One 1280 x 720 CPU frame made ready for the graph. Lending the texture frame's own pixels should allocate a few
/// hundred bytes per frame; the baseline copies them (3.7 MB per frame).
/// </summary>
[MemoryDiagnoser]
public class TextureFrameBenchmarks
{
    private HeadlessHost? _host;
    private TextureFrame? _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new PlayerOptions { PersistentDataPath = Path.GetTempPath() });
        _frame = new TextureFrame(1280, 720);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _frame?.Dispose();
        _host?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int CopiedPixels()
    {
        var copy = new ImageFrame(ImageFormat.Srgba, 1280, 720, _frame!.GetRawTextureData<byte>().ToArray());
        return copy.PixelDataSize;
    }

    [Benchmark]
    public int LentPixels()
    {
        ImageFrame lent = _frame!.BuildImageFrame();
        int size = lent.PixelDataSize;
        lent.GiveBack();
        return size;
    }
}
