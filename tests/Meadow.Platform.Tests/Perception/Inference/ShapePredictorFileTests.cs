/*
 * Writes small shape predictor files in memory and checks how ShapePredictor loads, runs and
 * refuses them. Tiny holds the values of a loadable file, and its Bytes method writes them in the
 * order the loader reads them, through the helpers Int, Float and Column. One test predicts two
 * points from a half bright, half dark image. The others change one property, cut the bytes short
 * or corrupt the first byte, and expect an InvalidDataException whose message says what is wrong.
 */
using System.Drawing;
using System.Numerics;
using Meadow.Platform.Perception.Inference;

namespace Meadow.Platform.Tests.Perception.Inference;

/// <summary>The predictor file reader on small files written here: one level, one tree of one split, two points.</summary>
public class ShapePredictorFileTests
{
    /// <summary>The parts of a small predictor file; each test case spoils one.</summary>
    public sealed record Tiny
    {
        public long Version { get; init; } = 1;
        /// <summary>
        /// Pairs of x and y as fractions of the face box: in a box of 100 pixels the points start
        /// at (25, 50) and (75, 50).
        /// </summary>
        public float[] Initial { get; init; } = [0.25f, 0.5f, 0.75f, 0.5f];
        public int Splits { get; init; } = 1;
        /// <summary>
        /// A tree needs one leaf more than it has splits, so this must change together with Splits.
        /// </summary>
        public int Leaves { get; init; } = 2;
        public int SplitFeature { get; init; } = 1;
        public int LeafLength { get; init; } = 4;
        public int Anchor { get; init; } = 1;
        public int AnchorLevels { get; init; } = 1;
        public int Offsets { get; init; } = 2;
        /// <summary>
        /// Used for the split threshold alone. The threshold is zero, so 5000 spoils the exponent
        /// while the mantissa stays 0.
        /// </summary>
        public long Exponent { get; init; } = -20;
        public byte[] Tail { get; init; } = [];

        public byte[] Bytes()
        {
            var b = new List<byte>();
            Int(b, Version);
            Column(b, Initial);
            Int(b, 1);
            Int(b, 1);
            Int(b, Splits);
            for (int s = 0; s < Splits; s++)
            {
                Int(b, 0);
                Int(b, SplitFeature);
                Float(b, 0f, Exponent);
            }

            // Left leaf (feature 0 brighter than feature 1) moves both points up by a tenth, the right one down.
            Int(b, Leaves);
            for (int l = 0; l < Leaves; l++)
            {
                // Y grows downwards: 0.5 - 0.1 puts the points at 40 in a box of 100 pixels, and
                // 0.5 + 0.1 at 60.
                float dy = l == 0 ? -0.1f : 0.1f;
                Column(b, [.. Enumerable.Range(0, LeafLength).Select(i => i % 2 == 0 ? 0f : dy)]);
            }

            Int(b, AnchorLevels);
            for (int level = 0; level < AnchorLevels; level++)
            {
                // Two anchors: feature pixel 0 hangs on point 0 and feature pixel 1 on point
                // Anchor. The offsets below are zero, so the pixels are read at the points
                // themselves.
                Int(b, 2);
                Int(b, 0);
                Int(b, Anchor);
            }

            Int(b, 1);
            Int(b, Offsets);
            for (int k = 0; k < Offsets; k++)
            {
                Float(b, 0f, -20);
                Float(b, 0f, -20);
            }

            b.AddRange(Tail);
            return [.. b];
        }

        /// <summary>
        /// A number is a control byte followed by its magnitude, lowest byte first. The control
        /// byte holds the byte count, plus 0x80 for a negative number: 1 becomes 01 01, -20 becomes
        /// 81 14, and 0 is the single byte 00.
        /// </summary>
        private static void Int(List<byte> b, long v)
        {
            ulong m = (ulong)Math.Abs(v);
            var bytes = new List<byte>();
            for (; m != 0; m >>= 8)
            {
                bytes.Add((byte)m);
            }

            b.Add((byte)(bytes.Count | (v < 0 ? 0x80 : 0)));
            b.AddRange(bytes);
        }

