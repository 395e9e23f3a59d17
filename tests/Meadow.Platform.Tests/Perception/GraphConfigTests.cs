/*
 * Checks how graph configs are read from text, edited in code and built, with the weight on what
 * the errors say. Faults show at two stages: bad text makes ParseFromText throw, or
 * TryParseFromText return null with the same message, while text that parses but describes an
 * impossible graph gives a failed Status from Initialize. Two theories take their cases from the
 * tables BrokenGraphs and BrokenTexts. The last test feeds mutated texts through both stages and
 * asks for a reason whenever one of them refuses.
 */
using System.Text;
using Meadow.Platform.Perception;
using Meadow.Testing;

namespace Meadow.Platform.Tests.Perception;

public class GraphConfigTests
{
    /// <summary>
    /// Each text here is well formed and must parse; the fault lies in the graph it describes, so
    /// it comes out of Initialize. The second string is a part of the message, not the whole. In
    /// the last case each node waits for the other's output, x for y and y for x, so no order can
    /// run them.
    /// </summary>
    public static TheoryData<string, string> BrokenGraphs => new()
    {
        {
            """
            input_stream: "in"
            node { calculator: "NoSuchCalculator" input_stream: "in" output_stream: "out" }
            """,
            "unknown calculator \"NoSuchCalculator\""
        },
        {
            """
            input_stream: "in"
            node { calculator: "PassThroughCalculator" input_stream: "missing" output_stream: "out" }
            """,
            "Input stream \"missing\" of node \"PassThroughCalculator\" is not connected"
        },
        {
            """
            input_stream: "in"
            node { name: "a" calculator: "PassThroughCalculator" input_stream: "in" output_stream: "out" }
            node { name: "b" calculator: "PassThroughCalculator" input_stream: "in" output_stream: "out" }
            """,
            "Stream \"out\" is produced by both node \"a\" (PassThroughCalculator) and node \"b\" (PassThroughCalculator)"
        },
        {
            """
            input_stream: "in"
            node { calculator: "ThresholdingCalculator" input_stream: "in" output_stream: "FLAG:flag" }
            """,
            "needs an input stream tagged \"FLOAT\""
        },
        {
            """
            node { name: "a" calculator: "PassThroughCalculator" input_stream: "y" output_stream: "x" }
            node { name: "b" calculator: "PassThroughCalculator" input_stream: "x" output_stream: "y" }
            """,
            "in a cycle"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenGraphs))]
    public void Build_errors_say_what_to_fix(string text, string expected)
    {
        // ParseFromText stands outside the assertions on purpose: if it threw, the case would
        // belong in BrokenTexts.
        using var graph = new CalculatorGraph();
        Status status = graph.Initialize(CalculatorGraphConfig.ParseFromText(text));

        Assert.False(status.IsOk);
        Assert.Contains(expected, status.Message, StringComparison.Ordinal);
    }

    public static TheoryData<string, string> BrokenTexts => new()
    {
        { "node { calculator: \"X\" ", "Line 1: missing '}'" },
        { "node {\n  colour: \"red\"\n}", "Line 2: field 'colour' is not a field of a node" },
        { "node { options { [Unknown.ext] { a: 1 } } }", "names unknown options 'Unknown'" },
        { "node { options { [ThresholdingOptions.ext] { threshold: high } } }", "expects a number, not 'high'" },
        { "node { options {\n [DetectionDecoderOptions.ext] { max_results: 2147483648 } } }", "Line 2: field 'max_results' is out of range" },
        { "node { options { [DetectionDecoderOptions.ext] { max_results: -99999999999999999999 } } }", "field 'max_results' expects an integer" },
        { "input_stream: \"in\"\noutput_stream: \"\"", "Line 2: field 'output_stream' '' has no valid name" },
        { "node {\n calculator: \"PassThroughCalculator\"\n input_stream: \"TAG:\" }", "Line 3: field 'input_stream' 'TAG:' has no valid name" },
        { "input_side_packet: \"A:x:y\"", "Line 1: field 'input_side_packet' 'A:x:y' is not a stream reference" },
        { string.Concat(Enumerable.Repeat("node {", 50_000)), "Line 1: field 'node' nests messages deeper than 100" },
        { "\n" + string.Concat(Enumerable.Repeat("a <", 50_000)), "Line 2: field 'a' nests messages deeper than 100" },
    };

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public void Text_errors_name_the_line_and_field(string text, string expected)
    {
        FormatException e = Assert.Throws<FormatException>(() => CalculatorGraphConfig.ParseFromText(text));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);

        // The throwing and the non-throwing parser must agree word for word, so a caller can
        // switch between them without losing detail.
        Assert.Null(CalculatorGraphConfig.TryParseFromText(text, out string error));
        Assert.Equal(e.Message, error);
    }

    [Theory]
    [InlineData("graph input", "Graph input stream: '' has no valid name")]
    [InlineData("graph output", "Graph output stream: 'OUT:' has no valid name")]
    [InlineData("graph side packet", "Graph input side packet: ':' has no valid name")]
    [InlineData("node input", "'' has no valid name")]
    public void A_malformed_stream_in_a_config_built_in_code_is_a_failed_status(string where, string expected)
    {
        // Starts from a sound config and appends one bad name to the list that the case picks. The
        // parser would refuse such text, so this is how a malformed name reaches Initialize. The
        // switch's default arm serves "node input", which adds an empty name beside the good "in".
        var config = CalculatorGraphConfig.ParseFromText("""
            input_stream: "in"
            node { calculator: "PassThroughCalculator" input_stream: "in" output_stream: "out" }
            """);
        (where switch
        {
            "graph input" => config.InputStream,
            "graph output" => config.OutputStream,
            "graph side packet" => config.InputSidePacket,
            _ => config.Node[0].InputStream,
        }).Add(where switch
        {
            "graph output" => "OUT:",
            "graph side packet" => ":",
            _ => "",
        });

        using var validated = new ValidatedGraphConfig();
        using var graph = new CalculatorGraph();
        // The same config goes to the validator and to the graph itself. Equal messages show that
        // both report the fault alike, and as a Status instead of an exception.
        Status first = validated.Initialize(config);
        Status second = graph.Initialize(config);

        Assert.Contains(expected, first.Message, StringComparison.Ordinal);
        Assert.Equal(first.Message, second.Message);
        Assert.False(second.IsOk);
    }

    [Fact]
    public void Options_round_trip_as_extensions_and_packed_messages()
    {
        // Holds options in both forms: an extension inside options, looked up by its type, and a
        // packed message in node_options, which carries its type name. The numbers 0.25 and 0.75
        // are exact in binary, so they can be compared without a tolerance.
        CalculatorGraphConfig config = CalculatorGraphConfig.ParseFromText("""
            # a comment
            node {
              calculator: "TensorsToDetectionsCalculator"
              options { [DetectionDecoderOptions.ext] { min_score_thresh: 0.25 max_results: 3 } }
              node_options: { [type.googleapis.com/ThresholdingOptions] { threshold: 0.75 } }
            }
            """);
        // Reading from a clone also checks that both forms of options survive copying.
        NodeConfig node = config.Clone().Node[0];

        DetectionDecoderOptions decoder = node.Options.GetExtension<DetectionDecoderOptions>()!;
        Assert.Equal(0.25f, decoder.MinScoreThresh);
        Assert.Equal(3, decoder.MaxResults);
        // Asking for the wrong type must answer false in either form: the thresholding options are
        // not an extension here, and the packed message is not decoder options.
        Assert.False(node.Options.HasExtension<ThresholdingOptions>());
        Assert.True(node.NodeOptions[0].TryUnpack(out ThresholdingOptions thresholding));
        Assert.Equal(0.75, thresholding.Threshold);
        Assert.False(node.NodeOptions[0].TryUnpack(out DetectionDecoderOptions _));
    }

    [Fact]
    public void Presence_probes_and_side_packet_names_are_made_unique()
    {
        CalculatorGraphConfig config = CalculatorGraphConfig.ParseFromText("""
            input_stream: "in"
            node { calculator: "GlScalerCalculator" input_stream: "VIDEO:in" input_side_packet: "DESTINATION:destination_buffer" output_stream: "VIDEO:out" }
            """);

        Assert.Equal("out_presence", config.AddPacketPresenceCalculator("out"));
        // The first call has changed the config, so the same request now finds "out_presence"
        // taken and gets the suffix _1.
        Assert.Equal("out_presence_1", config.AddPacketPresenceCalculator("out"));
        // The node's side packet already uses "destination_buffer" after its tag, so that name
        // counts as taken; "other" is free and comes back unchanged.
        Assert.Equal("destination_buffer_1", config.UniqueSidePacketName("destination_buffer"));
        Assert.Equal("other", config.UniqueSidePacketName("other"));
    }

    [Fact]
    public void Mutated_texts_parse_or_fail_with_a_reason_and_build_to_a_status()
    {
        // Between them the seeds cover tags, side packets, both forms of options and both kinds of
        // brackets, so that mutations start from varied syntax.
        byte[][] seeds =
        [
            Encoding.UTF8.GetBytes("""
                input_stream: "in"
                output_stream: "OUT:out"
                input_side_packet: "SIDE:side"
                node { calculator: "PassThroughCalculator" input_stream: "in" output_stream: "mid" }
                node {
                  calculator: "TensorsToDetectionsCalculator"
                  input_stream: "TENSORS:mid"
                  output_stream: "DETECTIONS:out"
                  options { [DetectionDecoderOptions.ext] { min_score_thresh: 0.25 max_results: 3 } }
                  node_options: { [type.googleapis.com/ThresholdingOptions] { threshold: 0.75 } }
                }
                """),
            Encoding.UTF8.GetBytes("""
                input_stream: "in"
                node < calculator: "ThresholdingCalculator" input_stream: "FLOAT:in" output_stream: "FLAG:flag" >
                """),
        ];

        // The fixed seed is there to make a failing mutation repeatable.
        Mutations.Run(seed: 16, count: 3000, seeds, bytes =>
        {
            // Mutated bytes may no longer be valid UTF-8. GetString puts replacement characters in
            // their place instead of throwing, so the parser still gets a string.
            CalculatorGraphConfig? config = CalculatorGraphConfig.TryParseFromText(Encoding.UTF8.GetString(bytes), out string error);
            if (config is null)
            {
                Assert.NotEmpty(error);
                return;
            }

            using var validated = new ValidatedGraphConfig();
            using var graph = new CalculatorGraph();
            // The validator gets a clone, so nothing it does to its config can affect the graph's
            // build.
            Status first = validated.Initialize(config.Clone());
            Status second = graph.Initialize(config);
            // A mutated graph may well still be valid, so success is accepted; a failure without a
            // message is not.
            Assert.True(first.IsOk || !string.IsNullOrEmpty(first.Message));
            Assert.True(second.IsOk || !string.IsNullOrEmpty(second.Message));
        });
    }
}
