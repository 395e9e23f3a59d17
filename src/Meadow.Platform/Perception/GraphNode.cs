namespace Meadow.Platform.Perception;

/// <summary>A node of a built graph: its configuration with parsed stream references and its calculator.</summary>
internal sealed class GraphNode(NodeConfig config, Calculator calculator)
{
    public NodeConfig Config { get; } = config;

    public Calculator Calculator { get; } = calculator;

    public List<StreamSpec> Inputs { get; } = Indexed(config.InputStream);

    public List<StreamSpec> Outputs { get; } = Indexed(config.OutputStream);

    public List<StreamSpec> SidePackets { get; } = config.InputSidePacket.Select(StreamSpec.Parse).ToList();

    /// <summary>Parses references; several under one tag without explicit indices are numbered in order.</summary>
    internal static List<StreamSpec> Indexed(List<string> texts)
    {
        var specs = texts.Select(StreamSpec.Parse).ToList();
        foreach (IGrouping<string, StreamSpec> group in specs.GroupBy(s => s.Tag).Where(g => g.Count() > 1 && g.All(s => s.Index == 0)))
        {
            int next = 0;
            for (int i = 0; i < specs.Count; i++)
            {
                if (specs[i].Tag == group.Key)
                {
                    specs[i] = specs[i] with { Index = next++ };
                }
            }
        }

        return specs;
    }
}
