using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.UI;
using static Meadow.Host.Perception.SolutionParts;

namespace Meadow.Host.Perception;

/// <summary>
/// The solution scenes of the perception demo, built in code: each shows the current source on the fitted screen
/// with one solution in the synchronous mode (the screen shows the very frame whose results are drawn), its
/// annotation layers stretched over the screen, the console, the image-source dialog ("MenuButton") and the menu
/// of solution scenes. The still-image source lists the photos set-up installs beside the App before the computed
/// pictures. Main thread.
/// </summary>
public static partial class PerceptionDemoScenes
{
    /// <summary>The folder of the built-in content that holds the still photos.</summary>
    public const string PhotoFolder = "photos";

    public const string SolutionsButtonObjectName = "SolutionsButton";

    /// <summary>The solution scenes, in build order after the start scene.</summary>
    public static IReadOnlyList<SceneDefinition> SolutionScenes { get; } =
    [
        SolutionScene<FaceDetectionSolution, FaceDetectionGraph>("Face Detection", (s, screen) =>
            s.faceDetectionsAnnotationController = AddLayer<DetectionListAnnotationController>(screen)),
        SolutionScene<FaceMeshSolution, FaceMeshGraph>("Face Mesh", (s, screen) =>
        {
            s.faceRectsFromDetectionsAnnotationController = AddLayer<NormalizedRectListAnnotationController>(screen, "Face Rects From Detections");
            s.faceRectsFromLandmarksAnnotationController = AddLayer<NormalizedRectListAnnotationController>(screen, "Face Rects From Landmarks");
            s.faceDetectionsAnnotationController = AddLayer<DetectionListAnnotationController>(screen);
            s.multiFaceLandmarksAnnotationController = AddLayer<MultiFaceLandmarkListAnnotationController>(screen);
        }),
        SolutionScene<IrisTrackingSolution, IrisTrackingGraph>("Iris Tracking", (s, screen) =>
        {
            s.faceRectAnnotationController = AddLayer<NormalizedRectAnnotationController>(screen);
            s.faceDetectionsAnnotationController = AddLayer<DetectionListAnnotationController>(screen);
            s.faceLandmarksWithIrisAnnotationController = AddLayer<FaceLandmarkListWithIrisAnnotationController>(screen);
        }),
        SolutionScene<HandTrackingSolution, HandTrackingGraph>("Hand Tracking", (s, screen) =>
        {
            s.handRectsFromPalmDetectionsAnnotationController = AddLayer<NormalizedRectListAnnotationController>(screen, "Hand Rects From Palms");
            s.handRectsFromLandmarksAnnotationController = AddLayer<NormalizedRectListAnnotationController>(screen, "Hand Rects From Landmarks");
            s.palmDetectionsAnnotationController = AddLayer<DetectionListAnnotationController>(screen);
            s.handLandmarksAnnotationController = AddLayer<MultiHandLandmarkListAnnotationController>(screen);
        }),
        SolutionScene<PoseTrackingSolution, PoseTrackingGraph>("Pose Tracking", (s, screen) =>
        {
            s._poseLandmarksAnnotationController = AddLayer<PoseLandmarkListAnnotationController>(screen);
            s._ifDisplayLandmarksAnnotation = true;
        }),
        SolutionScene<HolisticTrackingSolution, HolisticTrackingGraph>("Holistic", (s, screen) =>
        {
            s.segmentationMaskAnnotationController = AddLayer<MaskAnnotationController>(screen);
            s.poseRoiAnnotationController = AddLayer<NormalizedRectAnnotationController>(screen);
            s.poseDetectionAnnotationController = AddLayer<DetectionAnnotationController>(screen);
            s.holisticAnnotationController = AddLayer<HolisticLandmarkListAnnotationController>(screen);
            RectTransform world = AddArea(screen, "World Annotation Area");
            s.worldAnnotationArea = world;
            s.poseWorldLandmarksAnnotationController = AddLayer<PoseWorldLandmarkListAnnotationController>(world);
        }),
        SolutionScene<SelfieSegmentationSolution, SelfieSegmentationGraph>("Selfie Segmentation", (s, screen) =>
            s.segmentationMaskAnnotationController = AddLayer<MaskAnnotationController>(screen)),
        SolutionScene<HairSegmentationSolution, HairSegmentationGraph>("Hair Segmentation", (s, screen) =>
            s.hairMaskAnnotationController = AddLayer<MaskAnnotationController>(screen)),
        SolutionScene<ObjectDetectionSolution, ObjectDetectionGraph>("Object Detection", (s, screen) =>
            s.outputDetectionsAnnotationController = AddLayer<DetectionListAnnotationController>(screen)),
        SolutionScene<VideoOutputSolution, VideoOutputGraph>("Video Output", (_, _) => { }),
    ];

    public static string SolutionScenePath(string name) => $"Perception/{name}.scene";

    private static SceneDefinition SolutionScene<TSolution, TRunner>(string name, Action<TSolution, Transform> addLayers)
        where TSolution : ImageSourceSolution<TRunner>
        where TRunner : GraphRunner =>
        new(SolutionScenePath(name), _ =>
        {
            (Transform canvas, Screen screen) = CreateScreenCanvas(name + " Canvas");
            TSolution solution = AddSolution<TSolution, TRunner>(RunningMode.Sync);
            solution.screen = screen;
            addLayers(solution, screen.Transform);
            AddConsoleAndMenus(canvas, solution);
            solution.SceneObject.SetActive(true);
        });

    /// <summary>
    /// The PNG photos in <paramref name="folder"/>, by file name, each named after its file without the extension.
    /// A missing folder or an unreadable photo is a warning; the demo then lists only its computed pictures.
    /// </summary>
    public static List<Texture2D> LoadPhotos(string folder, Logger logger)
    {
        if (!Directory.Exists(folder))
        {
            logger.Warning($"Perception demo: no photo folder at {folder}; the still images are the computed ones (scripts/setup.sh installs the photos)");
            return [];
        }

        var photos = new List<Texture2D>();
        foreach (string path in Directory.EnumerateFiles(folder, "*.png").Order(StringComparer.Ordinal))
        {
            try
            {
                photos.Add(Texture2D.FromImage(File.ReadAllBytes(path), name: Path.GetFileNameWithoutExtension(path)));
            }
            catch (Exception e) when (e is ImageDecodeException or IOException or UnauthorizedAccessException)
            {
                logger.Warning($"Perception demo: the photo {path} is not used: {e.Message}");
            }
        }

        return photos;
    }
}
