namespace Meadow.Platform.Perception;

/// <summary>
/// The work of one node. A graph makes one instance per node; <see cref="Validate"/> runs when the graph is
/// built (so a wrongly wired node fails early), <see cref="Open"/> when the run starts (on the thread that
/// starts it), <see cref="Process"/> on the graph's thread once per input timestamp at which any input of the
/// node has a packet, in timestamp order.
/// </summary>
public abstract class Calculator
{
    /// <summary>True for nodes that must also run at timestamps where none of their inputs has a packet.</summary>
    public virtual bool ProcessesEmptyInputs => false;

    /// <summary>Checks the node's tags and options; return an error saying what to fix. Build time.</summary>
    public virtual Status Validate(NodeConfig node) => Status.Ok;

    /// <summary>Reads side packets and options. Run start.</summary>
    public virtual Status Open(CalculatorContext context) => Status.Ok;

    /// <summary>Handles one timestamp. Graph thread.</summary>
    public abstract Status Process(CalculatorContext context);

    /// <summary>An error status unless the node has every tag named, in the list <paramref name="specs"/>.</summary>
    protected static Status Require(NodeConfig node, List<string> specs, string kind, params string[] tags)
    {
        foreach (string tag in tags)
        {
            if (!specs.Any(s => StreamSpec.Parse(s).Tag == tag))
            {
                return Status.InvalidArgument($"Node {node} needs an {kind} tagged \"{tag}\" (write \"{tag}:name\")");
            }
        }

        return Status.Ok;
    }

    /// <summary>An error status when the node has none of <paramref name="tags"/> in <paramref name="specs"/>.</summary>
    protected static Status RequireOneOf(NodeConfig node, List<string> specs, string kind, params string[] tags)
    {
        return specs.Any(s => tags.Contains(StreamSpec.Parse(s).Tag))
            ? Status.Ok
            : Status.InvalidArgument($"Node {node} needs an {kind} tagged {string.Join(" or ", tags.Select(t => $"\"{t}\""))}");
    }
}
