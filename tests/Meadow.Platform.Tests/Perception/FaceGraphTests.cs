/*
 * Runs a two-node graph on photos and checks its outputs: a detector turns the image into face
 * detections, and a landmark node takes the same image plus those detections and gives the meshes.
 * The photo tests go through Run, which feeds in one frame and hands back one packet from each
 * output. The missing-model test builds its own graph, because it needs StartRun to fail where Run
 * asserts success. The eye boxes are fractions of the picture size, like the points they are
 * compared with.
 */
using System.Drawing;
using System.Numerics;
using Meadow.Platform.Perception;
using Meadow.Testing;

namespace Meadow.Platform.Tests.Perception;

public sealed class FaceGraphTests
{
    /// <summary>
    /// The landmark node reads "out", the stream the detector writes, so the detections feed the
    /// mesh. Run polls "out" and "mesh" by name, so a renamed stream must change there too.
    /// </summary>
    private const string FaceGraph = """
        input_stream: "in"
        node {
          calculator: "FaceDetectionCalculator"
          input_stream: "IMAGE:in"
          output_stream: "DETECTIONS:out"
          options { [FaceDetectionOptions.ext] { min_score_thresh: 0.5 } }
        }
        node {
          calculator: "FaceLandmarkCalculator"
          input_stream: "IMAGE:in"
          input_stream: "DETECTIONS:out"
          output_stream: "MULTI_LANDMARKS:mesh"
          options { [LandmarksFromRegionOptions.ext] { layout: FACE_WITH_IRIS } }
        }
        """;

    // The astronaut's eyes as set by eye (relative to the 512 x 512 photo): her right eye is on the picture's left.
    private static readonly RectangleF s_rightEye = Relative(185, 88, 35, 22);
    private static readonly RectangleF s_leftEye = Relative(232, 88, 35, 22);

    [Fact]
    public void A_face_gives_one_detection_with_measured_keypoints_and_a_mesh_with_irises_in_the_eyes()
    {
        (List<Detection> detections, List<NormalizedLandmarkList> meshes) = Run(TestAssets.Photo("astronaut.png"), TestAssets.Resolve);

        Detection face = Assert.Single(detections);
        Assert.Equal(6, face.RelativeKeypoints.Count);
        Vector2 nose = face.RelativeKeypoints[2];
        Vector2 mouth = face.RelativeKeypoints[3];
        Assert.True(s_rightEye.Contains(face.RelativeKeypoints[0].X, face.RelativeKeypoints[0].Y), $"right eye at {face.RelativeKeypoints[0]}");
        Assert.True(s_leftEye.Contains(face.RelativeKeypoints[1].X, face.RelativeKeypoints[1].Y), $"left eye at {face.RelativeKeypoints[1]}");
        // The nose must lie in the gap between the eye boxes: x from 220 / 512 = 0.430 to 232 /
        // 512 = 0.453.
        Assert.InRange(nose.X, s_rightEye.Right, s_leftEye.Left);
        // Y grows downwards, so a larger value is lower on the face.
        Assert.True(mouth.Y > nose.Y && nose.Y > s_rightEye.Bottom, $"nose {nose}, mouth {mouth}");
        Assert.True(face.RelativeKeypoints[4].X < s_rightEye.Left && face.RelativeKeypoints[5].X > s_leftEye.Right, "the ear points lie outside the eyes");

        NormalizedLandmarkList mesh = Assert.Single(meshes);
        // 478 is 468 face points plus five for each iris, so the irises start at 468 and 473.
        Assert.Equal(478, mesh.Count);
        Assert.True(s_rightEye.Contains(mesh.Landmark[468].X, mesh.Landmark[468].Y), $"right iris at {mesh.Landmark[468]}");
        Assert.True(s_leftEye.Contains(mesh.Landmark[473].X, mesh.Landmark[473].Y), $"left iris at {mesh.Landmark[473]}");
    }

    [Theory]
    [InlineData("coffee.png")]
    [InlineData("chelsea.png")]
    public void A_photo_without_a_face_gives_no_detection_and_no_mesh(string photo)
    {
        (List<Detection> detections, List<NormalizedLandmarkList> meshes) = Run(TestAssets.Photo(photo), TestAssets.Resolve);

        // Run has already asserted that a packet came out of both streams, so "no face" means an
        // empty list and not a missing packet.
        Assert.Empty(detections);
        Assert.Empty(meshes);
    }

    [Fact]
    public void A_missing_model_stops_the_run_naming_the_file_and_the_set_up_command()
    {
        using var graph = new CalculatorGraph();
        // Just the profile model resolves to null. Initialize must still succeed, because the
        // missing file is reported by StartRun.
        graph.SetModelFiles(name => name == "face_detection_profile.bytes" ? null : TestAssets.Resolve(name));
        graph.Initialize(CalculatorGraphConfig.ParseFromText(FaceGraph)).AssertOk();

        Status status = graph.StartRun();

        Assert.False(status.IsOk);
        Assert.Contains("\"face_detection_profile.bytes\"", status.Message, StringComparison.Ordinal);
        Assert.Contains("scripts/setup.sh", status.Message, StringComparison.Ordinal);
    }

    private static (List<Detection>, List<NormalizedLandmarkList>) Run(ImageFrame image, Func<string, string?> models)
    {
        using var graph = new CalculatorGraph();
        graph.SetModelFiles(models);
        graph.Initialize(CalculatorGraphConfig.ParseFromText(FaceGraph)).AssertOk();
        // Both pollers are attached before StartRun, and Next is called once on each after the
        // graph is done, so a run yields the results of its single frame.
        graph.AddOutputStreamPoller("out", false, out OutputStreamPoller<List<Detection>>? detections).AssertOk();
        graph.AddOutputStreamPoller("mesh", false, out OutputStreamPoller<List<NormalizedLandmarkList>>? meshes).AssertOk();
        graph.StartRun().AssertOk();
        graph.AddPacketToInputStream("in", Packet.Create(image, new Timestamp(1))).AssertOk();
        graph.WaitUntilDone().AssertOk();
        Assert.True(detections!.Next(out Packet? d));
        Assert.True(meshes!.Next(out Packet? m));
        return (((Packet<List<Detection>>)d!).Get(), ((Packet<List<NormalizedLandmarkList>>)m!).Get());
    }

    private static RectangleF Relative(float x, float y, float w, float h) => new(x / 512f, y / 512f, w / 512f, h / 512f);
}
