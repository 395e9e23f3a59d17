using Meadow.Engine;
using Vossic.Pools;

/// <summary>Demo: on its first frame gets an enemy from the manager's pool and gives it straight back. Main thread.</summary>
public sealed class Test : Behaviour
{
    [Serialized]
    private PoolManager? _poolManager;

    public PoolManager? PoolManager
    {
        get => _poolManager;
        set => _poolManager = value;
    }

    protected override void OnFirstFrame()
    {
        if (_poolManager is null)
        {
            Log.Error("Test has no pool manager.", this);
            return;
        }

        _poolManager.GetPool<Enemy>();
        Enemy? enemy = _poolManager.GetFromPool<Enemy>();
        _poolManager.TakeToPool<Enemy>(enemy!);
    }
}
