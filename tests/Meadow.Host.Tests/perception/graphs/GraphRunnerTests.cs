/*
 * Tests the graph runners on a headless player, from asset requests through configuration to
 * frames passing through a graph. The usual path is NewHost, AddRunner, which attaches a runner
 * whose models are prepared at once, then the settings under test, then Initialize, which steps
 * the player until the wait ends. After that a test reads the wait's error or the finished graph
 * configuration. The host has to come before the runner, and settings have to be made before
 * Initialize, because the configuration is built there. The nested runners and calculator at the
 * end expose protected steps, pretend to be an OpenGL ES device, or hold a frame inside the graph.
 */
using System.Reflection;
using Meadow.Engine;
using Meadow.Host.Perception;
using Meadow.Platform.Perception;

namespace Meadow.Host.Tests.Perception;

public class GraphRunnerTests
{
    /// <summary>
    /// Rows carry a factory instead of a runner, because a runner can only be added once the test
    /// body has created its host. The expected names are compared in order, so reordering a
    /// runner's requests fails here even if the set of files is the same.
    /// </summary>
    public static TheoryData<string, Func<GraphRunner>, string[]> AssetRequests => new()
    {
        {
            "holistic refined", () => Configure(GraphTestSupport.AddRunner<HolisticTrackingGraph>(), r => r.refineFaceLandmarks = true),
            ["face_detection_short_range.bytes", "face_landmark_with_attention.bytes", "iris_landmark.bytes", "hand_landmark_full.bytes", "hand_recrop.bytes", "handedness.txt", "palm_detection_full.bytes", "pose_detection.bytes", "pose_landmark_lite.bytes"]
        },
        { "pose heavy", () => Configure(GraphTestSupport.AddRunner<PoseTrackingGraph>(), r => r.modelComplexity = PoseTrackingGraph.ModelComplexity.Heavy), ["pose_detection.bytes", "pose_landmark_heavy.bytes"] },
        { "hand lite", () => Configure(GraphTestSupport.AddRunner<HandTrackingGraph>(), r => r.modelComplexity = HandTrackingGraph.ModelComplexity.Lite), ["hand_landmark_lite.bytes", "handedness.txt", "palm_detection_lite.bytes"] },
        { "face mesh plain", () => Configure(GraphTestSupport.AddRunner<FaceMeshGraph>(), r => r.refineLandmarks = false), ["face_detection_short_range.bytes", "face_landmark.bytes"] },
        { "face detection full range", () => Configure(GraphTestSupport.AddRunner<FaceDetectionGraph>(), r => r.modelType = FaceDetectionGraph.ModelType.FullRangeSparse), ["face_detection_short_range.bytes", "face_detection_full_range_sparse.bytes"] },
        { "objects", () => GraphTestSupport.AddRunner<ObjectDetectionGraph>(), ["ssdlite_object_detection_labelmap.txt", "ssdlite_object_detection.bytes"] },
        { "video output", () => GraphTestSupport.AddRunner<VideoOutputGraph>(), ["hand_landmark_full.bytes", "hand_recrop.bytes", "handedness.txt", "palm_detection_full.bytes"] },
    };

    [Theory]
    [MemberData(nameof(AssetRequests))]
    public void Model_files_are_requested_in_order(string name, Func<GraphRunner> make, string[] expected)
    {
        using HeadlessHost host = GraphTestSupport.NewHost();
        GraphRunner runner = make();
        var requested = new List<string>();
        // Replaces the preparer that AddRunner installed, and has to do so before Initialize,
        // which is when the requests are made.
        runner.assetPreparer = (asset, _, _) => Record(asset, requested);

        WaitForResult wait = GraphTestSupport.Initialize(host, runner, RunningMode.Sync);

        Assert.False(wait.isError, $"{name}: {wait.error}");
        Assert.Equal(expected, requested);
    }

    [Fact]
    public void An_invalid_model_complexity_fails_initialisation_after_the_earlier_requests()
    {
        using HeadlessHost host = GraphTestSupport.NewHost();
        var requested = new List<string>();
        PoseTrackingGraph runner = GraphTestSupport.AddRunner<PoseTrackingGraph>(requested);
        // The cast gives a value the runner does not accept. The detection model is requested
        // before the complexity is examined, which is why one name is still recorded although
        // initialisation fails.
        runner.modelComplexity = (PoseTrackingGraph.ModelComplexity)3;

        WaitForResult wait = GraphTestSupport.Initialize(host, runner, RunningMode.Sync);

        Assert.True(wait.isError);
        Assert.IsType<InternalException>(wait.error);
        Assert.Equal("Invalid model complexity: 3", wait.error!.Message);
        Assert.Equal(["pose_detection.bytes"], requested);
    }

