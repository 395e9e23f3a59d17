using LumbraFramework;
using Meadow.Engine;

namespace Meadow.Host.Tests.Framework;

/// <summary>A content package whose test decides when and how each load ends.</summary>
internal sealed class FakePackage : IResourcePackage
{
    public List<FakeHandle> Loads { get; } = [];

    public List<FakeSceneHandle> Scenes { get; } = [];

    /// <summary>Whether releasing a pending handle ends it as failed (the platform's way) or leaves it silent.</summary>
    public bool CompleteOnRelease { get; set; } = true;

    /// <summary>Runs on every new load handle.</summary>
    public Action<FakeHandle>? OnCreated { get; set; }

    public ResourceHandle LoadAssetAsync(string location, Type type, uint priority)
    {
        var handle = new FakeHandle(this, location, type);
        Loads.Add(handle);
        OnCreated?.Invoke(handle);
        return handle;
    }

    public ResourceSceneHandle LoadSceneAsync(string location, LoadSceneMode mode, bool suspendLoad, uint priority)
    {
        var handle = new FakeSceneHandle(location, mode, priority);
        Scenes.Add(handle);
        return handle;
    }

    /// <summary>The earliest load of <paramref name="location"/> that has not ended.</summary>
    public FakeHandle Pending(string location) => Loads.First(h => h.Location == location && !h.IsDone);
}

internal sealed class FakeHandle(FakePackage package, string location, Type type) : ResourceHandle
{
    public string Location { get; } = location;

    public Type Type { get; } = type;

    public bool Released { get; private set; }

    /// <summary>What a blocking wait does; nothing by default.</summary>
    public Action<FakeHandle>? OnWait { get; set; }

    public void Succeed(object asset) => Finish(true, asset);

    public void Fail() => Finish(false, null);

    public override void Release()
    {
        Released = true;
        if (!IsDone && package.CompleteOnRelease)
        {
            Finish(false, null);
        }
    }

    public override void WaitForCompletion() => OnWait?.Invoke(this);
}

internal sealed class FakeSceneHandle(string location, LoadSceneMode mode, uint priority) : ResourceSceneHandle
{
    public string Location { get; } = location;

    public LoadSceneMode Mode { get; } = mode;

    public uint Priority { get; } = priority;

    public Action? PendingUnload { get; private set; }

    public void Succeed(Scene scene)
    {
        SceneObject = scene;
        Finish(true, null);
    }

    public override void Release()
    {
    }

    public override void WaitForCompletion()
    {
    }

    public override void UnloadAsync(Action? completed) => PendingUnload = completed ?? (() => { });
}
