namespace Meadow.Platform.Perception;

/// <summary>What a node sees while it opens or processes: its inputs at the current timestamp, its side packets, its options, and where its outputs go.</summary>
public sealed class CalculatorContext
{
    private readonly GraphNode _node;
    private readonly Dictionary<string, Packet>? _values;
    private readonly Func<string, string?>? _modelFiles;

    internal CalculatorContext(GraphNode node, SidePacket sidePackets, Timestamp timestamp, Dictionary<string, Packet>? values, Func<string, string?>? modelFiles = null)
    {
        _node = node;
        _modelFiles = modelFiles;
        SidePackets = sidePackets;
        InputTimestamp = timestamp;
        _values = values;
    }

    /// <summary>The timestamp being processed (unset while opening).</summary>
    public Timestamp InputTimestamp { get; }

    public NodeConfig Node => _node.Config;

    /// <summary>True (while opening) when the graph's reader wants the newest frame rather than every frame: slow nodes may then skip frames.</summary>
    public bool LatestFrameWins { get; internal init; }

    internal SidePacket SidePackets { get; }

    /// <summary>The node's input references, numbered within each tag.</summary>
    public IReadOnlyList<StreamSpec> InputSpecs => _node.Inputs;

    public IReadOnlyList<StreamSpec> OutputSpecs => _node.Outputs;

    public bool HasInputTag(string tag) => _node.Inputs.Any(s => s.Tag == tag);

    public bool HasOutputTag(string tag) => _node.Outputs.Any(s => s.Tag == tag);

    public int InputCount(string tag) => _node.Inputs.Count(s => s.Tag == tag);

    /// <summary>The packet on input <paramref name="tag"/>:<paramref name="index"/> at this timestamp, or null.</summary>
    public Packet? Input(string tag, int index = 0)
    {
        foreach (StreamSpec spec in _node.Inputs)
        {
            if (spec.Tag == tag && spec.Index == index)
            {
                return _values is not null && _values.TryGetValue(spec.Name, out Packet? packet) && !packet.IsEmpty ? packet : null;
            }
        }

        return null;
    }

    /// <summary>The input's value as <typeparamref name="T"/>, or default when absent.</summary>
    public T? InputValue<T>(string tag, int index = 0) => Input(tag, index) is { } packet && packet.TryGet(out T value) ? value : default;

    /// <summary>Sends <paramref name="value"/> at this timestamp on output <paramref name="tag"/>:<paramref name="index"/>; a missing tag is ignored.</summary>
    public void Output(string tag, object value, int index = 0)
    {
        ArgumentNullException.ThrowIfNull(value);
        foreach (StreamSpec spec in _node.Outputs)
        {
            if (spec.Tag == tag && spec.Index == index && _values is not null)
            {
                _values[spec.Name] = Packet.CreateBoxed(value, InputTimestamp);
            }
        }
    }

    /// <summary>The side packet on tag <paramref name="tag"/>, or null when the node has no such tag.</summary>
    public Packet? SidePacket(string tag)
    {
        foreach (StreamSpec spec in _node.SidePackets)
        {
            if (spec.Tag == tag)
            {
                return SidePackets.At(spec.Name);
            }
        }

        return null;
    }

    /// <summary>
    /// The local path of model file <paramref name="name"/> as the graph's runner prepared it (while opening);
    /// throws <see cref="FileNotFoundException"/> naming the file when it was not prepared or is gone.
    /// </summary>
    public string ModelFile(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        string? path = _modelFiles?.Invoke(name);
        if (path is null)
        {
            throw new FileNotFoundException($"Model file \"{name}\" was not prepared for this graph (the graph's runner requests it through the asset loader)", name);
        }

        return File.Exists(path) ? path : throw new FileNotFoundException($"Model file \"{name}\" is missing at {path}", path);
    }

    public T SidePacketValue<T>(string tag, T fallback) => SidePacket(tag) is { } packet && packet.TryGet(out T value) ? value : fallback;

    /// <summary>The node's options of type <typeparamref name="T"/> (extension first, then packed), or defaults.</summary>
    public T Options<T>()
        where T : OptionsMessage, new()
    {
        T? options = Node.Options.GetExtension<T>();
        if (options is not null)
        {
            return options;
        }

        foreach (PackedOptions packed in Node.NodeOptions)
        {
            if (packed.TryUnpack(out T unpacked))
            {
                return unpacked;
            }
        }

        return new T();
    }
}
