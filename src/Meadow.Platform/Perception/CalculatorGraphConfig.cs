namespace Meadow.Platform.Perception;

/// <summary>
/// A graph configuration: the graph's own input streams, output streams and input side packets, and its nodes
/// in configuration order. Read from protocol-buffer text format with <see cref="ParseFromText"/>; edited in
/// place by graph runners before a graph is initialised with it. Not thread-safe; main thread.
/// </summary>
public sealed class CalculatorGraphConfig
{
    public List<NodeConfig> Node { get; } = [];

    public List<string> InputStream { get; } = [];

    public List<string> OutputStream { get; } = [];

    public List<string> InputSidePacket { get; } = [];

    /// <summary>Parses a text configuration; throws <see cref="FormatException"/> naming the line at fault.</summary>
    public static CalculatorGraphConfig ParseFromText(string text)
    {
        TextMessage message = TextMessage.Parse(text);
        var config = new CalculatorGraphConfig();
        foreach (TextField field in message.Fields)
        {
            switch (field.Name)
            {
                case "node":
                    config.Node.Add(NodeConfig.FromText(TextMessage.ToMessage(field)));
                    break;
                case "input_stream":
                    config.InputStream.Add(StreamSpec.FromText(field));
                    break;
                case "output_stream":
                    config.OutputStream.Add(StreamSpec.FromText(field));
                    break;
                case "input_side_packet":
                    config.InputSidePacket.Add(StreamSpec.FromText(field));
                    break;
                default:
                    throw TextMessage.Fault(field, "is not a field of a graph configuration");
            }
        }

        return config;
    }

    /// <summary>Parses, or returns null with the reason (for callers that report a status instead).</summary>
    public static CalculatorGraphConfig? TryParseFromText(string? text, out string error)
    {
        error = string.Empty;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "The configuration text is empty";
            return null;
        }

        try
        {
            return ParseFromText(text);
        }
        catch (FormatException e)
        {
            error = e.Message;
            return null;
        }
    }

    public CalculatorGraphConfig Clone()
    {
        var copy = new CalculatorGraphConfig();
        copy.Node.AddRange(Node.Select(n => n.Clone()));
        copy.InputStream.AddRange(InputStream);
        copy.OutputStream.AddRange(OutputStream);
        copy.InputSidePacket.AddRange(InputSidePacket);
        return copy;
    }

    /// <summary>
    /// Adds a node that reports, on a new stream, whether <paramref name="streamName"/> had a packet at each
    /// timestamp, and returns the new stream's name (made unique from the stream's name and "_presence").
    /// </summary>
    public string AddPacketPresenceCalculator(string streamName)
    {
        ArgumentException.ThrowIfNullOrEmpty(streamName);
        string presence = FreeName(streamName + "_presence", StreamNames());
        var node = new NodeConfig { Calculator = "PacketPresenceCalculator" };
        node.InputStream.Add("PACKET:" + streamName);
        node.OutputStream.Add("PRESENCE:" + presence);
        Node.Add(node);
        return presence;
    }

    /// <summary>A side-packet name made from <paramref name="baseName"/> that no node or the graph uses yet.</summary>
    public string UniqueSidePacketName(string baseName)
    {
        var used = new HashSet<string>(InputSidePacket.Select(s => StreamSpec.Parse(s).Name), StringComparer.Ordinal);
        foreach (NodeConfig node in Node)
        {
            foreach (string s in node.InputSidePacket.Concat(node.OutputSidePacket))
            {
                used.Add(StreamSpec.Parse(s).Name);
            }
        }

        return FreeName(baseName, used);
    }

    private HashSet<string> StreamNames()
    {
        var names = new HashSet<string>(InputStream.Select(s => StreamSpec.Parse(s).Name), StringComparer.Ordinal);
        foreach (NodeConfig node in Node)
        {
            foreach (string s in node.InputStream.Concat(node.OutputStream))
            {
                names.Add(StreamSpec.Parse(s).Name);
            }
        }

        return names;
    }

    private static string FreeName(string baseName, HashSet<string> used)
    {
        if (!used.Contains(baseName))
        {
            return baseName;
        }

        for (int i = 1; ; i++)
        {
            string name = $"{baseName}_{i}";
            if (!used.Contains(name))
            {
                return name;
            }
        }
    }
}
