/*
 * Holds the settings of one graph node and builds them from parsed text. FromText walks the text
 * fields in order, storing plain strings itself and handing stream specs and options to their own
 * parsers. Options take two forms: extensions merged into the one Options object, and packed
 * messages appended to NodeOptions. Clone gives a node whose lists can change without touching the
 * source.
 */
namespace Meadow.Platform.Perception;

/// <summary>One node of a graph configuration: which calculator it runs, what it reads and writes, its options.</summary>
public sealed class NodeConfig
{
    public string Name { get; set; } = string.Empty;

    public string Calculator { get; set; } = string.Empty;

    public List<string> InputStream { get; } = [];

    public List<string> OutputStream { get; } = [];

    public List<string> InputSidePacket { get; } = [];

    public List<string> OutputSidePacket { get; } = [];

    /// <summary>Options as extensions; replace the whole object to drop the previous ones.</summary>
    public CalculatorOptions Options { get; set; } = new();

    /// <summary>Options as packed messages of any type.</summary>
    public List<PackedOptions> NodeOptions { get; } = [];

    /// <summary>
    /// The lists have no setter, so they are filled in place. Strings are immutable and can be
    /// shared, but each PackedOptions is cloned because its byte array could be changed through
    /// either node.
    /// </summary>
    public NodeConfig Clone()
    {
        var copy = new NodeConfig { Name = Name, Calculator = Calculator, Options = Options.Clone() };
        copy.InputStream.AddRange(InputStream);
        copy.OutputStream.AddRange(OutputStream);
        copy.InputSidePacket.AddRange(InputSidePacket);
        copy.OutputSidePacket.AddRange(OutputSidePacket);
        copy.NodeOptions.AddRange(NodeOptions.Select(o => o.Clone()));
        return copy;
    }

    /// <summary>
    /// Name "a" with calculator "B" gives "a" (B); an empty name, or one equal to the calculator,
    /// gives just "B".
    /// </summary>
    public override string ToString() => Name.Length > 0 && Name != Calculator ? $"\"{Name}\" ({Calculator})" : $"\"{Calculator}\"";

    internal static NodeConfig FromText(TextMessage text)
    {
        var node = new NodeConfig();
        // A repeated name or calculator overwrites the earlier one, while stream and side packet
        // entries accumulate in text order.
        foreach (TextField field in text.Fields)
        {
            switch (field.Name)
            {
                case "name":
                    node.Name = TextMessage.ToText(field);
                    break;
                case "calculator":
                    node.Calculator = TextMessage.ToText(field);
                    break;
                case "input_stream":
                    node.InputStream.Add(StreamSpec.FromText(field));
                    break;
                case "output_stream":
                    node.OutputStream.Add(StreamSpec.FromText(field));
                    break;
                case "input_side_packet":
                    node.InputSidePacket.Add(StreamSpec.FromText(field));
                    break;
                case "output_side_packet":
                    node.OutputSidePacket.Add(StreamSpec.FromText(field));
                    break;
                case "options":
                    node.Options.MergeFrom(TextMessage.ToMessage(field));
                    break;
                case "node_options":
                    // The field goes along with its message so that a fault can be reported
                    // against it.
                    node.NodeOptions.Add(PackedOptions.FromText(TextMessage.ToMessage(field), field));
                    break;
                default:
                    throw TextMessage.Fault(field, "is not a field of a node");
            }
        }

        return node;
    }
}
