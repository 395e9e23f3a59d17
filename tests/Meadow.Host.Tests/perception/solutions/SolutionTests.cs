/*
 * Runs the perception solutions on still pictures, headless, and compares what reaches their
 * annotation layers with points set by eye on the photo. A test makes a fixture with a picture,
 * adds a solution, hangs a layer on it, activates it and then steps the loop until the layer shows
 * a result. The order counts: layers, time-outs and flags are set before Activate. The helpers at
 * the end build the fixtures, textures, solutions and layers; the internal ones also serve other
 * tests, and PhotoTexture and Turned must agree on how a picture is turned.
 */
using System.Collections;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Host.Perception;
using Meadow.Platform.Perception;
using Meadow.Testing;

namespace Meadow.Host.Tests.Perception;

public sealed class SolutionTests
{
    // How long a test waits for a model's result made beside the loop.
    internal static readonly TimeSpan ModelWait = TimeSpan.FromSeconds(120);

    // Points of the astronaut photo set by eye (fractions of its side): on her face, suit and arms; on the flag,
    // the wall and the shuttle model behind her.
    internal static readonly (float X, float Y)[] AstronautBody = [(0.44f, 0.23f), (0.42f, 0.39f), (0.3f, 0.68f), (0.49f, 0.64f), (0.59f, 0.88f)];
    internal static readonly (float X, float Y)[] AstronautBackground = [(0.06f, 0.2f), (0.12f, 0.49f), (0.68f, 0.2f), (0.94f, 0.12f), (0.92f, 0.59f)];

    // A black picture with a white square a quarter of its side wide, its top-left corner an eighth of the side in.
    private const float SquareMin = 8f / 64f;
    private const float SquareSize = 16f / 64f;

    // The astronaut's right eye (on the picture's left), relative to the photo, as set by eye.
    private static readonly System.Numerics.Vector2 s_astronautEye = new(202f / 512f, 98f / 512f);

    /// <summary>
    /// Both modes must give the same single box, and drawing must stay on the thread that steps the
    /// loop, which is the test's own.
    /// </summary>
    [Theory]
    [InlineData(RunningMode.Sync)]
    [InlineData(RunningMode.NonBlockingSync)]
    public void Object_detection_boxes_the_person_as_a_person(RunningMode mode)
    {
        using var f = Fixture("astronaut.png");
        ObjectDetectionSolution solution = AddSolution<ObjectDetectionSolution, ObjectDetectionGraph>(mode);
        DetectionListAnnotationController layer = Layer<DetectionListAnnotationController>(solution);
        solution.outputDetectionsAnnotationController = layer;

        // The non-blocking mode waits for each frame's result up to the time-out: long enough for the model.
        solution.timeoutMillisec = (long)ModelWait.TotalMilliseconds;
        Activate(solution);

        f.StepUntil(() => layer.shown is { Count: > 0 }, "annotations", ModelWait);

        // Exactly one detection is allowed: a second box around the flag or the shuttle model
        // would fail here.
        Detection person = Assert.Single(layer.shown!);
        Assert.Equal("person", person.Label);
        AssertContains(person, AstronautBody);
        Assert.Equal(Environment.CurrentManagedThreadId, layer.drawThreadId);
    }

    [Fact]
    public void Async_outputs_arrive_on_the_graph_thread_and_are_drawn_on_the_main_thread()
    {
        using var f = Fixture("astronaut.png");
        FaceDetectionSolution solution = AddSolution<FaceDetectionSolution, FaceDetectionGraph>(RunningMode.Async);
        DetectionListAnnotationController layer = Layer<DetectionListAnnotationController>(solution);
        solution.faceDetectionsAnnotationController = layer;
        Activate(solution);

        f.StepUntilResults(() => layer.shown is { Count: > 0 }, "annotations");

        // The layer notes two threads: the one that hands it a result and the one that draws it.
        // In this mode the first belongs to the graph and the second to the loop.
        Assert.Equal(solution.graphRunner!.graph!.GraphThreadId, layer.handOverThreadId);
        // Without this line the check above would also pass if the graph ran on the test's own
        // thread.
        Assert.NotEqual(Environment.CurrentManagedThreadId, layer.handOverThreadId);
        Assert.Equal(Environment.CurrentManagedThreadId, layer.drawThreadId);
        // The box has to enclose the eye, at about (0.39, 0.19) of the picture, on all four sides;
        // its exact size is left open.
        Detection face = Assert.Single(layer.shown!);
        Assert.True(face.XMin < s_astronautEye.X && face.XMin + face.Width > s_astronautEye.X && face.YMin < s_astronautEye.Y && face.YMin + face.Height > s_astronautEye.Y, $"{face} holds the eye");
    }

