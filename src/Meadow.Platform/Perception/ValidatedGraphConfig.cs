/*
 * Checks a graph configuration and works out the order in which its nodes run. Initialize clones
 * the input, gives the nodes unique names, creates and consults their calculators, then passes
 * everything to CheckWiring, which matches streams by name and sorts the nodes. The first problem
 * found ends the check and comes back as a status. Both results are stored together at the end, so
 * Config and Order give null until Initialize succeeds, and again after Dispose or a retry that
 * returns an error.
 */
namespace Meadow.Platform.Perception;

/// <summary>
/// A configuration checked for building: every calculator known and wired as it needs, every stream produced
/// exactly once and every node input connected, no cycles. Its expanded configuration names every node
/// uniquely (a node without a name takes its calculator's). Release it with <see cref="Dispose"/>.
/// </summary>
public sealed class ValidatedGraphConfig : IDisposable
{
    /// <summary>
    /// Non-null exactly when the last check succeeded; IsInitialized rests on it, so it must be set
    /// and cleared together with _order.
    /// </summary>
    private CalculatorGraphConfig? _expanded;
    private List<GraphNode>? _order;

    public bool IsInitialized => _expanded is not null;

    /// <summary>Checks <paramref name="config"/>; the status says what to fix. Main thread.</summary>
    public Status Initialize(CalculatorGraphConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        // Cleared before any check, so a failed second call does not leave the earlier
        // configuration in use.
        _expanded = null;
        _order = null;
        // Names are assigned on the clone below, not on the caller's object.
        CalculatorGraphConfig expanded = config.Clone();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var nodes = new List<GraphNode>();
        for (int i = 0; i < expanded.Node.Count; i++)
        {
            NodeConfig node = expanded.Node[i];
            if (node.Calculator.Length == 0)
            {
                return Status.InvalidArgument($"Node {i} has no calculator; write calculator: \"Name\"");
            }

            Calculator? calculator = CalculatorRegistry.Create(node.Calculator);
            if (calculator is null)
            {
                return Status.InvalidArgument($"Node {i} uses unknown calculator \"{node.Calculator}\"; fix the name or register the calculator");
            }

            string name = node.Name.Length > 0 ? node.Name : node.Calculator;
            string unique = name;
            // The first user of a name keeps it and later ones get a suffix: three unnamed Foo
            // nodes become Foo, Foo_1 and Foo_2. Explicit duplicates are renamed the same way, and
            // the loop steps over suffixed names already taken.
            for (int n = 1; !names.Add(unique); n++)
            {
                unique = $"{name}_{n}";
            }

            // Set before the node is built, so the messages that print the node below show its
            // unique name.
            node.Name = unique;
            GraphNode built;
            try
            {
                built = new GraphNode(node, calculator);
            }
            catch (FormatException e)
            {
                return Status.InvalidArgument($"Node {node}: {e.Message}");
            }

            // The calculator's own status is passed on unchanged, so its code and wording reach
            // the caller.
            Status own = calculator.Validate(node);
            if (!own.IsOk)
            {
                return own;
            }

            nodes.Add(built);
        }

        Status wiring = CheckWiring(expanded, nodes, out List<GraphNode>? order);
        if (!wiring.IsOk)
        {
            return wiring;
        }

        _expanded = expanded;
        _order = order;
        return Status.Ok;
    }

    /// <summary>The expanded configuration (a copy the caller may edit); null before a successful initialisation.</summary>
    public CalculatorGraphConfig? Config(ExtensionRegistry? registry = null) => _expanded?.Clone();

    /// <summary>
    /// Hands out the stored list itself, unlike Config, which clones; callers must not modify it.
    /// </summary>
    internal List<GraphNode>? Order => _order;

    /// <summary>
    /// Nothing marks the object as disposed, so Initialize may be called again afterwards.
    /// </summary>
    public void Dispose()
    {
        _expanded = null;
        _order = null;
    }

