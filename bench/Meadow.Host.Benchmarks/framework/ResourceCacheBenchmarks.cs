using BenchmarkDotNet.Attributes;
using LumbraFramework;
using Meadow.Engine;
using Meadow.Platform.Assets;

namespace Meadow.Host.Benchmarks.framework;

/// <summary>
/// Cache hits of the asset manager over 10,000 loaded paths: a request answered from the cache (callback at once)
/// and a look-up. Both should allocate nothing; ns/Paths is the cost of one hit.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PerItemColumn.PerPath))]
public class ResourceCacheBenchmarks
{
    private HeadlessHost? _host;
    private ResourceManager? _manager;
    private string[] _paths = [];
    private Action<TextAsset?>? _callback;
    private int _hits;

    [Params(10_000)]
    public int Paths { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _manager = new ResourceManager(new ReadyPackage());
        _paths = new string[Paths];
        for (int i = 0; i < Paths; i++)
        {
            _paths[i] = $"Assets/_App/Texts/text_{i:D5}.txt";
            _manager.LoadAssetAsync<TextAsset>(_paths[i]);
        }

        // The manager logs each first load; the sweep below only hits the cache.
        _callback = asset => _hits += asset is null ? 0 : 1;
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public int LoadAssetAsyncHits()
    {
        foreach (string path in _paths)
        {
            _manager!.LoadAssetAsync(path, _callback);
        }

        return _hits;
    }

    [Benchmark]
    public int TryGetAssetHits()
    {
        int found = 0;
        foreach (string path in _paths)
        {
            if (_manager!.TryGetAsset(path, out TextAsset? asset) && asset is not null)
            {
                found++;
            }
        }

        return found;
    }

    private sealed class ReadyPackage : IResourcePackage
    {
        public ResourceHandle LoadAssetAsync(string location, Type type, uint priority) => new ReadyHandle(new TextAsset(location, [1]));

        public ResourceSceneHandle LoadSceneAsync(string location, LoadSceneMode mode, bool suspendLoad, uint priority) =>
            throw new NotSupportedException();
    }

    private sealed class ReadyHandle : ResourceHandle
    {
        public ReadyHandle(object asset) => Finish(true, asset);

        public override void Release()
        {
        }

        public override void WaitForCompletion()
        {
        }
    }
}
