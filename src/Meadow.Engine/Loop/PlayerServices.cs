using System.Collections.Concurrent;

namespace Meadow.Engine;

/// <summary>
/// Per-player instances of platform services (event dispatch, singleton driver, window manager, ...), so two
/// players in one process (parallel tests) never share them. Created on first use; disposed with the player.
/// </summary>
public sealed class PlayerServices
{
    private readonly ConcurrentDictionary<Type, object> _services = new();
    private readonly Player _player;

    internal PlayerServices(Player player) => _player = player;

    public T Get<T>(Func<Player, T> create)
        where T : class =>
        (T)_services.GetOrAdd(typeof(T), static (_, state) => state.create(state.player), (create, player: _player));

    public T? Find<T>()
        where T : class => _services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    public void Set<T>(T service)
        where T : class => _services[typeof(T)] = service;

    internal void DisposeAll()
    {
        foreach (object s in _services.Values)
        {
            if (s is IDisposable d)
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception e)
                {
                    _player.Logger.Exception(e);
                }
            }
        }

        _services.Clear();
    }
}
