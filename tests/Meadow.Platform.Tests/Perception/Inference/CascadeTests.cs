/*
 * Tests face finding at two levels. On whole photos, FaceFinder must return one box that overlaps
 * a hand-set one, or nothing. Below that, single cascades are loaded and run through
 * CascadeDetector to check mirroring, tilted features and the refusal of damaged files. The
 * helpers build a tiny cascade, damage a real one, flip a picture, filter hits by score and
 * measure the overlap of boxes.
 */
using System.Drawing;
using System.Text;
using Meadow.Platform.Perception;
using Meadow.Platform.Perception.Inference;
using Meadow.Testing;

namespace Meadow.Platform.Tests.Perception.Inference;

public sealed class CascadeTests
{
    private const string Frontal = "face_detection_short_range.bytes";
    private const string ProfileModel = "face_detection_profile.bytes";

    // Faces as set by eye on the photos (pixels); none on the cup of coffee and the cat. The cameraman's face is
    // turned to the picture's right, so only the mirrored profile pass sees it.
    public static TheoryData<string, FaceRange, float[]?> Photos => new()
    {
        { "astronaut.png", FaceRange.Short, [170f, 60f, 105f, 118f] },
        { "camera.png", FaceRange.Short, [178f, 98f, 88f, 115f] },
        { "coffee.png", FaceRange.Full, null },
        { "chelsea.png", FaceRange.Full, null },
    };

    // Damage done to the frontal cascade's text, and what the refusal names.
    public static TheoryData<string, string, string> Damage => new()
    {
        { "truncated", "half", "not well-formed XML" },
        { "stage count", "<stageNum>20</stageNum>|<stageNum>21</stageNum>", "announces 21 stages" },
        { "feature index", "0 1 0 4.3272329494357109e-03|0 1 9999 4.3272329494357109e-03", "feature 9999" },
        { "number", "<stageThreshold>3.5069230198860168e-01</stageThreshold>|<stageThreshold>abc</stageThreshold>", "not a number" },
        { "rectangle", "2 7 16 4 -1.|2 7 40 4 -1.", "outside the 20x20 window" },
        { "old layout", "<opencv_storage><face type_id=\"opencv-haar-classifier\"><size>20 20</size></face></opencv_storage>", "old cascade layout" },
    };

    [Theory]
    [MemberData(nameof(Photos))]
    public void Faces_are_found_where_they_are_and_nowhere_else(string photo, FaceRange range, float[]? box)
    {
        // The finder gets the frontal, profile and landmark models together, so a case passes on
        // their joint result and not on one cascade alone.
        FaceFinder finder = FaceFinder.Load(TestAssets.Model(Frontal), TestAssets.Model(ProfileModel), TestAssets.Model("face_landmark.bytes"));

        List<FoundFace> faces = finder.Find(GrayImage.From(TestAssets.Photo(photo)), range, 0.5f);

        if (box is null)
        {
            Assert.Empty(faces);
            return;
        }

        FoundFace face = Assert.Single(faces);
        // The hand-set boxes are rough, so an overlap of one half is enough; Single has already
        // ruled out a second face.
        Assert.InRange(IoU(face.Box, new RectangleF(box[0], box[1], box[2], box[3])), 0.5f, 1f);
        Assert.InRange(face.Score, 0.5f, 1f);
        // The camera.png face must come from the profile pass and the astronaut's from the frontal
        // one.
        Assert.Equal(photo == "camera.png", face.Profile);
    }