    [Fact]
    public void A_sixth_live_runner_is_refused_and_never_initialises_while_a_runner_that_replaces_a_destroyed_one_does()
    {
        using HeadlessHost host = GraphTestSupport.NewHost();
        var log = new CaptureLogSink();
        host.Player.Logger.AddSink(log);
        // ToList forces the five runners to be added now; a lazy sequence would add none until it
        // was enumerated, and the sixth would then find a free place.
        var five = Enumerable.Range(0, 5).Select(_ => GraphTestSupport.AddRunner<FaceDetectionGraph>()).ToList();

        FaceDetectionGraph sixth = GraphTestSupport.AddRunner<FaceDetectionGraph>();
        // Being refused does not throw: the component is still returned and the refusal is logged.
        // Initialising it later reports the same text through the wait, and its graph stays null.
        Assert.True(log.Contains("The table is full"));
        WaitForResult refused = GraphTestSupport.Initialize(host, sixth, RunningMode.Sync);
        Assert.True(refused.isError);
        Assert.Equal("The table is full", refused.error!.Message);
        Assert.Null(sixth.graph);

        EngineObject.Destroy(five[4].SceneObject);
        // Gives the player a frame to carry out the destruction before the replacement asks for
        // the freed place.
        host.Step();
        FaceDetectionGraph replacement = GraphTestSupport.AddRunner<FaceDetectionGraph>();
        Assert.False(GraphTestSupport.Initialize(host, replacement, RunningMode.Sync).isError);
        Assert.False(GraphTestSupport.Initialize(host, five[0], RunningMode.Sync).isError);
        // Four of the first five runners plus the replacement reach the limit; the refused sixth
        // is not counted, although its object still exists.
        Assert.Equal(GraphRunner.MaxLiveRunners, GraphRunner.LiveRunnerCount(host.Player));
    }

    [Fact]
    public void Time_outs_and_confidences_are_clamped()
    {
        using HeadlessHost host = GraphTestSupport.NewHost();
        HandTrackingGraph runner = GraphTestSupport.AddRunner<HandTrackingGraph>();

        // Both properties view one time-out. Negative values become 0, 1500 ms reads back as
        // 1,500,000 µs, and 1,999 µs reads back as 1 ms because the remainder is cut off, not
        // rounded.
        runner.timeoutMillisec = -5;
        Assert.Equal(0, runner.timeoutMicrosec);
        runner.timeoutMillisec = 1500;
        Assert.Equal(1_500_000, runner.timeoutMicrosec);
        runner.timeoutMicrosec = 1_999;
        Assert.Equal(1, runner.timeoutMillisec);
        runner.minDetectionConfidence = 1.5f;
        runner.minTrackingConfidence = -0.2f;
        Assert.Equal((1f, 0f), (runner.minDetectionConfidence, runner.minTrackingConfidence));
        // No run has started, so there is no current time: the number form answers -1 and the
        // timestamp form is unset.
        Assert.Equal(-1, runner.GetCurrentTimestampMicrosec());
        Assert.False(runner.GetCurrentTimestamp().IsSet);
    }

    [Theory]
    [InlineData(RunningMode.NonBlockingSync, 8)]
    [InlineData(RunningMode.Sync, 0)]
    [InlineData(RunningMode.Async, 0)]
    public void Presence_probes_are_added_only_in_non_blocking_mode(RunningMode mode, int probes)
    {
        using HeadlessHost host = GraphTestSupport.NewHost();
        HolisticTrackingGraph runner = GraphTestSupport.AddRunner<HolisticTrackingGraph>();

        Assert.False(GraphTestSupport.Initialize(host, runner, mode).isError);

        // Probes are ordinary nodes added to the configuration, so counting them by calculator
        // name shows what the mode changed. The holistic graph gets eight in non-blocking mode and
        // none in the other two.
        Assert.Equal(probes, runner.graph!.Config!.Node.Count(n => n.Calculator == "PacketPresenceCalculator"));
    }

