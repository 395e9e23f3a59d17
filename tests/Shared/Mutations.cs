/*
 * Feeds a caller's check with damaged copies of valid inputs and fails the test if one makes it
 * throw. Run picks a seed input, puts it through one to three edits and passes on the result. With
 * json set, each edit goes at random to the parsed tree or to the raw bytes, and input that no
 * longer parses gets a byte edit instead. One Random is handed down through the helpers, so adding
 * or reordering a draw changes the inputs that follow for the same seed.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Meadow.Testing;

/// <summary>
/// Bounded mutation runs for parsers: a fixed seed, a fixed number of inputs made from valid seed inputs by byte
/// edits (flips, inserted tokens, cuts, copies) or, for JSON, by replacing, removing or doubling values. The check
/// throws for an outcome the parser does not document; the run fails listing the first inputs that did.
/// </summary>
internal static class Mutations
{
    /// <summary>
    /// Several numbers sit at type limits: 2147483648 is one above int.MaxValue,
    /// 9223372036854775807 is long.MaxValue and 18446744073709551616 is one above ulong.MaxValue.
    /// </summary>
    private static readonly string[] s_tokens =
    [
        "{", "}", "[", "]", "<", ">", ":", ",", "\"", "'", "\\", "\0", "\n", "-", "0", "-1", "1e400", "2147483648",
        "9223372036854775807", "18446744073709551616", "null", "true", "\"\"", "\" \"", "\u00e9", "\ud800", "#",
    ];

    /// <summary>
    /// Factories rather than nodes, because a JsonNode can have only one parent: a shared instance
    /// would throw when put into a second tree.
    /// </summary>
    private static readonly Func<JsonNode?>[] s_values =
    [
        () => null, () => true, () => 0, () => -1, () => 2147483648L, () => long.MaxValue, () => 1e300, () => 0.5,
        () => "", () => " ", () => "x", () => "-1", () => "System.Collections.Generic.List`1", () => new JsonObject(),
        () => new JsonArray(), () => new JsonArray(1, 2), () => new JsonObject { ["$ref"] = "1" },
        () => new JsonObject { ["$ref"] = 1 }, () => new JsonObject { ["$asset"] = 3 },
    ];

    /// <summary>Runs <paramref name="count"/> mutated inputs through <paramref name="check"/>.</summary>
    public static void Run(int seed, int count, IReadOnlyList<byte[]> seeds, Action<byte[]> check, bool json = false)
    {
        var random = new Random(seed);
        var failures = new List<string>();
        for (int i = 0; i < count && failures.Count < 5; i++)
        {
            // The list must not be empty, as this index would throw outside the try. At least one
            // edit follows, and each builds a new array, so a check that writes to its input
            // cannot alter the seeds.
            byte[] input = seeds[random.Next(seeds.Count)];
            int edits = 1 + random.Next(3);
            for (int e = 0; e < edits; e++)
            {
                input = json && random.Next(2) == 0 ? MutateJson(random, input) : MutateBytes(random, input);
            }

            try
            {
                // Returning counts as a pass, so the check itself must catch the errors its parser
                // is allowed to throw.
                check(input);
            }
#pragma warning disable CA1031 // Anything the check lets out is a finding.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                failures.Add($"input {i}: {ex.GetType().Name}: {ex.Message}\n  {Show(input)}\n  {ex.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}");
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    public static IReadOnlyList<byte[]> Texts(params string[] texts) => texts.Select(Encoding.UTF8.GetBytes).ToArray();

    private static byte[] MutateBytes(Random random, byte[] input)
    {
        var bytes = new List<byte>(input);
        // May equal the count, which lets insertions append at the end; the cases that need an
        // existing byte clamp it to the last one.
        int at = bytes.Count == 0 ? 0 : random.Next(bytes.Count + 1);
        switch (random.Next(6))
        {
            // On empty input the guarded cases fall through to default, which then removes
            // nothing; only a token insertion makes such input grow.
            case 0 when bytes.Count > 0:
                bytes[Math.Min(at, bytes.Count - 1)] ^= (byte)(1 << random.Next(8));
                break;
            case 1 when bytes.Count > 0:
                bytes[Math.Min(at, bytes.Count - 1)] = (byte)random.Next(256);
                break;
            case 2:
                bytes.InsertRange(at, Encoding.UTF8.GetBytes(s_tokens[random.Next(s_tokens.Length)]));
                break;
            case 3 when bytes.Count > 0:
                // Both start and length are clamped: with 10 bytes and a position of 10, the cut
                // starts at 9 and removes one byte whatever length was drawn.
                bytes.RemoveRange(Math.Min(at, bytes.Count - 1), Math.Min(1 + random.Next(16), bytes.Count - Math.Min(at, bytes.Count - 1)));
                break;
            case 4 when bytes.Count > 0:
                int from = random.Next(bytes.Count);
                int length = Math.Min(1 + random.Next(32), bytes.Count - from);
                bytes.InsertRange(at, bytes.GetRange(from, length));
                break;
            default:
                bytes.RemoveRange(at, bytes.Count - at);
                break;
        }

        return [.. bytes];
    }

    private static byte[] MutateJson(Random random, byte[] input)
    {
        try
        {
            return MutateTree(random, input);
        }
#pragma warning disable CA1031 // Not JSON (any more): edit bytes instead.
        catch (Exception)
#pragma warning restore CA1031
        {
            return MutateBytes(random, input);
        }
    }

    private static byte[] MutateTree(Random random, byte[] input)
    {
        JsonNode? root = JsonNode.Parse(input);
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        // Fewer than two nodes means there is nothing below the root to edit, as for a lone
        // number, an empty array or [null].
        if (nodes.Count < 2)
        {
            return MutateBytes(random, input);
        }

        // Collect adds the root first, so skipping index 0 guarantees that the target has a
        // parent.
        JsonNode target = nodes[1 + random.Next(nodes.Count - 1)];
        JsonNode parent = target.Parent!;
        JsonNode? replacement = random.Next(4) == 0 ? target.DeepClone() : s_values[random.Next(s_values.Length)]();
        switch (parent)
        {
            case JsonObject obj:
                string key = target.GetPropertyName();
                if (random.Next(5) == 0)
                {
                    obj.Remove(key);
                }
                else
                {
                    obj[key] = replacement;
                }

                break;
            case JsonArray array:
                int index = target.GetElementIndex();
                if (random.Next(5) == 0)
                {
                    array.RemoveAt(index);
                }
                else
                {
                    array[index] = replacement;
                }

                break;
        }

        return Encoding.UTF8.GetBytes(root!.ToJsonString());
    }

    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        // JSON null is a null reference here, with no Parent to edit through, so it is never
        // chosen as a target.
        if (node is null)
        {
            return;
        }

        into.Add(node);
        switch (node)
        {
            case JsonObject obj:
                foreach ((_, JsonNode? child) in obj)
                {
                    Collect(child, into);
                }

                break;
            case JsonArray array:
                foreach (JsonNode? child in array)
                {
                    Collect(child, into);
                }

                break;
        }
    }

    private static string Show(byte[] input)
    {
        string text = Encoding.UTF8.GetString(input);
        // Longer input is given whole in Base64, so the exact bytes can be recovered from the
        // failure message.
        return text.Length <= 400 ? text.Replace("\n", "\\n", StringComparison.Ordinal) : Convert.ToBase64String(input);
    }
}