    [Fact]
    public void Hand_tracking_gives_each_hand_its_landmarks_and_handedness_inside_the_person()
    {
        using var f = Fixture("astronaut.png");
        HandTrackingSolution solution = AddSolution<HandTrackingSolution, HandTrackingGraph>(RunningMode.Sync);
        MultiHandLandmarkListAnnotationController hands = Layer<MultiHandLandmarkListAnnotationController>(solution);
        DetectionListAnnotationController palms = Layer<DetectionListAnnotationController>(solution);
        solution.handLandmarksAnnotationController = hands;
        solution.palmDetectionsAnnotationController = palms;
        Activate(solution);

        f.StepUntil(() => hands.shown is not null && palms.shown is not null, "hand annotations", ModelWait);

        // Hand tracking expects a mirrored picture; the layers are mirrored back so that drawings cover the hands.
        Assert.True(hands.isMirrored);
        // How many hands are found is left open. The checks tie the two outputs together, one set
        // of landmarks for each palm, and then look at each hand that was found; handedness may
        // still be null.
        Assert.Equal(palms.shown!.Count, hands.shown!.Count);
        Assert.All(hands.shown, hand => Assert.Equal(21, hand.Count));
        Assert.All(hands.handedness ?? [], h => Assert.Contains(h.Classification[0].Label, new[] { "Left", "Right" }));
        Assert.All(palms.shown, p => Assert.Equal("palm", p.Label));
    }

