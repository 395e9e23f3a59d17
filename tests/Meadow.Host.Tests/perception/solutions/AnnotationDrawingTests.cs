/*
 * Checks annotation layers by the vertices they add to the UI draw list. Most tests create a layer
 * with Layer, feed it through DrawNow or DrawLater, collect the result with Draw, and compare it
 * with positions that Upright works out separately from the layer's own drawing. Two tests run the
 * object-detection solution on a photo instead and read the drawn box from the same kind of list.
 * For the turned case TurnedStillSource supplies the photo, stored turned, with the matching
 * rotation.
 */
using System.Collections;
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;
using Meadow.Host.Perception;
using Meadow.Platform.Perception;

namespace Meadow.Host.Tests.Perception;

public sealed class AnnotationDrawingTests
{
    // Layers here are 200 x 100: lines are 2 wide, so an outline reaches 1 past the box it draws.
    private const float LayerWidth = 200f;
    private const float LayerHeight = 100f;
    private const float HalfLine = 1f;

    public static TheoryData<int, bool> Turns => new()
    {
        { 0, false },
        { 0, true },
        { 90, false },
        { 90, true },
        { 180, false },
        { 270, false },
        { 270, true },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_box_lands_upright_on_screen_whatever_the_layer_turn_and_mirroring(int angle, bool mirrored)
    {
        using var host = new HeadlessHost();
        DetectionListAnnotationController layer = Layer<DetectionListAnnotationController>(angle);
        layer.isMirrored = mirrored;
        // Layer has already turned the object by this angle. The layer must be told the same angle
        // to cancel the turn, or the box would not stand upright.
        layer.rotationAngle = angle;

        layer.DrawNow([new Detection { XMin = 0.1f, YMin = 0.2f, Width = 0.3f, Height = 0.4f }]);
        UiDrawList list = Draw(host);

        // Four edges of one quad each, all in the box colour.
        Assert.Equal((16, 24), (list.VertexCount, list.IndexCount));
        Assert.All(list.Vertices.ToArray(), v => Assert.Equal(layer.boxColor, v.Color));
        (float uMin, float uMax) = mirrored ? (0.6f, 0.9f) : (0.1f, 0.4f);
        // Mirroring maps u to 1 - u, so 0.1..0.4 becomes 0.6..0.9, while v stays at 0.2..0.6.
        // Unturned and unmirrored, the box runs from -80 to -20 across and from -10 to 30 up,
        // measured from the centre, and the outline adds 1 on each side.
        AssertBounds(list, Upright(layer, angle, uMin, 0.2f), Upright(layer, angle, uMax, 0.6f), HalfLine);
    }

    [Fact]
    public void A_turned_rectangle_keeps_its_shape_on_a_wide_picture()
    {
        using var host = new HeadlessHost();
        NormalizedRectListAnnotationController layer = Layer<NormalizedRectListAnnotationController>(0);

        // 20 x 40 picture units, turned a quarter: 40 wide and 20 high about the centre.
        layer.DrawNow([new NormalizedRect(0.5f, 0.5f, 0.1f, 0.4f, MathF.PI / 2f)]);
        UiDrawList list = Draw(host);

        Assert.Equal(16, list.VertexCount);
        Vector2 centre = Upright(layer, 0, 0.5f, 0.5f);
        // Turning the normalized numbers instead of picture units would swap 0.1 and 0.4 and give
        // a box 80 wide and 10 high. The expected 40 x 20 shows that the turn is made after
        // scaling to the picture.
        AssertBounds(list, centre + new Vector2(-20f, 10f), centre + new Vector2(20f, -10f), HalfLine);
    }

    [Fact]
    public void Pose_landmarks_draw_their_connections_then_a_point_on_each_landmark()
    {
        using var host = new HeadlessHost();
        PoseLandmarkListAnnotationController layer = Layer<PoseLandmarkListAnnotationController>(0);
        // The landmarks lie on a diagonal from (0.2, 0.1) to (0.68, 0.74), so no two coincide and
        // all stay inside the picture.
        var pose = new NormalizedLandmarkList(Enumerable.Range(0, 33).Select(i => new NormalizedLandmark(0.2f + (i * 0.015f), 0.1f + (i * 0.02f))));

        layer.DrawNow(pose);
        UiDrawList list = Draw(host);

        int lines = LandmarkConnections.Pose.Length;
        Assert.Equal(35, lines);
        // Each connection and each point is one quad: 35 + 33 = 68 quads, or 272 vertices.
        Assert.Equal((lines + 33) * 4, list.VertexCount);
        UiDrawVertex[] vertices = list.Vertices.ToArray();
        for (int i = 0; i < 33; i++)
        {
            // The points follow the lines in landmark order, so landmark 0 has vertices 140 to
            // 143. The mean of a quad's four corners is its centre, whatever the size of the
            // point.
            UiDrawVertex[] point = vertices[((lines + i) * 4)..((lines + i + 1) * 4)];
            Vector2 centre = point.Aggregate(Vector2.Zero, (sum, v) => sum + v.Position) / 4f;
            Vector2 expected = Upright(layer, 0, pose.Landmark[i].X, pose.Landmark[i].Y);
            Assert.Equal(expected.X, centre.X, 0.01f);
            Assert.Equal(expected.Y, centre.Y, 0.01f);
            Assert.All(point, v => Assert.Equal(layer.pointColor, v.Color));
        }
    }

    [Theory]
    [InlineData("Left", true)]
    [InlineData("Right", false)]
    public void Hands_are_coloured_by_their_handedness(string label, bool left)
    {
        using var host = new HeadlessHost();
        MultiHandLandmarkListAnnotationController layer = Layer<MultiHandLandmarkListAnnotationController>(0);
        var hand = new NormalizedLandmarkList(Enumerable.Range(0, 21).Select(i => new NormalizedLandmark(0.3f + (i * 0.01f), 0.7f - (i * 0.02f))));
        var handedness = new ClassificationList();
        handedness.Classification.Add(new Classification(left ? 1 : 0, 0.9f, label));

        layer.DrawNow([hand], [handedness]);
        UiDrawList list = Draw(host);

        // 21 connections and 21 points make 42 quads, or 168 vertices. Lines come first and keep
        // lineColor for both hands, so the first vertex shows the line colour and the last one the
        // colour of the hand.
        Assert.Equal((21 + 21) * 4, list.VertexCount);
        Assert.Equal(left ? layer.leftColor : layer.rightColor, list.Vertices[^1].Color);
        Assert.Equal(layer.lineColor, list.Vertices[0].Color);
    }

    [Fact]
    public void A_deferred_draw_from_another_thread_reaches_the_mesh_on_the_next_frame_and_null_clears_it()
    {
        using var host = new HeadlessHost();
        DetectionAnnotationController layer = Layer<DetectionAnnotationController>(0);

        var graphThread = new Thread(() => layer.DrawLater(new Detection { XMin = 0.25f, YMin = 0.25f, Width = 0.5f, Height = 0.5f }));
        graphThread.Start();
        graphThread.Join();
        // The thread has been joined, so DrawLater has surely returned. An empty list here shows
        // that it only stores the value, and that rebuilding the UI without stepping a frame does
        // not draw it.
        Assert.Equal(0, Draw(host).VertexCount);
        host.Step(1);

        // The drawing ran on the thread that steps the host, not on the one that called DrawLater.
        Assert.Equal(Environment.CurrentManagedThreadId, layer.drawThreadId);
        AssertBounds(Draw(host), Upright(layer, 0, 0.25f, 0.25f), Upright(layer, 0, 0.75f, 0.75f), HalfLine);

        layer.DrawNow(null);
        Assert.Equal(0, Draw(host).VertexCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mask_shows_its_texture_over_the_layer_the_picture_top_at_the_top(bool mirrored)
    {
        using var host = new HeadlessHost();
        MaskAnnotationController layer = Layer<MaskAnnotationController>(0);
        layer.isMirrored = mirrored;
        // The screen gets the same 4 x 2 size as the mask below.
        layer.InitScreen(4, 2);
        var mask = new ImageFrame(ImageFormat.Vec32F1, 4, 2);
        // The first value is the mask's top left. In a texture 4 wide and 2 high with its rows
        // bottom-up, that pixel has index 4, the first of the upper row.
        mask.FloatData[0] = 1f;

        layer.DrawNow(mask);
        UiDrawList list = Draw(host);

        Assert.Equal(4, list.VertexCount);
        Assert.Same(layer.screenTexture, Assert.Single(list.Batches.ToArray()).Texture);

        // The texture's rows run bottom-up: the mask's first row is its top row.
        Assert.True(layer.screenTexture!.GetPixels32()[4].A > 0);
        Vector2 topLeft = Upright(layer, 0, 0f, 0f);
        // Single also checks that exactly one corner of the quad lies at the top left of the
        // screen.
        UiDrawVertex corner = list.Vertices.ToArray().Single(v => Vector2.Distance(v.Position, topLeft) < 0.01f);
        // V is 1 at the top of the texture. Mirroring swaps only U, so the left corner then reads
        // the texture's right edge.
        Assert.Equal(new Vector2(mirrored ? 1f : 0f, 1f), corner.Uv);
    }

    [Fact]
    public void Object_detection_draws_the_box_it_found_on_screen()
    {
        using var f = SolutionTests.Fixture("astronaut.png");
        ObjectDetectionSolution solution = SolutionTests.AddSolution<ObjectDetectionSolution, ObjectDetectionGraph>(RunningMode.Sync);
        DetectionListAnnotationController layer = Layer<DetectionListAnnotationController>(0);
        // Connected before Activate, so the layer is in place when the solution starts.
        solution.outputDetectionsAnnotationController = layer;
        SolutionTests.Activate(solution);

        f.StepUntil(() => layer.shown is { Count: > 0 }, "annotations", SolutionTests.ModelWait);
        // The wait ends as soon as the layer has a detection. One more frame brings it into the
        // mesh, as the list is built below without a call to Rebuild.
        f.Step();

        Detection d = Assert.Single(layer.shown!);
        UiDrawList list = UiSystem.For(f.Player).BuildDrawList();
        AssertBounds(list, Upright(layer, 0, d.XMin, d.YMin), Upright(layer, 0, d.XMin + d.Width, d.YMin + d.Height), HalfLine);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    [InlineData(180)]
    [InlineData(270)]
    public void On_a_turned_source_the_box_covers_the_person_where_the_screen_shows_her(int rotation)
    {
        using var f = SolutionTests.Fixture("astronaut.png");
        // Start-up has to be over before the test puts its own source into ImageSourceProvider.
        f.StepUntil(() => f.Bootstrap.isFinished, "bootstrap");
        TurnedStillSource source = f.BootstrapObject.AddComponent<TurnedStillSource>();
        source.rotationDegrees = rotation;
        ImageSourceProvider.ImageSource = source;
        SceneObject canvas = UiFactory.CreateCanvas("Annotation Canvas");
        SceneObject screenObject = UiFactory.CreateRawImage(canvas.Transform, "Screen");
        Screen screen = screenObject.AddComponent<Screen>();
        var layerObject = new SceneObject("Boxes", typeof(RectTransform));
        // As a stretched child of the screen, the layer takes on the screen's rectangle and any
        // turn given to it.
        layerObject.Transform.SetParent(screenObject.Transform, false);
        ((RectTransform)layerObject.Transform).Stretch();
        DetectionListAnnotationController layer = layerObject.AddComponent<DetectionListAnnotationController>();
        ObjectDetectionSolution solution = SolutionTests.AddSolution<ObjectDetectionSolution, ObjectDetectionGraph>(RunningMode.Sync);
        solution.screen = screen;
        solution.outputDetectionsAnnotationController = layer;
        SolutionTests.Activate(solution);

        f.StepUntil(() => layer.shown is { Count: > 0 }, "annotations", SolutionTests.ModelWait);
        f.Step();

        // Where the screen shows points of her body: texture points through the screen's own rectangle and turn.
        Rect r = ((RectTransform)screenObject.Transform).Rect;
        // Each body point is first moved to its place in the turned picture. Its Y counts downward
        // from the top, hence YMax minus the offset, and TransformPoint then applies the screen's
        // own turn.
        Vector2[] shown = [.. SolutionTests.AstronautBody.Select(point =>
        {
            (float X, float Y) p = SolutionTests.Turned(point, TurnedStillSource.QuarterTurns(rotation));
            Vector3 world = screenObject.Transform.TransformPoint(new Vector3(r.XMin + (p.X * r.Width), r.YMax - (p.Y * r.Height), 0f));
            return new Vector2(world.X, world.Y);
        })];

        // The screen's own quad comes first; the box's four edges last.
        UiDrawList list = UiSystem.For(f.Player).BuildDrawList();
        Assert.Equal(4 + 16, list.VertexCount);
        ReadOnlySpan<UiDrawVertex> box = list.Vertices[^16..];
        // The bounds start inside out, so the first vertex replaces both of them.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (UiDrawVertex v in box)
        {
            (min, max) = (Vector2.Min(min, v.Position), Vector2.Max(max, v.Position));
        }

        // The box comes from a model, so its exact edges are not fixed. The test asks only that it
        // contains every body point.
        Assert.All(shown, p => Assert.True(p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y, $"{p} is outside the box {min}..{max}"));
    }

    // A layer on a 200 x 100 rectangle in the middle of a canvas, turned like the screen it lies over.
    private static TLayer Layer<TLayer>(int angle)
        where TLayer : Graphic
    {
        SceneObject canvas = UiFactory.CreateCanvas("Annotation Canvas");
        var obj = new SceneObject(typeof(TLayer).Name, typeof(RectTransform));
        obj.Transform.SetParent(canvas.Transform, false);
        ((RectTransform)obj.Transform).SizeDelta = new Vector2(LayerWidth, LayerHeight);
        // Size and turn are set before the component is added, so the layer starts out on its
        // final rectangle.
        obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        return obj.AddComponent<TLayer>();
    }

    private static UiDrawList Draw(HeadlessHost host)
    {
        UiSystem ui = UiSystem.For(host.Player);
        // Takes in what DrawNow changed without stepping a frame, so tests can tell immediate
        // drawing from deferred drawing.
        ui.Rebuild();
        return ui.BuildDrawList();
    }

    // Where picture point (u, v) appears on screen: the picture stands upright over the layer's centre, its
    // width and height swapped when the layer is turned a quarter.
    private static Vector2 Upright(Graphic layer, int angle, float u, float v)
    {
        Rect r = layer.RectTransform!.Rect;
        // Offsets from the centre are added along the screen's axes, so the layer's turn does not
        // move them. At 90 degrees w is 100 and h is 200, and point (0.1, 0.2) lies 40 left of the
        // centre and 60 above it. Only right angles work: any other angle would count as unturned.
        Vector3 centre = layer.Transform.TransformPoint(new Vector3(r.Center, 0f));
        (float w, float h) = angle is 90 or 270 ? (r.Height, r.Width) : (r.Width, r.Height);
        return new Vector2(centre.X + ((u - 0.5f) * w), centre.Y + ((0.5f - v) * h));
    }

    private static void AssertBounds(UiDrawList list, Vector2 cornerA, Vector2 cornerB, float margin, float tolerance = 0.05f) =>
        AssertBounds(list.Vertices, cornerA, cornerB, margin, tolerance);

    private static void AssertBounds(ReadOnlySpan<UiDrawVertex> vertices, Vector2 cornerA, Vector2 cornerB, float margin, float tolerance)
    {
        // Checked first, since with no vertices the bounds would stay at their extreme start
        // values and the comparison would fail with a puzzling message.
        Assert.True(vertices.Length > 0, "nothing was drawn");
        // Callers pass the picture's top-left and bottom-right corners, whose Y order is reversed
        // on screen. Sorting each axis accepts any two opposite corners, and the margin then
        // pushes the bounds outward.
        Vector2 min = Vector2.Min(cornerA, cornerB) - new Vector2(margin);
        Vector2 max = Vector2.Max(cornerA, cornerB) + new Vector2(margin);
        Vector2 drawnMin = new(float.MaxValue);
        Vector2 drawnMax = new(float.MinValue);
        foreach (UiDrawVertex v in vertices)
        {
            drawnMin = Vector2.Min(drawnMin, v.Position);
            drawnMax = Vector2.Max(drawnMax, v.Position);
        }

        Assert.Equal(min.X, drawnMin.X, tolerance);
        Assert.Equal(min.Y, drawnMin.Y, tolerance);
        Assert.Equal(max.X, drawnMax.X, tolerance);
        Assert.Equal(max.Y, drawnMax.Y, tolerance);
    }

    // The astronaut photo as a still picture turned as a camera turned by rotationDegrees would give it.
    private sealed class TurnedStillSource : ImageSource
    {
        /// <summary>
        /// Width and height are equal, so a quarter turn leaves the reported resolution valid.
        /// </summary>
        public const int Width = 512;
        public const int Height = 512;

        /// <summary>
        /// Null until Play has run; isPrepared and isPlaying both follow from it.
        /// </summary>
        private Texture2D? _texture;

        /// <summary>
        /// Set this before Play, which turns the texture once. A later change would alter the
        /// reported rotation but not the picture.
        /// </summary>
        public int rotationDegrees;

        // The picture is stored turned against the rotation the source reports, so that turned back it stands upright.
        public static int QuarterTurns(int rotation) => (4 - (rotation / 90 % 4)) % 4;

        public override int rotation => rotationDegrees;

        public override string? sourceName => "turned";

        public override string[]? sourceCandidateNames => ["turned"];

        public override ResolutionStruct[]? availableResolutions => [new ResolutionStruct(Width, Height, 30)];

        public override bool isPrepared => _texture is not null;

        public override bool isPlaying => _texture is not null;

        public override void SelectSource(int sourceId)
        {
        }

        public override IEnumerator Play()
        {
            resolution = new ResolutionStruct(Width, Height, 30);
            // QuarterTurns gives 0, 3, 2 and 1 for 0, 90, 180 and 270 degrees. At 90 the picture
            // is stored with three quarter turns, and the reported one completes the circle.
            _texture = SolutionTests.PhotoTexture("astronaut.png", QuarterTurns(rotationDegrees));
            // Ends the coroutine without waiting a frame. As an iterator, the body runs only once
            // the caller starts to enumerate it.
            yield break;
        }

        public override IEnumerator Resume()
        {
            yield break;
        }

        public override void Pause()
        {
        }

        /// <summary>
        /// Keeps the texture, so the source still reports that it is playing after Stop or Pause.
        /// </summary>
        public override void Stop()
        {
        }

        public override Texture? GetCurrentTexture() => _texture;
    }
}
