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
    // A black picture with a white square a quarter of its side wide, its top-left corner an eighth of the side in.
    private const float SquareMin = 8f / 64f;
    private const float SquareSize = 16f / 64f;

    // The astronaut's right eye (on the picture's left), relative to the photo, as set by eye.
    private static readonly System.Numerics.Vector2 s_astronautEye = new(202f / 512f, 98f / 512f);

    [Theory]
    [InlineData(RunningMode.Sync)]
    [InlineData(RunningMode.NonBlockingSync)]
    public void Object_detection_finds_the_bright_square_where_it_is(RunningMode mode)
    {
        using var f = Fixture();
        ObjectDetectionSolution solution = AddSolution<ObjectDetectionSolution, ObjectDetectionGraph>(mode);
        DetectionListAnnotationController layer = Layer<DetectionListAnnotationController>(solution);
        solution.outputDetectionsAnnotationController = layer;
        Activate(solution);

        f.StepUntilResults(() => layer.shown is { Count: > 0 }, "annotations");

        AssertAtSquare(Assert.Single(layer.shown!));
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

        Assert.Equal(solution.graphRunner!.graph!.GraphThreadId, layer.handOverThreadId);
        Assert.NotEqual(Environment.CurrentManagedThreadId, layer.handOverThreadId);
        Assert.Equal(Environment.CurrentManagedThreadId, layer.drawThreadId);
        Detection face = Assert.Single(layer.shown!);
        Assert.True(face.XMin < s_astronautEye.X && face.XMin + face.Width > s_astronautEye.X && face.YMin < s_astronautEye.Y && face.YMin + face.Height > s_astronautEye.Y, $"{face} holds the eye");
    }

    [Fact]
    public void Hand_tracking_gives_one_hand_with_handedness()
    {
        using var f = Fixture();
        HandTrackingSolution solution = AddSolution<HandTrackingSolution, HandTrackingGraph>(RunningMode.Sync);
        MultiHandLandmarkListAnnotationController hands = Layer<MultiHandLandmarkListAnnotationController>(solution);
        DetectionListAnnotationController palms = Layer<DetectionListAnnotationController>(solution);
        solution.handLandmarksAnnotationController = hands;
        solution.palmDetectionsAnnotationController = palms;
        Activate(solution);

        f.StepUntilResults(() => hands.shown is { Count: > 0 }, "hand annotations");

        // Hand tracking expects a mirrored picture: the square is found on the other side, and the layers
        // are mirrored back so that drawings cover it.
        Assert.Equal(21, Assert.Single(hands.shown!).Count);
        Assert.Equal("Left", Assert.Single(hands.handedness!).Classification[0].Label);
        Detection palm = Assert.Single(palms.shown!);
        Assert.Equal(1f - SquareMin - SquareSize, palm.XMin, 0.02f);
        Assert.Equal(SquareMin, palm.YMin, 0.02f);
        Assert.True(hands.isMirrored);
    }

    [Fact]
    public void Face_mesh_and_iris_measure_the_face_of_a_photo()
    {
        using var f = Fixture("astronaut.png");
        FaceMeshSolution mesh = AddSolution<FaceMeshSolution, FaceMeshGraph>(RunningMode.Sync);
        MultiFaceLandmarkListAnnotationController faces = Layer<MultiFaceLandmarkListAnnotationController>(mesh);
        mesh.multiFaceLandmarksAnnotationController = faces;
        Activate(mesh);
        IrisTrackingSolution iris = AddSolution<IrisTrackingSolution, IrisTrackingGraph>(RunningMode.Sync);
        FaceLandmarkListWithIrisAnnotationController withIris = Layer<FaceLandmarkListWithIrisAnnotationController>(iris);
        iris.faceLandmarksWithIrisAnnotationController = withIris;
        Activate(iris);

        f.StepUntilResults(() => faces.shown is { Count: > 0 } && withIris.shown is not null, "face and iris annotations");

        Assert.Equal(478, Assert.Single(faces.shown!).Count);
        Assert.Equal(478, withIris.shown!.Count);
        NormalizedLandmark centre = withIris.shown.Landmark[468];
        Assert.Equal(s_astronautEye.X, centre.X, 0.02f);
        Assert.Equal(s_astronautEye.Y, centre.Y, 0.02f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Segmentation_masks_cover_the_square(bool hair)
    {
        using var f = Fixture();
        MaskAnnotationController layer;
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

        f.StepUntilResults(() => layer.shown is not null, "annotations");

        // Hair masks are always 512 x 512; selfie masks take the source's size.
        int size = hair ? 512 : f.Image.textureWidth;
        Assert.Equal(f.Image.textureWidth, f.Image.textureHeight);
        ImageFrame mask = layer.shown!;
        Assert.Equal((ImageFormat.Vec32F1, size, size), (mask.Format, mask.Width, mask.Height));
        Assert.Equal((size, size), (layer.screenTexture!.Width, layer.screenTexture.Height));
        float inside = mask.FloatData[(size * 16 / 64 * size) + (size * 16 / 64)];
        float outside = mask.FloatData[(size * 48 / 64 * size) + (size * 48 / 64)];

        // Selfie masks take the bright square as foreground, hair masks the dark rest.
        Assert.Equal(hair ? (0f, 1f) : (1f, 0f), (inside, outside));
    }

    [Fact]
    public void Holistic_places_hands_from_the_pose_and_measures_no_face_on_a_square()
    {
        using var f = Fixture();
        HolisticLandmarkListAnnotationController layer = HolisticLayer();

        f.StepUntilResults(() => layer.pose is not null, "a pose");

        Assert.Equal((33, 21, 21), (layer.pose!.Count, layer.leftHand!.Count, layer.rightHand!.Count));
        Assert.Null(layer.face);
    }

    [Fact]
    public void Holistic_measures_the_face_of_a_photo()
    {
        using var f = Fixture("astronaut.png");
        HolisticLandmarkListAnnotationController layer = HolisticLayer();

        f.StepUntilResults(() => layer.face is not null, "a face");

        Assert.Equal(468, layer.face!.Count);
        Assert.Equal(s_astronautEye.X, layer.face.Landmark[36].X, 0.03f);
    }

    [Fact]
    public void Pose_results_raise_the_presence_flag_from_the_graph_thread()
    {
        using var f = Fixture();
        PoseTrackingSolution solution = AddSolution<PoseTrackingSolution, PoseTrackingGraph>(RunningMode.Async);
        PoseLandmarkListAnnotationController layer = Layer<PoseLandmarkListAnnotationController>(solution);
        solution._poseLandmarksAnnotationController = layer;
        solution._ifDisplayLandmarksAnnotation = true;
        Activate(solution);

        f.StepUntilResults(() => layer.shown is not null, "annotations");

        Assert.True(solution.isHasHuman);
        Assert.Equal(33, layer.shown!.Count);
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

        solution.SetupScreenFor(source);

        Assert.Equal(270f, area.Transform.LocalEulerAngles.Z, 0.01f);
    }

    [Fact]
    public void Video_output_shows_the_annotated_picture()
    {
        using var f = Fixture();
        VideoOutputSolution solution = AddSolution<VideoOutputSolution, VideoOutputGraph>(RunningMode.Sync);
        Activate(solution);

        f.StepUntilResults(() => solution.outputTexture is { } t && t.GetPixels32().Any(p => p.R == 0 && p.G == 255 && p.B == 0), "a green output pixel");
        Assert.Equal((f.Image.textureWidth, f.Image.textureHeight), (solution.outputTexture!.Width, solution.outputTexture.Height));
    }

    internal static PerceptionFixture Fixture()
    {
        var f = new PerceptionFixture(ImageSourceType.Image);
        var texture = new Texture2D(64, 64) { Name = "Square" };
        texture.Fill(new Color32(0, 0, 0, 255));
        for (int y = 40; y < 56; y++)
        {
            for (int x = 8; x < 24; x++)
            {
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, 1f));
            }
        }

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

    /// <summary>An installed photo as a texture (rows bottom-up, as textures keep them).</summary>
    internal static Texture2D PhotoTexture(string photo)
    {
        ImageFrame frame = TestAssets.Photo(photo);
        var texture = new Texture2D(frame.Width, frame.Height) { Name = photo };
        var pixels = new Color32[frame.Width * frame.Height];
        for (int y = 0; y < frame.Height; y++)
        {
            for (int x = 0; x < frame.Width; x++)
            {
                (byte r, byte g, byte b) = frame.Rgb(x, y);
                pixels[((frame.Height - 1 - y) * frame.Width) + x] = new Color32(r, g, b, 255);
            }
        }

        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    internal static TSolution AddSolution<TSolution, TRunner>(RunningMode mode)
        where TSolution : ImageSourceSolution<TRunner>
        where TRunner : GraphRunner
    {
        TSolution solution = SolutionParts.AddSolution<TSolution, TRunner>(mode, typeof(TSolution).Name);
        solution.graphRunner!.assetPreparer = (_, _, _) => Prepared();
        return solution;
    }

    private static HolisticLandmarkListAnnotationController HolisticLayer()
    {
        HolisticTrackingSolution solution = AddSolution<HolisticTrackingSolution, HolisticTrackingGraph>(RunningMode.Sync);
        HolisticLandmarkListAnnotationController layer = Layer<HolisticLandmarkListAnnotationController>(solution);
        solution.holisticAnnotationController = layer;
        Activate(solution);
        return layer;
    }

    internal static TLayer Layer<TLayer>(Component solution)
        where TLayer : Behaviour
    {
        var obj = new SceneObject(typeof(TLayer).Name);
        obj.Transform.SetParent(solution.Transform);
        return obj.AddComponent<TLayer>();
    }

    internal static void Activate(Component solution) => solution.SceneObject.SetActive(true);

    private static void AssertAtSquare(Detection d)
    {
        Assert.Equal(SquareMin, d.XMin, 0.02f);
        Assert.Equal(SquareMin, d.YMin, 0.02f);
        Assert.Equal(SquareSize, d.Width, 0.02f);
        Assert.Equal(SquareSize, d.Height, 0.02f);
    }

    private static IEnumerator Prepared()
    {
        yield break;
    }
}