    private static Status CheckWiring(CalculatorGraphConfig config, List<GraphNode> nodes, out List<GraphNode>? order)
    {
        order = null;
        // Maps a stream name to a description of its source for error messages. It includes the
        // graph's inputs, while producedBy holds node outputs alone, since an input from outside
        // makes no node wait.
        var producer = new Dictionary<string, string>(StringComparer.Ordinal);
        var producedBy = new Dictionary<string, GraphNode>(StringComparer.Ordinal);
        foreach (string s in config.InputStream)
        {
            StreamSpec spec;
            try
            {
                spec = StreamSpec.Parse(s);
            }
            catch (FormatException e)
            {
                return Status.InvalidArgument($"Graph input stream: {e.Message}");
            }

            // Matching goes by name; tag and index play no part, so "A:x" and "B:x" clash.
            if (!producer.TryAdd(spec.Name, "the graph's input"))
            {
                return Status.InvalidArgument($"Stream \"{spec.Name}\" is declared twice as a graph input stream; remove one");
            }
        }

        foreach (GraphNode node in nodes)
        {
            foreach (StreamSpec output in node.Outputs)
            {
                // Also catches a node output named like a graph input, and one node listing the
                // same output name twice.
                if (producer.TryGetValue(output.Name, out string? first))
                {
                    return Status.InvalidArgument($"Stream \"{output.Name}\" is produced by both {first} and node {node.Config}; give one of them another name");
                }

                producer[output.Name] = $"node {node.Config}";
                producedBy[output.Name] = node;
            }
        }

        // Runs after all outputs are collected, so a node may read a stream produced by a node
        // listed later.
        foreach (GraphNode node in nodes)
        {
            foreach (StreamSpec input in node.Inputs)
            {
                if (!producer.ContainsKey(input.Name))
                {
                    return Status.InvalidArgument($"Input stream \"{input.Name}\" of node {node.Config} is not connected: no node or graph input stream produces it");
                }
            }
        }

        // Side packets are handed over when the graph starts, so just the spelling of their
        // references is checked here.
        foreach (string s in config.InputSidePacket)
        {
            try
            {
                _ = StreamSpec.Parse(s);
            }
            catch (FormatException e)
            {
                return Status.InvalidArgument($"Graph input side packet: {e.Message}");
            }
        }

        foreach (string s in config.OutputStream)
        {
            string name;
            try
            {
                name = StreamSpec.Parse(s).Name;
            }
            catch (FormatException e)
            {
                return Status.InvalidArgument($"Graph output stream: {e.Message}");
            }

            // Graph inputs count as produced, so an output that passes an input straight through
            // is accepted.
            if (!producer.ContainsKey(name))
            {
                return Status.InvalidArgument($"Graph output stream \"{name}\" is not produced by any node");
            }
        }

        // Kahn's order: a node runs after every node whose output it reads.
        var pending = nodes.ToDictionary(n => n, n => n.Inputs.Select(i => i.Name).Where(producedBy.ContainsKey).Distinct().Count());
        // Nodes fed by graph inputs alone, or by nothing, start the queue in configuration order.
        var ready = new Queue<GraphNode>(nodes.Where(n => pending[n] == 0));
        var sorted = new List<GraphNode>();
        while (ready.Count > 0)
        {
            GraphNode node = ready.Dequeue();
            sorted.Add(node);
            var outputs = node.Outputs.Select(o => o.Name).ToHashSet(StringComparer.Ordinal);
            foreach (GraphNode other in nodes)
            {
                // A node at zero is already queued or sorted.
                if (pending[other] > 0)
                {
                    // Counts distinct names, as the pending count does; the two must agree or a
                    // node would not land on zero. A node reading a, a and b waits for 2, and a
                    // producer of both a and b clears it in one step.
                    int fed = other.Inputs.Select(i => i.Name).Distinct().Count(outputs.Contains);
                    if (fed > 0)
                    {
                        pending[other] -= fed;
                        if (pending[other] == 0)
                        {
                            ready.Enqueue(other);
                        }
                    }
                }
            }
        }

        // Nodes in a loop, including one that reads its own output, never reach zero and so are
        // missing from the sorted list. Nodes downstream of the loop stay above zero as well.
        if (sorted.Count != nodes.Count)
        {
            string cycle = string.Join(", ", nodes.Where(n => pending[n] > 0).Select(n => n.Config.ToString()));
            return Status.InvalidArgument($"Nodes {cycle} feed each other in a cycle; break the loop");
        }

        order = sorted;
        return Status.Ok;
    }
}
