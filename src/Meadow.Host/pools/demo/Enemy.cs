using Meadow.Engine;
using Vossic.Pools;

/// <summary>Demo pooled component: an enemy that comes back from its pool alive with full health. Main thread.</summary>
public sealed class Enemy : Behaviour, IPoolObject
{
    private State _state;

    public enum State
    {
        Alive = 0,
        Died = 1,
    }

    public int Health { get; set; }

    public State CurrentState => _state;

    public void OnCreatedInPool() => Log.Info($"{Name} created in pool", this);

    public void OnGettingFromPool()
    {
        Health = 100;
        _state = State.Alive;
        Log.Info(_state.ToString(), this);
    }

    /// <summary>Takes <paramref name="damage"/> off the health; true when this hit killed the enemy.</summary>
    public bool Hit(int damage)
    {
        if (_state == State.Died)
        {
            return false;
        }

        Health -= damage;
        if (Health > 0)
        {
            return false;
        }

        _state = State.Died;
        return true;
    }
}