    [Fact]
    public void Face_mesh_probes_face_detections_twice()
    {
        using HeadlessHost host = GraphTestSupport.NewHost();
        FaceMeshGraph runner = GraphTestSupport.AddRunner<FaceMeshGraph>();

        Assert.False(GraphTestSupport.Initialize(host, runner, RunningMode.NonBlockingSync).isError);

        // Takes the probed stream of each probe in node order. Four probes cover three streams,
        // with face_detections first and last, so merging probes of the same stream would break
        // this expectation.
        var probed = runner.graph!.Config!.Node.Where(n => n.Calculator == "PacketPresenceCalculator").Select(n => n.InputStream[0]).ToList();
        Assert.Equal(["PACKET:face_detections", "PACKET:multi_face_landmarks", "PACKET:face_rects_from_landmarks", "PACKET:face_detections"], probed);
    }

    [Fact]
    public void Confidences_are_written_into_the_selected_nodes()
    {
        using HeadlessHost host = GraphTestSupport.NewHost();
        // The settings differ from runner to runner, so a confidence written into the wrong graph
        // would not go unnoticed.
        HolisticTrackingGraph holistic = GraphTestSupport.AddRunner<HolisticTrackingGraph>();
        holistic.minDetectionConfidence = 0.3f;
        holistic.minTrackingConfidence = 0.8f;
        FaceMeshGraph mesh = GraphTestSupport.AddRunner<FaceMeshGraph>();
        mesh.minDetectionConfidence = 0.25f;
        FaceDetectionGraph faces = GraphTestSupport.AddRunner<FaceDetectionGraph>();
        faces.minDetectionConfidence = 0.6f;

        Assert.False(GraphTestSupport.Initialize(host, holistic, RunningMode.Sync).isError);
        Assert.False(GraphTestSupport.Initialize(host, mesh, RunningMode.Sync).isError);
        Assert.False(GraphTestSupport.Initialize(host, faces, RunningMode.Sync).isError);

        List<NodeConfig> nodes = holistic.graph!.Config!.Node;
        // Single also demands that exactly one node of this calculator exists; a second one would
        // make the test throw.
        Assert.Equal(0.3f, nodes.Single(n => n.Calculator == "TensorsToDetectionsCalculator").Options.GetExtension<DetectionDecoderOptions>()!.MinScoreThresh);
        // The comparison is made on doubles, where 0.8f is about 0.80000001, so it needs a small
        // tolerance.
        Assert.Equal(0.8f, nodes.Single(n => n.Calculator == "ThresholdingCalculator").Options.GetExtension<ThresholdingOptions>()!.Threshold, 1e-6);
        NodeConfig decoder = mesh.graph!.Config!.Node.Single(n => n.Calculator == "TensorsToDetectionsCalculator");
        Assert.Equal(0.25f, decoder.Options.GetExtension<DetectionDecoderOptions>()!.MinScoreThresh);
        NodeConfig face = faces.graph!.Config!.Node.Single(n => n.Calculator == "FaceDetectionCalculator");
        Assert.Equal(0.6f, face.Options.GetExtension<FaceDetectionOptions>()!.MinScoreThresh);
    }

    [Fact]
    public void A_configuration_without_the_named_nodes_keeps_its_own_thresholds()
    {
        using HeadlessHost host = GraphTestSupport.NewHost();
        PoseTrackingGraph runner = GraphTestSupport.AddRunner<PoseTrackingGraph>();
        // This graph still produces the pose output streams, but through pass-through nodes and a
        // detector of another kind, so the runner finds none of the nodes it would write a
        // confidence into.
        runner.cpuConfig = new Meadow.Platform.Assets.TextAsset("plain", System.Text.Encoding.UTF8.GetBytes("""
            input_stream: "input_video"
            node { calculator: "BlobDetectionCalculator" input_stream: "IMAGE:input_video" output_stream: "DETECTIONS:pose_detection" options { [BlobDetectionOptions.ext] { luminance_threshold: 0.9 } } }
            node { calculator: "PassThroughCalculator" input_stream: "input_video" output_stream: "pose_landmarks" }
            node { calculator: "PassThroughCalculator" input_stream: "input_video" output_stream: "pose_world_landmarks" }
            node { calculator: "PassThroughCalculator" input_stream: "input_video" output_stream: "segmentation_mask" }
            node { calculator: "PassThroughCalculator" input_stream: "input_video" output_stream: "roi_from_landmarks" }
            """));
        runner.gpuConfig = null;

        Assert.False(GraphTestSupport.Initialize(host, runner, RunningMode.Sync).isError);
        // Node 0 is the detector; its 0.9 comes from the text and has to survive initialisation
        // unchanged.
        Assert.Equal(0.9f, runner.graph!.Config!.Node[0].Options.GetExtension<BlobDetectionOptions>()!.LuminanceThreshold);
    }

