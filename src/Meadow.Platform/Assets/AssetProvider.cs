using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Serialization;

namespace Meadow.Platform.Assets;

/// <summary>
/// One load of one asset, shared by every handle (and every dependent asset) that holds it. Bytes are read on a
/// worker (bundle load with its CRC check, or the source file in simulation); the object is made on the main
/// thread in a frame's time slice. When the last hold goes the asset object is destroyed, except textures, meshes
/// and materials: copies made from a template share those, so releasing the template must not free them.
/// </summary>
internal class AssetProvider : FrameWork
{
    private readonly List<HandleBase> _handles = [];
    private readonly List<AssetProvider> _dependencies = [];
    private Task<byte[]>? _read;
    private int _holds;
    private bool _finishing;

    public AssetProvider(ResourcePackage package, string key, string location, Type requestedType, ManifestAsset? info, string? error)
    {
        Package = package;
        Key = key;
        Location = location;
        RequestedType = requestedType;
        Info = info;
        Error = error;
    }

    public ResourcePackage Package { get; }

    public string Key { get; }

    public string Location { get; }

    public Type RequestedType { get; }

    public ManifestAsset? Info { get; }

    public object? Asset { get; private set; }

    public byte[]? Bytes { get; private set; }

    public OperationStatus Status { get; private set; } = OperationStatus.Processing;

    public string? Error { get; private set; }

    public bool IsDone => Status is OperationStatus.Succeeded or OperationStatus.Failed;

    public bool IsUnloaded { get; private set; }

    public virtual float Progress => _read is { IsCompleted: true } ? 0.9f : 0f;

    /// <summary>Starts reading on a worker and joins the frame work. Main thread.</summary>
    public void Start()
    {
        if (Error is null && Info is not null)
        {
            try
            {
                _read = Package.StartRead(Info);
            }
            catch (Exception e)
            {
                Error = e.Message;
            }
        }

        Package.System.Add(this);
    }

    public void Hold() => _holds++;

    public void AddHandle(HandleBase handle)
    {
        _handles.Add(handle);
        _holds++;
        if (IsDone)
        {
            // A later handle of a finished load still hears about it in a frame, never inline.
            Package.System.Add(new LateNotice(this, handle));
        }
    }

    internal override bool Step()
    {
        if (IsUnloaded)
        {
            return true;
        }

        if (!IsDone && !_finishing)
        {
            if (_read is { IsCompleted: false })
            {
                return false;
            }

            FinishRead();
        }

        return StepAfterRead();
    }

    /// <summary>After the asset is made: true when the whole load is over (scenes go on loading).</summary>
    protected virtual bool StepAfterRead() => true;

    /// <summary>Blocks until read and made, then runs the notices. Main thread.</summary>
    public void CompleteNow()
    {
        if (IsDone || _finishing)
        {
            return;
        }

        try
        {
            _read?.Wait();
        }
        catch (AggregateException)
        {
        }

        FinishRead();
    }

    internal override void Abort() => Unload();

    public void ReleaseHandle(HandleBase handle)
    {
        _handles.Remove(handle);
        Release();
    }

    public void Release()
    {
        if (--_holds <= 0)
        {
            Unload();
        }
    }

    /// <summary>Fails pending handles and drops the asset. Main thread.</summary>
    public void Unload()
    {
        if (IsUnloaded)
        {
            return;
        }

        IsUnloaded = true;
        foreach (HandleBase handle in _handles.ToArray())
        {
            handle.Complete(OperationStatus.Failed, "The asset system released the asset.");
        }

        _handles.Clear();
        Package.RemoveProvider(this);
        if (Info is not null && _read is not null)
        {
            Package.ReleaseBundle(Info.Bundle);
        }

        // The last hold is gone: textures, meshes and materials go too (and with them the backend's GPU copies).
        if (Asset is EngineObject obj)
        {
            EngineObject.Destroy(obj);
        }

        Asset = null;
        foreach (AssetProvider dependency in _dependencies)
        {
            dependency.Release();
        }

        _dependencies.Clear();
    }

    protected void Succeed()
    {
        Status = OperationStatus.Succeeded;
        foreach (HandleBase handle in _handles.ToArray())
        {
            handle.Complete(OperationStatus.Succeeded, null);
        }
    }

    protected void Fail(string error)
    {
        Error = error;
        Status = OperationStatus.Failed;
        Log.Warning($"Asset {ContentNames.Printable(Location)} failed to load: {error}");
        foreach (HandleBase handle in _handles.ToArray())
        {
            handle.Complete(OperationStatus.Failed, error);
        }
    }

    /// <summary>Makes the asset object from the bytes; scenes override to go on loading.</summary>
    protected virtual void OnMade()
    {
        Succeed();
    }

    private void FinishRead()
    {
        _finishing = true;
        if (Error is not null)
        {
            Fail(Error);
            return;
        }

        if (_read is null || !_read.IsCompletedSuccessfully)
        {
            Fail(_read?.Exception?.GetBaseException().Message ?? "The asset could not be read.");
            return;
        }

        Bytes = _read.Result;
        AssetKind kind = Info!.Kind;
        IAssetDecoder? decoder = Package.System.DecoderFor(kind);
        if (decoder is null)
        {
            Fail($"No decoder reads {AssetKinds.ToName(kind)} assets.");
            return;
        }

        try
        {
            Asset = decoder.Decode(new AssetDecodeContext(Location, kind, Bytes, RequestedType, new Resolver(this)));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e.Message);
            return;
        }

        if (Asset is EngineObject named && named.Name.Length == 0)
        {
            named.Name = Path.GetFileNameWithoutExtension(Location);
        }

        if (RequestedType != typeof(object) && !RequestedType.IsInstanceOfType(Asset))
        {
            string found = Asset?.GetType().Name ?? "nothing";
            if (Asset is EngineObject obj and not (Texture or Mesh or Material))
            {
                EngineObject.Destroy(obj);
            }

            Asset = null;
            Fail($"{Location} is a {AssetKinds.ToName(kind)} asset ({found}), not a {RequestedType.Name}.");
            return;
        }

        OnMade();
    }

    private sealed class LateNotice(AssetProvider provider, HandleBase handle) : FrameWork
    {
        internal override bool Step()
        {
            if (provider.IsDone && handle.IsValid)
            {
                handle.Complete(provider.Status, provider.Error);
            }

            return provider.IsDone || !handle.IsValid || provider.IsUnloaded;
        }
    }

    /// <summary>Resolves asset references of a template or an atlas to other assets of the package, held as dependencies.</summary>
    private sealed class Resolver(AssetProvider owner) : IAssetResolver
    {
        public object? Resolve(string address, Type type)
        {
            AssetProvider? dependency = owner.Package.LoadDependency(address, type);
            if (dependency is null)
            {
                return null;
            }

            owner._dependencies.Add(dependency);
            return dependency.Status == OperationStatus.Succeeded ? dependency.Asset : null;
        }

        public string? AddressOf(object asset) => owner.Package.AddressOf(asset);
    }
}
