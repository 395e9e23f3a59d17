namespace Meadow.Platform.Perception;

/// <summary>Named packets handed to a graph when it starts; nodes read them once when they open. Main thread.</summary>
public sealed class SidePacket
{
    private readonly Dictionary<string, Packet> _packets = new(StringComparer.Ordinal);

    public int Count => _packets.Count;

    public IEnumerable<string> Names => _packets.Keys;

    /// <summary>Adds or replaces the packet under <paramref name="name"/>.</summary>
    public void Emplace(string name, Packet packet)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(packet);
        _packets[name] = packet;
    }

    /// <summary>Adds or replaces a packet holding <paramref name="value"/>.</summary>
    public void EmplaceValue<T>(string name, T value) => Emplace(name, Packet.Create(value));

    public bool Contains(string name) => _packets.ContainsKey(name);

    public Packet? At(string name) => _packets.GetValueOrDefault(name);

    public bool TryGet<T>(string name, out T value)
    {
        if (_packets.TryGetValue(name, out Packet? packet))
        {
            return packet.TryGet(out value);
        }

        value = default!;
        return false;
    }

    public void Erase(string name) => _packets.Remove(name);

    public void Clear() => _packets.Clear();
}