    [Fact]
    public void Face_mesh_and_iris_measure_the_face_of_a_photo()
    {
        using var f = Fixture("astronaut.png");
        FaceMeshSolution mesh = AddSolution<FaceMeshSolution, FaceMeshGraph>(RunningMode.Sync);
        MultiFaceLandmarkListAnnotationController faces = Layer<MultiFaceLandmarkListAnnotationController>(mesh);
        mesh.multiFaceLandmarksAnnotationController = faces;
        Activate(mesh);
        // A second solution with its own graph runs in the same fixture, so both measure the same
        // photo and the wait below needs a result from each.
        IrisTrackingSolution iris = AddSolution<IrisTrackingSolution, IrisTrackingGraph>(RunningMode.Sync);
        FaceLandmarkListWithIrisAnnotationController withIris = Layer<FaceLandmarkListWithIrisAnnotationController>(iris);
        iris.faceLandmarksWithIrisAnnotationController = withIris;
        Activate(iris);

        f.StepUntilResults(() => faces.shown is { Count: > 0 } && withIris.shown is not null, "face and iris annotations");

        // The face mesh has 468 points, and five for each iris bring it to 478. Indices 0 to 467
        // are the mesh, so 468 is the first iris point, used below as the centre of the eye.
        Assert.Equal(478, Assert.Single(faces.shown!).Count);
        Assert.Equal(478, withIris.shown!.Count);
        NormalizedLandmark centre = withIris.shown.Landmark[468];
        // 0.02 of a 512 pixel side allows about 10 pixels between the measured centre and the
        // point set by eye.
        Assert.Equal(s_astronautEye.X, centre.X, 0.02f);
        Assert.Equal(s_astronautEye.Y, centre.Y, 0.02f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Segmentation_masks_lie_on_the_person(bool hair)
    {
        using var f = Fixture("astronaut.png");
        MaskAnnotationController layer;
        // The two solutions share no layer property, so each branch wires and activates its own
        // and leaves only the layer for the common checks.
        if (hair)
        {
            HairSegmentationSolution solution = AddSolution<HairSegmentationSolution, HairSegmentationGraph>(RunningMode.Sync);
            layer = Layer<MaskAnnotationController>(solution);
            solution.hairMaskAnnotationController = layer;
            Activate(solution);
        }
        else
        {
            SelfieSegmentationSolution solution = AddSolution<SelfieSegmentationSolution, SelfieSegmentationGraph>(RunningMode.Sync);
            layer = Layer<MaskAnnotationController>(solution);
            solution.segmentationMaskAnnotationController = layer;
            Activate(solution);
        }

        f.StepUntil(() => layer.shown is not null, "annotations", ModelWait);

        // Hair masks are always 512 x 512; selfie masks take the source's size.
        int size = hair ? 512 : f.Image.textureWidth;
        // The picture must be square, because the single size stands for both width and height
        // from here on.
        Assert.Equal(f.Image.textureWidth, f.Image.textureHeight);
        ImageFrame mask = layer.shown!;
        Assert.Equal((ImageFormat.Vec32F1, size, size), (mask.Format, mask.Width, mask.Height));
        Assert.Equal((size, size), (layer.screenTexture!.Width, layer.screenTexture.Height));
        // Mask rows run from the top down, like the points, so no flip is needed. With size 512
        // the point (0.06, 0.2) falls on column 30 of row 102, which is index 102 * 512 + 30 =
        // 52254.
        float At((float X, float Y) p) => mask.FloatData[((int)(p.Y * size) * size) + (int)(p.X * size)];

        // Both masks leave the background; the selfie mask covers the body.
        Assert.All(AstronautBackground, p => Assert.True(At(p) < 0.5f, $"background point {p} is in the mask"));
        // The body points lie on face, suit and arms, where a hair mask has nothing to cover, so
        // they are checked for the selfie mask only.
        if (!hair)
        {
            Assert.All(AstronautBody, p => Assert.True(At(p) >= 0.5f, $"body point {p} is not in the mask"));
        }
    }

    [Fact]
    public void A_non_blocking_wait_that_times_out_says_the_frame_goes_on_without_its_result()
    {
        using var f = Fixture("astronaut.png");
        SelfieSegmentationSolution solution = AddSolution<SelfieSegmentationSolution, SelfieSegmentationGraph>(RunningMode.NonBlockingSync);
        solution.segmentationMaskAnnotationController = Layer<MaskAnnotationController>(solution);
        // Zero leaves the wait no time, so the time-out comes without depending on how fast the
        // machine is. The log message is what the test goes by, as no picture has to arrive.
        solution.timeoutMillisec = 0;
        Activate(solution);

        // The model takes longer than no time at all: a frame after the first gives up on its mask.
        f.StepUntil(() => f.Log.Messages.Any(m => m.Contains("\"segmentation_mask\" timed out", StringComparison.Ordinal)), "the time-out in the log", ModelWait);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("coffee.png")]
    [InlineData("chelsea.png")]
    public void A_picture_without_a_person_gives_no_mask_hand_pose_or_object(string? photo)
    {
        // A black picture, a cup of coffee, a cat.
        using var f = photo is null ? Fixture(black: true) : Fixture(photo);
        SelfieSegmentationSolution selfie = AddSolution<SelfieSegmentationSolution, SelfieSegmentationGraph>(RunningMode.Sync);
        MaskAnnotationController mask = Layer<MaskAnnotationController>(selfie);
        selfie.segmentationMaskAnnotationController = mask;
        Activate(selfie);
        HandTrackingSolution hands = AddSolution<HandTrackingSolution, HandTrackingGraph>(RunningMode.Sync);
        DetectionListAnnotationController palms = Layer<DetectionListAnnotationController>(hands);
        hands.palmDetectionsAnnotationController = palms;
        Activate(hands);
        ObjectDetectionSolution objects = AddSolution<ObjectDetectionSolution, ObjectDetectionGraph>(RunningMode.Sync);
        DetectionListAnnotationController boxes = Layer<DetectionListAnnotationController>(objects);
        objects.outputDetectionsAnnotationController = boxes;
        Activate(objects);
        HolisticLandmarkListAnnotationController body = HolisticLayer();
        PoseTrackingSolution pose = AddSolution<PoseTrackingSolution, PoseTrackingGraph>(RunningMode.Sync);
        PoseLandmarkListAnnotationController skeleton = Layer<PoseLandmarkListAnnotationController>(pose);
        pose._poseLandmarksAnnotationController = skeleton;
        // Landmarks reach the skeleton layer only while this flag is on; with it off, the null
        // check at the end would pass whatever the model found.
        pose._ifDisplayLandmarksAnnotation = true;
        Activate(pose);

        // These three layers receive a result even when nothing is found, an empty list or a mask
        // of zeros, so they can be waited for. The skeleton and the holistic layer should stay
        // null, which no wait can show.
        f.StepUntil(() => mask.shown is not null && palms.shown is not null && boxes.shown is not null, "results", ModelWait);
        // More frames give a late pose or hand the chance to appear and fail the null checks.
        f.Step(10);

        // Every value must be exactly zero, not merely under the 0.5 that counts as background
        // elsewhere.
        Assert.All(mask.shown!.FloatData.ToArray(), v => Assert.Equal(0f, v));
        Assert.Empty(palms.shown!);
        Assert.Empty(boxes.shown!);
        Assert.Null(skeleton.shown);
        Assert.Equal<NormalizedLandmarkList?>([null, null, null], [body.pose, body.leftHand, body.rightHand]);
    }

    [Fact]
    public void Holistic_measures_the_face_of_a_photo_and_derives_the_pose_of_the_person()
    {
        using var f = Fixture("astronaut.png");
        HolisticLandmarkListAnnotationController layer = HolisticLayer();

        f.StepUntil(() => layer.face is not null && layer.pose is not null, "a face and a pose", ModelWait);

        Assert.Equal(468, layer.face!.Count);
        // Only the horizontal place is compared, within 0.03 of the side or about 15 pixels.
        Assert.Equal(s_astronautEye.X, layer.face.Landmark[36].X, 0.03f);

        // The pose's nose is the face's measured nose tip; hands, where found, carry their 21 points.
        Assert.Equal(33, layer.pose!.Count);
        // The first body point, (0.44, 0.23), is on her face and serves as the expected nose,
        // within 0.05 of the side.
        Assert.Equal(AstronautBody[0].X, layer.pose.Landmark[0].X, 0.05f);
        Assert.Equal(AstronautBody[0].Y, layer.pose.Landmark[0].Y, 0.05f);
        // OfType drops the null entries, so a hand that was not found passes and one that was
        // found must be complete.
        Assert.All(new[] { layer.leftHand, layer.rightHand }.OfType<NormalizedLandmarkList>(), h => Assert.Equal(21, h.Count));
    }

    [Fact]
    public void Pose_results_raise_the_presence_flag_from_the_graph_thread()
    {
        using var f = Fixture("astronaut.png");
        PoseTrackingSolution solution = AddSolution<PoseTrackingSolution, PoseTrackingGraph>(RunningMode.Async);
        PoseLandmarkListAnnotationController layer = Layer<PoseLandmarkListAnnotationController>(solution);
        solution._poseLandmarksAnnotationController = layer;
        solution._ifDisplayLandmarksAnnotation = true;
        Activate(solution);

        // Frames before the model's first mask show no one; the presence vote turns once the person is seen.
        f.StepUntil(() => layer.shown is not null && solution.isHasHuman, "annotations and the presence flag", ModelWait);

        Assert.Equal(33, layer.shown!.Count);
        // The hand-over must come from another thread than the test's, so the flag is raised there
        // too, while the loop only reads it.
        Assert.NotEqual(Environment.CurrentManagedThreadId, layer.handOverThreadId);
        Assert.Contains("minTrackingConfidence---------------:0.5", f.Log.Messages);
    }

    [Fact]
    public void Holistic_turns_the_world_annotation_area_against_the_source()
    {
        using var f = Fixture();
        HolisticTrackingSolution solution = AddSolution<HolisticTrackingSolution, HolisticTrackingGraph>(RunningMode.Sync);
        var area = new SceneObject("area");
        solution.worldAnnotationArea = area.Transform;
        OrientedImageSource source = new SceneObject("source").AddComponent<OrientedImageSource>();
        source.rotationDegrees = 90;

        // Called directly, without activating the solution or stepping the loop: only the turn of
        // the area is under test, not a graph run.
        solution.SetupScreenFor(source);

        // The area turns by minus the source's rotation. Euler angles read back within 0 to 360,
        // so -90 comes out as 270.
        Assert.Equal(270f, area.Transform.LocalEulerAngles.Z, 0.01f);
    }

    [Fact]
    public void Video_output_shows_the_picture_it_annotates()
    {
        using var f = Fixture("astronaut.png");
        VideoOutputSolution solution = AddSolution<VideoOutputSolution, VideoOutputGraph>(RunningMode.Sync);
        Activate(solution);

        // A blank or grey texture has equal red, green and blue in all its pixels, so one pixel
        // where they differ shows that the colour photo has arrived and not just an empty target.
        f.StepUntil(() => solution.outputTexture is { } t && t.GetPixels32().Any(p => p.R != p.G || p.G != p.B), "a coloured output picture", ModelWait);
        Assert.Equal((f.Image.textureWidth, f.Image.textureHeight), (solution.outputTexture!.Width, solution.outputTexture.Height));
    }

    /// <summary>A black picture, with the white square unless <paramref name="black"/>.</summary>
    internal static PerceptionFixture Fixture(bool black = false)
    {
        var f = new PerceptionFixture(ImageSourceType.Image);
        var texture = new Texture2D(64, 64) { Name = "Square" };
        texture.Fill(new Color32(0, 0, 0, 255));
        // Texture rows count from the bottom: rows 40 to 55 of 64 are rows 8 to 23 from the top,
        // which puts the square's upper edge an eighth of the side down, level with its left edge
        // at column 8.
        for (int y = 40; y < 56 && !black; y++)
        {
            for (int x = 8; x < 24; x++)
            {
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, 1f));
            }
        }

        // SetPixel changes only the pixel data; Apply makes the changes take effect in the
        // texture, so it comes last.
        texture.Apply();
        f.Image.availableSources = [texture];
        return f;
    }

