/*
 * Runs a small shooting loop on objects borrowed from a PoolManager, and does nothing until one is
 * assigned. Each frame OnFrame fires, spawns, moves the bullets and then the enemies, so bullets
 * are tested against enemies that have not yet moved in this frame. The two lists hold what is
 * currently borrowed: an object joins its list when the pool hands it over and leaves it just
 * before going back.
 */
using System.Numerics;
using Meadow.Engine;

namespace Vossic.Pools.Demo;

/// <summary>
/// Plays the pools demo: a gun at the bottom fires pooled bullets upward, pooled enemies drift down from the top,
/// a bullet that reaches an enemy hits it, and everything leaving the field or dying goes back to its pool.
/// Every frame on the main thread.
/// </summary>
public sealed class PoolsDemoDriver : Behaviour
{
    private const float BulletSpeed = 9f;
    private const float EnemySpeed = 1.2f;
    private const float FireEvery = 0.2f;
    private const float SpawnEvery = 0.9f;
    private const float Top = 6f;
    private const float Bottom = -5f;

    private readonly List<Bullet> _bullets = [];
    private readonly List<Enemy> _enemies = [];
    private float _fireTimer;
    private float _spawnTimer;
    private float _reportTimer;
    /// <summary>
    /// Counts only bullets the pool delivered, and also picks the next firing lane.
    /// </summary>
    private int _shots;
    private int _spawns;
    private int _kills;

    [Serialized]
    private PoolManager? _manager;

    public PoolManager? Manager
    {
        get => _manager;
        set => _manager = value;
    }

    public int Kills => _kills;

    protected override void OnFrame()
    {
        if (_manager is null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        Fire(dt);
        Spawn(dt);
        MoveBullets(dt);
        MoveEnemies(dt);

        _reportTimer += dt;
        if (_reportTimer >= 2f)
        {
            _reportTimer = 0f;
            Log.Info($"pools demo: {_bullets.Count} bullets and {_enemies.Count} enemies out, {_shots} shots, {_spawns} spawns, {_kills} kills", this);
        }
    }

    private void Fire(float dt)
    {
        _fireTimer += dt;
        if (_fireTimer < FireEvery)
        {
            return;
        }

        // The timer restarts before the pool is asked, so a request that yields nothing also waits
        // a full FireEvery. Time beyond the interval is dropped, which caps firing at one bullet
        // per frame.
        _fireTimer = 0f;
        Bullet? bullet = _manager!.GetFromPool<Bullet>("Bullets");
        if (bullet is null)
        {
            return;
        }

        // Cycles through three lanes: shots 0, 1 and 2 give x = -3.6, -0.9 and 1.8, and shot 3 is
        // back at -3.6.
        float x = (((_shots * 3) % 9) - 4) * 0.9f;
        bullet.Transform.Position = new Vector3(x, Bottom + 0.5f, 0f);
        _bullets.Add(bullet);
        _shots++;
    }

    private void Spawn(float dt)
    {
        _spawnTimer += dt;
        if (_spawnTimer < SpawnEvery)
        {
            return;
        }

        _spawnTimer = 0f;
        Enemy? enemy = _manager!.GetFromPool<Enemy>("Enemies");
        if (enemy is null)
        {
            return;
        }

        // Steps of 5 modulo 9 visit all nine lanes before repeating: -3.6, 0.9, -2.7, 1.8 and so
        // on.
        float x = (((_spawns * 5) % 9) - 4) * 0.9f;
        enemy.Transform.Position = new Vector3(x, Top, 0f);
        _enemies.Add(enemy);
        _spawns++;
    }

    private void MoveBullets(float dt)
    {
        // Walks backwards so that RemoveAt(i) shifts only entries already handled.
        for (int i = _bullets.Count - 1; i >= 0; i--)
        {
            Bullet bullet = _bullets[i];
            Vector3 p = bullet.Transform.Position + new Vector3(0f, BulletSpeed * dt, 0f);
            bullet.Transform.Position = p;
            bool spent = p.Y > Top + 1f;
            for (int e = _enemies.Count - 1; e >= 0 && !spent; e--)
            {
                Enemy enemy = _enemies[e];
                // The limit is on squared distance, so contact starts at about 0.77 units.
                if (Vector3.DistanceSquared(enemy.Transform.Position, p) < 0.6f)
                {
                    spent = true;
                    // True only for the killing blow: from 100 health the first bullet leaves 50
                    // and the enemy stays in play, the second removes it.
                    if (enemy.Hit(50))
                    {
                        _kills++;
                        _enemies.RemoveAt(e);
                        _manager!.TakeToPool("Enemies", enemy);
                    }
                }
            }

            if (spent)
            {
                _bullets.RemoveAt(i);
                _manager!.TakeToPool("Bullets", bullet);
            }
        }
    }

    private void MoveEnemies(float dt)
    {
        for (int i = _enemies.Count - 1; i >= 0; i--)
        {
            Enemy enemy = _enemies[i];
            Vector3 p = enemy.Transform.Position - new Vector3(0f, EnemySpeed * dt, 0f);
            enemy.Transform.Position = p;
            if (p.Y < Bottom)
            {
                _enemies.RemoveAt(i);
                _manager!.TakeToPool("Enemies", enemy);
            }
        }
    }
}
