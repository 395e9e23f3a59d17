namespace Meadow.Platform.Assets;

/// <summary>A handle on an asset load (text, raw file, template, data asset, texture, sprite atlas).</summary>
public sealed class AssetHandle : HandleBase
{
    private Action<AssetHandle>? _completed;

    internal AssetHandle(AssetProvider provider)
        : base(provider)
    {
    }

    /// <summary>The loaded asset; null while loading, after a failure and after release.</summary>
    public object? AssetObject => IsValid && Status == OperationStatus.Succeeded ? Provider.Asset : null;

    /// <summary>Main thread: fires once when the load ends; at once when added after that.</summary>
    public event Action<AssetHandle> Completed
    {
        add
        {
            if (IsDone)
            {
                Invoke(value, this);
            }
            else
            {
                _completed += value;
            }
        }

        remove => _completed -= value;
    }

    /// <summary>The asset as <typeparamref name="T"/>, or null when it is not one (or not loaded).</summary>
    public T? GetAssetObject<T>()
        where T : class => AssetObject as T;

    private protected override void InvokeCompleted()
    {
        Action<AssetHandle>? notices = _completed;
        _completed = null;
        Invoke(notices, this);
    }
}
