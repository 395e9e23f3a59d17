using Meadow.Engine;

namespace Vossic.Pools;

/// <summary>One pool of a <see cref="PoolManager"/>'s list, as set up with the scene. A plain value; any thread.</summary>
public struct PoolData
{
    [Serialized]
    private string _name;

    [Serialized]
    private Component _component;

    [Serialized]
    private int _count;

    [Serialized]
    private Transform? _container;

    [Serialized]
    private bool _nonLazy;

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="count"/> is negative (the editor accepts 0 and up).</exception>
    public PoolData(string name, Component component, int count = 0, Transform? container = null, bool nonLazy = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(component);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _name = name;
        _component = component;
        _count = count;
        _container = container;
        _nonLazy = nonLazy;
    }

    public readonly string Name => _name ?? string.Empty;

    public readonly Component Component => _component;

    public readonly int Count => _count;

    public readonly Transform? Container => _container;

    public readonly bool NonLazy => _nonLazy;
}