        /// <summary>
        /// Stored as mantissa and exponent of two: 0.25 at exponent -20 is the mantissa 262144.
        /// </summary>
        private static void Float(List<byte> b, float v, long exponent)
        {
            Int(b, (long)Math.Round(v * Math.Pow(2, -exponent)));
            Int(b, exponent);
        }

        /// <summary>
        /// Both dimensions are written negated, so four values start with -4 and -1. The loader's
        /// message gives such a column of six as 6x1.
        /// </summary>
        private static void Column(List<byte> b, float[] values)
        {
            Int(b, -values.Length);
            Int(b, -1);
            foreach (float v in values)
            {
                Float(b, v, -20);
            }
        }
    }

    [Theory]
    [InlineData(false, 40f)]
    [InlineData(true, 60f)]
    public void A_split_on_a_brighter_first_pixel_takes_the_first_leaf(bool brightRight, float expectedY)
    {
        ShapePredictor predictor = ShapePredictor.Load(new MemoryStream(new Tiny().Bytes()));
        byte[] pixels = new byte[100 * 100];
        for (int i = 0; i < pixels.Length; i++)
        {
            // With brightRight false the left half is 200 and the right 20, so feature 0 at x 25
            // is brighter than feature 1 at x 75 and the first leaf applies.
            pixels[i] = (i % 100 < 50) != brightRight ? (byte)200 : (byte)20;
        }

        Span<Vector2> points = stackalloc Vector2[2];
        predictor.Predict(new GrayImage(100, 100, pixels), new RectangleF(0, 0, 100, 100), points);

        Assert.Equal(2, predictor.PointCount);
        Assert.Equal(new Vector2(25, expectedY), points[0], (a, b) => Vector2.Distance(a, b) < 1e-3f);
        Assert.Equal(new Vector2(75, expectedY), points[1], (a, b) => Vector2.Distance(a, b) < 1e-3f);
    }

    public static TheoryData<string, Tiny, string> Spoiled => new()
    {
        { "another version", new Tiny { Version = 2 }, "version 2" },
        { "odd initial shape", new Tiny { Initial = [0.1f, 0.2f, 0.3f] }, "not an even count" },
        { "a leaf short", new Tiny { Leaves = 1 }, "1 leaves, not 2" },
        { "leaf of another shape", new Tiny { LeafLength = 6 }, "a 6x1 matrix" },
        { "split past the features", new Tiny { SplitFeature = 2 }, "feature pixel 2 of 2" },
        { "anchor past the points", new Tiny { Anchor = 2 }, "anchor point" },
        { "anchors for two levels", new Tiny { AnchorLevels = 2 }, "2 anchor lists for 1 cascade levels" },
        { "offsets and anchors differ", new Tiny { Offsets = 3 }, "2 anchors but 3 offsets" },
        { "float out of range", new Tiny { Exponent = 5000 }, "not a finite float" },
        { "bytes after the end", new Tiny { Tail = [1, 0] }, "after the predictor's end" },
    };

    [Theory]
    [MemberData(nameof(Spoiled))]
    public void A_spoiled_file_is_refused_with_what_is_wrong(string why, Tiny tiny, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => ShapePredictor.Load(new MemoryStream(tiny.Bytes())));
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{why}: {e.Message}");
    }

    [Fact]
    public void Every_cut_of_a_file_is_refused_as_ending_early()
    {
        byte[] bytes = new Tiny().Bytes();
        // Runs from the empty file to one byte short of the whole, so a cut inside a number and
        // one between two numbers are both covered.
        for (int length = 0; length < bytes.Length; length++)
        {
            var e = Assert.Throws<InvalidDataException>(() => ShapePredictor.Load(new MemoryStream(bytes[..length])));
            Assert.Contains("ends early", e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_corrupt_number_names_its_byte()
    {
        byte[] bytes = new Tiny().Bytes();
        // The first byte is the control byte of Version, normally 01. 0x41 keeps the count of 1
        // but sets a bit that Int does not write for these values.
        bytes[0] = 0x41;
        var e = Assert.Throws<InvalidDataException>(() => ShapePredictor.Load(new MemoryStream(bytes)));
        Assert.Contains("Corrupt number at byte 0", e.Message, StringComparison.Ordinal);
    }
}