    [Theory]
    [InlineData(ProfileModel, "camera.png")]
    [InlineData("lbpcascade_frontalface_improved.xml", "astronaut.png")]
    public void A_mirrored_cascade_finds_on_the_picture_what_the_cascade_finds_on_its_mirror_image(string model, string photo)
    {
        // The .xml cascade is read from tests/photos beside the model folder; other names are
        // looked up among the installed models.
        Cascade cascade = Cascade.Load(model.EndsWith(".xml", StringComparison.Ordinal) ? Path.Combine(Path.GetDirectoryName(TestAssets.ModelFolder)!, "tests", "photos", model) : TestAssets.Model(model));
        GrayImage picture = GrayImage.From(TestAssets.Photo(photo));
        GrayImage mirror = Mirror(picture);
        var scan = new CascadeScan(40f, 0f, 1.1f);

        // Two routes to the same face: flip the picture and use the plain cascade, or keep the
        // picture and flip the cascade. The hits should then be mirror images of each other.
        List<CascadeHit> onMirror = Best(new CascadeDetector(cascade), mirror, scan);
        List<CascadeHit> mirrored = Best(new CascadeDetector(cascade.Mirrored()), picture, scan);

        CascadeHit a = Assert.Single(onMirror);
        CascadeHit b = Assert.Single(mirrored);
        Assert.Equal(a.Box.Width, b.Box.Width, 3f);
        // Flipping turns a right edge into a left edge. In a picture 512 wide, a hit whose right
        // edge is at 300 on the mirror image should start at 512 - 300 = 212 here. The 3 pixels of
        // tolerance allow for rounding in the scan.
        Assert.Equal(picture.Width - a.Box.Right, b.Box.X, 3f);
        Assert.Equal(a.Box.Y, b.Box.Y, 3f);
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void Tilted_rectangles_sum_the_pixels_of_the_turned_rectangle(byte grey, bool passes)
    {
        // One stump over a 2 x 2 rectangle turned by 45 degrees (8 pixels): on a flat picture of grey g it sees 8 g,
        // so a threshold of 80.5 passes 11 and stops 10.
        Cascade cascade = Cascade.Load(new MemoryStream(Encoding.UTF8.GetBytes(Xml(
            "HAAR", "0 -1 0 80.5", "-1. 1.", "<rects><_>4 1 2 2 1.</_><_>4 1 1 1 0.</_></rects><tilted>1</tilted>"))), "tilted");
        // Makes sure the tilted flag was read; with an upright rectangle the sums below would mean
        // something else.
        Assert.True(cascade.HasTiltedFeatures);
        byte[] flat = Enumerable.Repeat(grey, 16 * 16).ToArray();
        var hits = new List<CascadeHit>();

        // Grey 10 sums to 80, below 80.5, and takes the leaf -1, which fails the stage threshold
        // of 0. Grey 11 sums to 88 and takes the leaf 1, which passes. The second rectangle has
        // weight 0 and adds nothing.
        new CascadeDetector(cascade).Detect(flat, 16, 16, 16, new CascadeScan(8f, 8f, 1.5f), hits);

        Assert.Equal(passes, hits.Count > 0);
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cascade_is_refused_with_what_is_wrong(string what, string change, string expected)
    {
        string text = File.ReadAllText(TestAssets.Model(Frontal));
        // The change has three forms: "half" keeps the first half of the text, "old|new" swaps one
        // passage, and anything else replaces the whole text, as the old layout case does.
        string damaged = change == "half" ? text[..(text.Length / 2)] : change.Contains('|', StringComparison.Ordinal) ? Replace(text, change) : change;

        InvalidDataException e = Assert.Throws<InvalidDataException>(() => Cascade.Load(new MemoryStream(Encoding.UTF8.GetBytes(damaged)), what));

        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // The name given to Load must be quoted in the message, so that a user can tell which
        // cascade is bad.
        Assert.Contains($"\"{what}\"", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Swaps the first occurrence only. It fails the test if the passage is absent, since the
    /// undamaged text would otherwise load and the missing exception would mislead.
    /// </summary>
    private static string Replace(string text, string change)
    {
        string[] parts = change.Split('|');
        int at = text.IndexOf(parts[0], StringComparison.Ordinal);
        Assert.True(at >= 0, $"the cascade text has no \"{parts[0]}\"");
        return string.Concat(text.AsSpan(0, at), parts[1], text.AsSpan(at + parts[0].Length));
    }

    /// <summary>
    /// Builds the smallest useful cascade: an 8 x 8 window, one stage, one stump and one feature.
    /// With the stage threshold at 0, the sign of the leaf that is reached decides whether a window
    /// passes.
    /// </summary>
    private static string Xml(string kind, string nodes, string leaves, string feature) => $"""
        <?xml version="1.0"?>
        <opencv_storage><cascade><stageType>BOOST</stageType><featureType>{kind}</featureType>
        <height>8</height><width>8</width><stageNum>1</stageNum>
        <stages><_><maxWeakCount>1</maxWeakCount><stageThreshold>0</stageThreshold>
        <weakClassifiers><_><internalNodes>{nodes}</internalNodes><leafValues>{leaves}</leafValues></_></weakClassifiers></_></stages>
        <features><_>{feature}</_></features></cascade></opencv_storage>
        """;

    /// <summary>
    /// Drops hits that score under 0.5, so that weak stray hits do not upset the callers' check for
    /// a single hit.
    /// </summary>
    private static List<CascadeHit> Best(CascadeDetector detector, GrayImage image, CascadeScan scan)
    {
        var hits = new List<CascadeHit>();
        detector.Detect(image.Pixels, image.Width, image.Height, image.Width, scan, hits);
        return hits.Where(h => h.Score >= 0.5f).ToList();
    }

    private static GrayImage Mirror(GrayImage image)
    {
        byte[] pixels = new byte[image.Pixels.Length];
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                // Column x takes its grey from column Width - 1 - x: in a row of 4, column 0 reads
                // column 3. Rows are stored without padding, so the index is y * Width + x.
                pixels[(y * image.Width) + x] = image[image.Width - 1 - x, y];
            }
        }

        return new GrayImage(image.Width, image.Height, pixels);
    }

    /// <summary>
    /// Shared area divided by joint area, from 0 for boxes apart to 1 for equal ones. Two 100 x 100
    /// boxes shifted by 20 sideways share 8000 of 12000, which gives 0.67; shifted by 50 they share
    /// 5000 of 15000, which gives 0.33 and would fail the photo test.
    /// </summary>
    internal static float IoU(RectangleF a, RectangleF b)
    {
        RectangleF i = RectangleF.Intersect(a, b);
        float inter = i.IsEmpty ? 0f : i.Width * i.Height;
        return inter / ((a.Width * a.Height) + (b.Width * b.Height) - inter);
    }
}