    [Fact]
    public void Without_a_resource_manager_every_request_fails_in_its_wait_and_initialisation_fails_to_prepare_the_assets()
    {
        using HeadlessHost host = GraphTestSupport.NewHost();
        FaceDetectionGraph runner = GraphTestSupport.AddRunner<FaceDetectionGraph>();
        // Closes both ways to a model: the preparer set by AddRunner and the resource manager
        // provided by NewHost. The null must come after NewHost, which would otherwise provide a
        // manager again.
        runner.assetPreparer = null;
        AssetLoader.Provide(null);

        WaitForResult wait = GraphTestSupport.Initialize(host, runner, RunningMode.Sync);

        Assert.True(wait.isError);
        Assert.IsType<InternalException>(wait.error);
        Assert.Equal("Failed to prepare dependent assets", wait.error!.Message);
        // The two requests fail separately and are gathered in one aggregate, so the first failure
        // does not hide the second.
        var all = Assert.IsType<AggregateException>(wait.error.InnerException);
        Assert.Equal(["ResourceManager is not provided", "ResourceManager is not provided"], all.InnerExceptions.Select(e => e.Message));
    }

    [Fact]
    public void A_broken_configuration_fails_initialisation()
    {
        using HeadlessHost host = GraphTestSupport.NewHost();
        ObjectDetectionGraph runner = GraphTestSupport.AddRunner<ObjectDetectionGraph>();
        // The text breaks off inside a field, so it cannot be parsed into a graph.
        runner.cpuConfig = new Meadow.Platform.Assets.TextAsset("broken", System.Text.Encoding.UTF8.GetBytes("node { calculator: "));
        runner.gpuConfig = null;

        WaitForResult wait = GraphTestSupport.Initialize(host, runner, RunningMode.Sync);

        Assert.True(wait.isError);
        Assert.Contains("Failed to get the text config. Check if the config is set to GraphRunner", wait.error!.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// With no source rotation the plain case expects a vertical flip. Mirroring adds a flip on the
    /// other axis, and flips on both axes equal a half turn, so the third row expects rotation 180
    /// and no flips.
    /// </summary>
    [Theory]
    [InlineData(90, false, false, 270, true, false)]
    [InlineData(0, false, false, 0, false, true)]
    [InlineData(0, false, true, 180, false, false)]
    public void Input_transformation_side_packets(int rotation, bool flipped, bool mirrored, int expectedRotation, bool expectedH, bool expectedV)
    {
        using HeadlessHost host = GraphTestSupport.NewHost();
        ProbeRunner runner = GraphTestSupport.AddRunner<ProbeRunner>();
        OrientedImageSource source = new SceneObject("source").AddComponent<OrientedImageSource>();
        source.rotationDegrees = rotation;
        source.isHorizontallyFlipped = flipped;

        SidePacket side = runner.InputTransformation(source, mirrored);

        Assert.Equal(expectedRotation, Value<int>(side, "input_rotation"));
        Assert.Equal(expectedH, Value<bool>(side, "input_horizontally_flipped"));
        Assert.Equal(expectedV, Value<bool>(side, "input_vertically_flipped"));
    }

    /// <summary>
    /// A half turn and a pair of flips are interchangeable, as the first two rows show. Synchronous
    /// mode leaves the source's vertical flip out: at 90 degrees with both flips it gives the same
    /// result as asynchronous mode with only the horizontal one. At a quarter turn the axes swap,
    /// so that horizontal flip comes out as a vertical one.
    /// </summary>
    [Theory]
    [InlineData(180, false, false, RunningMode.Async, 0, true, true)]
    [InlineData(0, true, true, RunningMode.Async, 180, false, false)]
    [InlineData(0, true, true, RunningMode.Sync, 0, true, false)]
    [InlineData(90, true, false, RunningMode.Async, 90, false, true)]
    [InlineData(90, true, true, RunningMode.Sync, 90, false, true)]
    [InlineData(90, true, true, RunningMode.Async, 90, false, false)]
    public void Output_orientation_side_packets(int rotation, bool flipH, bool flipV, RunningMode mode, int expectedRotation, bool expectedH, bool expectedV)
    {
        using HeadlessHost host = GraphTestSupport.NewHost();
        OrientedImageSource source = new SceneObject("source").AddComponent<OrientedImageSource>();
        source.rotationDegrees = rotation;
        source.isHorizontallyFlipped = flipH;
        source.verticallyFlipped = flipV;
        var side = new SidePacket();

        // The edit is a static method over a side packet, so no runner is needed; the host is
        // there for the scene object.
        GraphConfigEdits.AddOutputOrientation(side, source, mode);

        Assert.Equal(expectedRotation, Value<int>(side, "output_rotation"));
        Assert.Equal(expectedH, Value<bool>(side, "output_horizontally_flipped"));
        Assert.Equal(expectedV, Value<bool>(side, "output_vertically_flipped"));
    }

    [Fact]
    public void Video_output_refuses_async_and_the_output_buffer_outside_OpenGL_ES()
    {
        using HeadlessHost host = GraphTestSupport.NewHost();
        VideoOutputGraph runner = GraphTestSupport.AddRunner<VideoOutputGraph>();

        // The refusal is thrown by WaitForInit itself, so the caller gets no wait object whose
        // error could be inspected.
        ArgumentException async = Assert.Throws<ArgumentException>(() => runner.WaitForInit(RunningMode.Async));
        Assert.StartsWith("Asynchronous mode is not supported", async.Message, StringComparison.Ordinal);
        var frame = new TextureFrame(8, 8);
        InvalidOperationException gles = Assert.Throws<InvalidOperationException>(() => runner.SetupOutputPacket(frame));
        Assert.Equal("This method is only supported for OpenGL ES", gles.Message);
        // The refused call must leave no destination texture behind.
        Assert.Null(runner.destinationTexture);
    }

    [Fact]
    public void On_OpenGL_ES_only_the_last_scaler_gets_a_free_destination_side_packet()
    {
        using HeadlessHost host = GraphTestSupport.NewHost();
        GlesVideoOutputGraph runner = GraphTestSupport.AddRunner<GlesVideoOutputGraph>();
        // The first scaler already uses the name destination_buffer for its rotation packet. The
        // runner therefore has to find a free name, destination_buffer_1, and attach it to the
        // last scaler alone, leaving the first one's packet as written.
        runner.openGlEsConfig = new Meadow.Platform.Assets.TextAsset("gles", System.Text.Encoding.UTF8.GetBytes("""
            input_stream: "input_video"
            node { name: "first" calculator: "GlScalerCalculator" input_stream: "VIDEO:input_video" input_side_packet: "ROTATION:destination_buffer" output_stream: "VIDEO:scaled" }
            node { name: "last" calculator: "GlScalerCalculator" input_stream: "VIDEO:scaled" output_stream: "VIDEO:output_video" }
            """));

        Assert.False(GraphTestSupport.Initialize(host, runner, RunningMode.Sync).isError);

        Assert.Equal("destination_buffer_1", runner.destinationBufferName);
        List<NodeConfig> nodes = runner.graph!.Config!.Node;
        Assert.Equal(["ROTATION:destination_buffer"], nodes.Single(n => n.Name == "first").InputSidePacket);
        Assert.Equal(["DESTINATION:destination_buffer_1"], nodes.Single(n => n.Name == "last").InputSidePacket);
    }

    public static TheoryData<Type> Runners => new()
    {
        typeof(HolisticTrackingGraph), typeof(HandTrackingGraph), typeof(PoseTrackingGraph), typeof(FaceMeshGraph), typeof(FaceDetectionGraph),
        typeof(IrisTrackingGraph), typeof(SelfieSegmentationGraph), typeof(HairSegmentationGraph), typeof(ObjectDetectionGraph), typeof(VideoOutputGraph),
    };

    [Theory]
    [MemberData(nameof(Runners))]
    public void Every_output_event_can_be_subscribed_only_between_configuration_and_Stop(Type type)
    {
        using HeadlessHost host = GraphTestSupport.NewHost();
        // The type is known only at run time, so the non-generic AddComponent is used and the
        // preparer is set by hand in place of AddRunner.
        var runner = (GraphRunner)new SceneObject(type.Name).AddComponent(type);
        runner.assetPreparer = (_, _, _) => Record("model", []);
        EventInfo[] events = type.GetEvents();
        // Without this check, a runner with no public events would pass the loops below without
        // testing anything.
        Assert.NotEmpty(events);

        void Subscribe(EventInfo e)
        {
            // An event's type is a handler over OutputEventArgs of some T. Taking the first
            // generic argument twice yields T, with which Ignore is closed to give a delegate of
            // the matching type.
            Delegate handler = s_ignore.MakeGenericMethod(e.EventHandlerType!.GetGenericArguments()[0].GetGenericArguments()[0]).CreateDelegate(e.EventHandlerType);
            e.AddEventHandler(runner, handler);
            e.RemoveEventHandler(runner, handler);
        }

        void AssertRefused()
        {
            foreach (EventInfo e in events)
            {
                // Reflection wraps what the event accessor throws in a TargetInvocationException,
                // so the real refusal is its inner exception.
                Exception refused = Assert.IsType<InvalidOperationException>(Assert.Throws<TargetInvocationException>(() => Subscribe(e)).InnerException);
                Assert.Contains("exists only between the graph's configuration and Stop", refused.Message, StringComparison.Ordinal);
            }
        }

        // Checks the three phases in order: refused before initialisation, accepted once the graph
        // is configured, refused again after Stop.
        AssertRefused();
        Assert.False(GraphTestSupport.Initialize(host, runner, RunningMode.Sync).isError);
        Array.ForEach(events, Subscribe);
        runner.Stop();
        AssertRefused();
    }

    [Fact]
    public void Stop_drops_the_listeners_of_the_run()
    {
        using HeadlessHost host = GraphTestSupport.NewHost();
        SelfieSegmentationGraph runner = GraphTestSupport.AddRunner<SelfieSegmentationGraph>();
        OrientedImageSource source = new SceneObject("source").AddComponent<OrientedImageSource>();
        int[] masks = new int[2];

        // Each run subscribes its own listener and sees one mask; a listener kept from the first run would count two.
        void Run(int run)
        {
            Assert.False(GraphTestSupport.Initialize(host, runner, RunningMode.Async).isError);
            // Has to follow Initialize, since the event does not exist earlier, and precede
            // StartRun so that no mask is missed. The increment is interlocked because the
            // listener may run on a graph thread while the test polls the count. The lambda keeps
            // its own run number, so a leftover listener would raise the first count again.
            runner.OnSegmentationMaskOutput += (_, _) => Interlocked.Increment(ref masks[run]);
            runner.StartRun(source);
            runner.AddTextureFrameToInputStream(new TextureFrame(8, 8));
            host.StepUntil(() => Volatile.Read(ref masks[run]) == 1, $"the mask of run {run}", TimeSpan.FromSeconds(20));
            runner.Stop();
        }

        Run(0);
        Run(1);
        Assert.Equal([1, 1], masks);
    }

    [Fact]
    public void A_CPU_frame_enters_the_graph_over_its_own_pixels_and_returns_to_its_pool_only_when_the_graph_is_done()
    {
        using HeadlessHost host = GraphTestSupport.NewHost();
        HeldFrameRunner runner = GraphTestSupport.AddRunner<HeldFrameRunner>();
        Assert.False(GraphTestSupport.Initialize(host, runner, RunningMode.Async).isError);
        runner.StartRun(new SceneObject("source").AddComponent<OrientedImageSource>());
        TextureFramePool pool = new SceneObject("pool").AddComponent<TextureFramePool>();
        // With a single frame in the pool, whether TryGetTextureFrame succeeds tells directly
        // whether that frame has been returned.
        pool.poolSize = 1;
        pool.ResizeTexture(4, 4);
        Assert.True(pool.TryGetTextureFrame(out TextureFrame? frame));

        // The hold has to be open before the frame is added; otherwise the node would finish with
        // it at once and the checks inside the block would race with the graph.
        using (var held = new HeldFrameCalculator.Hold())
        {
            runner.Add(frame!);
            ImageFrame seen = held.Entered();
            // Overlapping memory proves that the graph reads the frame's own pixels and not a
            // copy, which is why the pool must not hand the frame out while the node still has it.
            Assert.True(seen.PixelData.Overlaps(frame!.GetRawTextureData<byte>()));
            Assert.False(pool.TryGetTextureFrame(out _));
        }

        // Leaving the block has released the graph thread. Only once the graph is idle is the
        // frame sure to be back, so this wait must come before the pool is asked again.
        Assert.True(runner.graph!.WaitUntilIdle().IsOk);
        Assert.True(pool.TryGetTextureFrame(out TextureFrame? again));
        Assert.Same(frame, again);
        runner.Stop();
    }

    private static readonly MethodInfo s_ignore = typeof(GraphRunnerTests).GetMethod(nameof(Ignore), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static void Ignore<T>(object? sender, OutputEventArgs<T> e)
    {
    }

    private static T Value<T>(SidePacket side, string name)
    {
        // A missing packet would leave the default value, and false or 0 could match what a row
        // expects. Asserting the lookup first reports the packet's name instead.
        Assert.True(side.TryGet(name, out T value), name);
        return value;
    }

    private static T Configure<T>(T runner, Action<T> set)
    {
        set(runner);
        return runner;
    }

    /// <summary>
    /// An iterator body runs only when it is first stepped, so a name is recorded when the request
    /// is actually carried out, not when the preparer is called.
    /// </summary>
    private static System.Collections.IEnumerator Record(string name, List<string> requested)
    {
        requested.Add(name);
        yield break;
    }

    /// <summary>Exposes the base's input transformation packets.</summary>
    internal sealed class ProbeRunner : GraphRunner
    {
        public SidePacket InputTransformation(ImageSource source, bool mirrored)
        {
            var side = new SidePacket();
            SetImageTransformationOptions(side, source, mirrored);
            return side;
        }

        public override void StartRun(ImageSource imageSource)
        {
        }

        protected override IList<WaitForResult> RequestDependentAssets() => [];
    }

    /// <summary>A runner whose one node holds each frame until the test lets it go.</summary>
    internal sealed class HeldFrameRunner() : OneNodeRunner(HeldFrameCalculator.Name)
    {
        /// <summary>
        /// A static constructor runs before the first instance is created, so the calculator is
        /// registered by the time a graph looks up its name.
        /// </summary>
        static HeldFrameRunner() => CalculatorRegistry.Register(HeldFrameCalculator.Name, static () => new HeldFrameCalculator());
    }

    /// <summary>Keeps the graph thread inside the node, with the input frame, while a <see cref="Hold"/> is open.</summary>
    internal sealed class HeldFrameCalculator : Calculator
    {
        public const string Name = "HeldFrameTestCalculator";

        /// <summary>
        /// Static because the graph creates the calculator through the registry and the test never
        /// gets a reference to it. It has room for one hold at a time.
        /// </summary>
        private static Hold? s_hold;

        public override Status Process(CalculatorContext context)
        {
            // Reads the field once into a local, so a Dispose on the test thread cannot turn it
            // null between the check and the use. With no hold open, frames pass straight through.
            if (Volatile.Read(ref s_hold) is { } hold)
            {
                Assert.True(context.Input(context.InputSpecs[0].Tag)!.TryGet(out ImageFrame frame));
                hold.Enter(frame);
            }

            return Status.Ok;
        }

        public sealed class Hold : IDisposable
        {
            /// <summary>
            /// Continuations run elsewhere, so the graph thread that delivers the frame goes on to
            /// its own wait instead of running the test's code.
            /// </summary>
            private readonly TaskCompletionSource<ImageFrame> _entered = new(TaskCreationOptions.RunContinuationsAsynchronously);
            private readonly ManualResetEventSlim _release = new();

            public Hold()
            {
                Volatile.Write(ref s_hold, this);
            }

            /// <summary>
            /// Blocks the test until a frame is inside the node and throws a TimeoutException if
            /// none arrives within 20 seconds.
            /// </summary>
            public ImageFrame Entered() => _entered.Task.WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();

            public void Enter(ImageFrame frame)
            {
                // If a second frame enters under the same hold, the first stays the reported one,
                // because TrySetResult ignores later calls.
                _entered.TrySetResult(frame);
                // The limit keeps a hold that is never disposed from blocking the graph thread for
                // good.
                _release.Wait(TimeSpan.FromSeconds(20));
            }

            public void Dispose()
            {
                // Clearing the field first lets later frames skip the hold. The event then stays
                // set, so a thread that had already read the reference passes through as well.
                Volatile.Write(ref s_hold, null);
                _release.Set();
            }
        }
    }

    /// <summary>The video-output runner on an OpenGL ES device.</summary>
    internal sealed class GlesVideoOutputGraph : VideoOutputGraph
    {
        /// <summary>
        /// Overriding the type alone makes the runner take its OpenGL ES configuration, with no
        /// such device present.
        /// </summary>
        public override ConfigType configType => ConfigType.OpenGLES;
    }
}
