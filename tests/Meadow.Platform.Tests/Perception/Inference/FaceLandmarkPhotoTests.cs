/*
 * Checks the installed landmark model on one photo, comparing the predicted points with hand-set
 * boxes in pixels. Most tests predict 68 points from a face box and then test the groups of
 * points, the irises located from the eye points, or the face box fitted back from the points. The
 * predictor and the picture are loaded once, on first use, and shared by the tests, which only
 * read them. The last test bypasses both and loads a shortened model.
 */
using System.Drawing;
using System.Numerics;
using Meadow.Platform.Perception.Inference;
using Meadow.Testing;

namespace Meadow.Platform.Tests.Perception.Inference;

/// <summary>The installed face landmark model on astronaut.png (one face); the part boxes are set by eye.</summary>
public class FaceLandmarkPhotoTests
{
    /// <summary>
    /// Lazy also keeps an exception thrown by its factory, so a missing or bad model fails each
    /// test that uses it with the same error.
    /// </summary>
    private static readonly Lazy<ShapePredictor> s_predictor = new(() => ShapePredictor.Load(TestAssets.Model("face_landmark.bytes")));
    private static readonly Lazy<GrayImage> s_astronaut = new(() => GrayImage.From(TestAssets.Photo("astronaut.png")));

    // The eye on the left of the picture is the subject's right.
    private static readonly RectangleF s_rightEye = new(188, 90, 32, 22);
    private static readonly RectangleF s_leftEye = new(230, 92, 34, 22);
    private static readonly RectangleF s_mouth = new(194, 132, 58, 32);
    /// <summary>
    /// The iris boxes are 12 pixels square and lie well inside the eye boxes, so a point that is
    /// merely somewhere in the eye does not pass.
    /// </summary>
    private static readonly RectangleF s_rightIris = new(198, 93, 12, 12);
    private static readonly RectangleF s_leftIris = new(240, 96, 12, 12);

    /// <summary>Face boxes: as the model expects it, larger, and shifted by 6 px with refinement passes.</summary>
    public static TheoryData<float, float, float, int> Boxes => new()
    {
        { 177, 69, 99, 0 },
        { 170, 78, 110, 0 },
        { 164, 84, 110, 2 },
        { 176, 84, 110, 2 },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Landmark_groups_fall_in_their_parts(float x, float y, float size, int refinements)
    {
        Vector2[] p = new Vector2[FaceShape68.PointCount];
        s_predictor.Value.Predict(s_astronaut.Value, new RectangleF(x, y, size, size), p, refinements);

        AllIn(s_rightEye, p[FaceShape68.RightEye], "right eye");
        AllIn(s_leftEye, p[FaceShape68.LeftEye], "left eye");
        AllIn(s_mouth, p[FaceShape68.OuterLips], "lips");
        AllIn(s_mouth, p[FaceShape68.InnerLips], "inner lips");
        Vector2 noseTip = p[30];
        // Y grows downwards: the tip must lie between the bottom of the eye box at 112 and the top
        // of the mouth box at 132, and in x between 220 and 230.
        Assert.InRange(noseTip.Y, s_rightEye.Bottom, s_mouth.Top);
        Assert.InRange(noseTip.X, s_rightEye.Right, s_leftEye.Left);
        Assert.True(p[8].Y > s_mouth.Bottom, $"chin {p[8]}");
        // The range covers points 4 to 12, the lower jaw around the chin at 8. The points nearer
        // the ears are left out, as they may be level with the eyes.
        Assert.All(p[4..13], q => Assert.True(q.Y > s_leftEye.Bottom, $"jaw point {q}"));
        // The brow's centre must be above the higher of the two lid points, hence the smaller Y.
        Assert.True(FaceShape68.Centre(p, FaceShape68.RightBrow).Y < Math.Min(p[37].Y, p[38].Y), "right brow over the upper lid");
        Assert.True(FaceShape68.Centre(p, FaceShape68.LeftBrow).Y < Math.Min(p[43].Y, p[44].Y), "left brow over the upper lid");
    }

    [Fact]
    public void Irises_are_measured_in_the_eyes()
    {
        Vector2[] p = new Vector2[FaceShape68.PointCount];
        s_predictor.Value.Predict(s_astronaut.Value, new RectangleF(170, 78, 110, 110), p);
        // Each call fills five points; the first is the one tested against the iris box.
        Span<Vector2> right = stackalloc Vector2[5];
        Span<Vector2> left = stackalloc Vector2[5];
        IrisLocator.Locate(s_astronaut.Value, p[FaceShape68.RightEye], right);
        IrisLocator.Locate(s_astronaut.Value, p[FaceShape68.LeftEye], left);

        Assert.True(s_rightIris.Contains(right[0].X, right[0].Y), $"right iris {right[0]}");
        Assert.True(s_leftIris.Contains(left[0].X, left[0].Y), $"left iris {left[0]}");
    }

    [Fact]
    public void The_fitted_box_of_a_prediction_is_the_box_the_model_expects()
    {
        Vector2[] p = new Vector2[FaceShape68.PointCount];
        s_predictor.Value.Predict(s_astronaut.Value, new RectangleF(170, 78, 110, 110), p);
        // The prediction starts from a box at (170, 78) of size 110, which lies outside all three
        // ranges below. Handing the input back would therefore fail; the ranges surround the
        // expected box in Boxes, (177, 69) of size 99.
        RectangleF box = s_predictor.Value.FitBox(p);
        Assert.InRange(box.X, 173, 182);
        Assert.InRange(box.Y, 64, 74);
        Assert.InRange(box.Width, 94, 104);
    }

    [Fact]
    public void The_installed_model_cut_short_is_refused()
    {
        // The first 1,048,576 bytes of the model. ReadExactly throws if the file is shorter, so
        // the test needs a model larger than this.
        byte[] head = new byte[1 << 20];
        using (FileStream file = File.OpenRead(TestAssets.Model("face_landmark.bytes")))
        {
            file.ReadExactly(head);
        }

        var e = Assert.Throws<InvalidDataException>(() => ShapePredictor.Load(new MemoryStream(head)));
        Assert.Contains("ends early", e.Message, StringComparison.Ordinal);
    }

    private static void AllIn(RectangleF box, ReadOnlySpan<Vector2> points, string part)
    {
        // Contains leaves out the right and bottom edges, so a point exactly on one of them counts
        // as outside.
        foreach (Vector2 q in points)
        {
            Assert.True(box.Contains(q.X, q.Y), $"{part} point {q} is outside {box}");
        }
    }
}
