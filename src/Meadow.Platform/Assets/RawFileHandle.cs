using System.Text;

namespace Meadow.Platform.Assets;

/// <summary>A handle on a raw file load: the file's bytes, or its text as UTF-8.</summary>
public sealed class RawFileHandle : HandleBase
{
    private Action<RawFileHandle>? _completed;

    internal RawFileHandle(AssetProvider provider)
        : base(provider)
    {
    }

    /// <summary>Main thread: fires once when the load ends; at once when added after that.</summary>
    public event Action<RawFileHandle> Completed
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

    /// <summary>The file's bytes (shared: do not change them), or null when not loaded.</summary>
    public byte[]? GetRawFileData() => IsValid && Status == OperationStatus.Succeeded ? Provider.Bytes : null;

    /// <summary>The file as UTF-8 text without a byte-order mark, or null when not loaded.</summary>
    public string? GetRawFileText() => GetRawFileData() is { } bytes ? new TextAsset(string.Empty, bytes).Text : null;

    private protected override void InvokeCompleted()
    {
        Action<RawFileHandle>? notices = _completed;
        _completed = null;
        Invoke(notices, this);
    }
}
