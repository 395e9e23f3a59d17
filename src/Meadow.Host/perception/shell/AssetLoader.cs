using System.Collections;
using Meadow.Engine;

namespace Meadow.Host.Perception;

/// <summary>
/// Holds the resource manager through which graph runners prepare their model files; <see cref="Bootstrap"/>
/// provides it. One per player (the App runs one), so parallel players never share it; without a running player a
/// process-wide slot is used. Main thread.
/// </summary>
public static class AssetLoader
{
    private static readonly Holder s_fallback = new();

    public static ResourceManager? resourceManager => Current.Manager;

    public static void Provide(ResourceManager? manager) => Current.Manager = manager;

    /// <summary>The provided manager's preparation routine; without a manager the routine fails when it first runs.</summary>
    public static IEnumerator PrepareAssetAsync(string name, string uniqueKey, bool overwrite = false) =>
        Current.Manager is { } manager ? manager.PrepareAssetAsync(name, uniqueKey, overwrite) : NotProvided();

    public static IEnumerator PrepareAssetAsync(string name, bool overwrite = false) => PrepareAssetAsync(name, name, overwrite);

    private static IEnumerator NotProvided()
    {
        bool provided = false;
        if (!provided)
        {
            throw new InvalidOperationException("ResourceManager is not provided");
        }

        yield break;
    }

    private static Holder Current => Player.CurrentOrNull is { IsDisposed: false } player
        ? player.Services.Get(static _ => new Holder())
        : s_fallback;

    private sealed class Holder
    {
        private volatile ResourceManager? _manager;

        public ResourceManager? Manager
        {
            get => _manager;
            set => _manager = value;
        }
    }
}