    /// <summary>A fixture whose still image is one of the installed photos.</summary>
    internal static PerceptionFixture Fixture(string photo)
    {
        var f = new PerceptionFixture(ImageSourceType.Image);
        f.Image.availableSources = [PhotoTexture(photo)];
        return f;
    }

    /// <summary>A photo as a texture (rows bottom-up, as textures keep them), turned clockwise by <paramref name="quarterTurns"/>.</summary>
    internal static Texture2D PhotoTexture(string photo, int quarterTurns = 0)
    {
        ImageFrame frame = TestAssets.Photo(photo);
        // An odd number of quarter turns swaps width and height. The count must be zero or more:
        // in C# the remainder of a negative number is negative, so -1 would match no arm below and
        // leave the picture unturned.
        bool across = quarterTurns % 2 == 1;
        (int width, int height) = across ? (frame.Height, frame.Width) : (frame.Width, frame.Height);
        var pixels = new Color32[width * height];
        for (int y = 0; y < frame.Height; y++)
        {
            for (int x = 0; x < frame.Width; x++)
            {
                (byte r, byte g, byte b) = frame.Rgb(x, y);
                (int tx, int ty) = (quarterTurns % 4) switch
                {
                    1 => (frame.Height - 1 - y, x),
                    2 => (frame.Width - 1 - x, frame.Height - 1 - y),
                    3 => (y, frame.Width - 1 - x),
                    _ => (x, y),
                };
                // The target row is flipped because the frame counts rows from the top and the
                // texture from the bottom. For a frame 4 wide and 2 high turned once, the result
                // is 2 wide and 4 high; pixel (0, 0) goes to (1, 0), the top right corner, stored
                // at (4 - 1 - 0) * 2 + 1 = 7, the last of the 8 pixels.
                pixels[((height - 1 - ty) * width) + tx] = new Color32(r, g, b, 255);
            }
        }

        var texture = new Texture2D(width, height) { Name = photo };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>Where point (x, y) of a picture (fractions, y down) lies once it is turned clockwise by <paramref name="quarterTurns"/>.</summary>
    internal static (float X, float Y) Turned((float X, float Y) p, int quarterTurns) => (quarterTurns % 4) switch
    {
        1 => (1f - p.Y, p.X),
        2 => (1f - p.X, 1f - p.Y),
        3 => (p.Y, 1f - p.X),
        _ => p,
    };

    /// <summary>
    /// Makes a solution with its graph runner, on an object named after the solution's type. The
    /// caller still has to set the layers and options and then call Activate; a solution activated
    /// earlier could start without them.
    /// </summary>
    internal static TSolution AddSolution<TSolution, TRunner>(RunningMode mode)
        where TSolution : ImageSourceSolution<TRunner>
        where TRunner : GraphRunner
    {
        TSolution solution = SolutionParts.AddSolution<TSolution, TRunner>(mode, typeof(TSolution).Name);
        // Preparing assets is replaced by a routine that ends at once, whatever is asked for, so a
        // run does not wait on that step.
        solution.graphRunner!.assetPreparer = (_, _, _) => Prepared();
        return solution;
    }

    /// <summary>
    /// Returns a layer whose solution is already active, so callers only step the loop and read the
    /// layer. Nothing on the solution itself can be set beforehand.
    /// </summary>
    private static HolisticLandmarkListAnnotationController HolisticLayer()
    {
        HolisticTrackingSolution solution = AddSolution<HolisticTrackingSolution, HolisticTrackingGraph>(RunningMode.Sync);
        HolisticLandmarkListAnnotationController layer = Layer<HolisticLandmarkListAnnotationController>(solution);
        solution.holisticAnnotationController = layer;
        Activate(solution);
        return layer;
    }

    /// <summary>
    /// Each call makes a new object under the solution, so one solution can have several layers of
    /// the same type, as with palms and boxes. Setting the layer on the solution is left to the
    /// caller, since the property differs from solution to solution.
    /// </summary>
    internal static TLayer Layer<TLayer>(Component solution)
        where TLayer : Behaviour
    {
        var obj = new SceneObject(typeof(TLayer).Name);
        obj.Transform.SetParent(solution.Transform);
        return obj.AddComponent<TLayer>();
    }

    /// <summary>
    /// The last step of the set-up, after the layers, the time-out and the flags; the loop must
    /// then be stepped before results appear.
    /// </summary>
    internal static void Activate(Component solution) => solution.SceneObject.SetActive(true);

    /// <summary>
    /// Points on the edge of the box count as inside, and the message names the first details
    /// needed to place a stray point.
    /// </summary>
    private static void AssertContains(Detection d, (float X, float Y)[] points) =>
        Assert.All(points, p => Assert.True(p.X >= d.XMin && p.X <= d.XMin + d.Width && p.Y >= d.YMin && p.Y <= d.YMin + d.Height, $"{p} is outside the box"));

    private static void AssertAtSquare(Detection d)
    {
        Assert.Equal(SquareMin, d.XMin, 0.02f);
        Assert.Equal(SquareMin, d.YMin, 0.02f);
        Assert.Equal(SquareSize, d.Width, 0.02f);
        Assert.Equal(SquareSize, d.Height, 0.02f);
    }

    /// <summary>
    /// The yield makes this an iterator, so callers get a real routine that finishes on its first
    /// step rather than null.
    /// </summary>
    private static IEnumerator Prepared()
    {
        yield break;
    }
}
