/*
 * Runs the person segmentation calculator on photos and checks its mask at points picked by hand.
 * Segment builds the graph, hands it the face boxes as a side packet and one image, and returns
 * the mask that comes out. GivenFacesCalculator turns the side packet into the face stream, so no
 * face detector takes part. Share then measures how many of the given points the mask covers.
 * Further tests run the model without the face gate, and load missing or broken model files.
 */
using Meadow.Platform.Perception;
using Meadow.Platform.Perception.Inference;
using Meadow.Testing;

namespace Meadow.Platform.Tests.Perception;

public class PersonSegmentationTests
{
    // The faces come from a side packet, so the gate sees the boxes a test sets by eye.
    private const string Graph = """
        input_stream: "image"
        node { calculator: "GivenFacesCalculator" input_stream: "IMAGE:image" input_side_packet: "FACES:faces" output_stream: "FACES:faces_out" }
        node {
          calculator: "PersonSegmentationCalculator"
          input_stream: "IMAGE:image"
          input_stream: "FACES:faces_out"
          output_stream: "MASK:mask"
          options { [PersonSegmentationOptions.ext] { model: "selfie_segmentation.bytes" } }
        }
        """;

    /// <summary>
    /// The graph text names the calculator by string, so it has to be registered before a graph is
    /// initialized. A static constructor runs ahead of the first test.
    /// </summary>
    static PersonSegmentationTests() => CalculatorRegistry.Register("GivenFacesCalculator", () => new GivenFacesCalculator());

    /// <summary>
    /// The four floats are left, top, width and height of the face as fractions of the image; the
    /// points are in pixels.
    /// </summary>
    public static TheoryData<string, float[], (int X, int Y)[], (int X, int Y)[]> People => new()
    {
        {
            // Eileen Collins in her suit before a flag and a shuttle model.
            "astronaut.png", [0.34f, 0.13f, 0.2f, 0.23f],
            [(225, 120), (230, 45), (215, 200), (150, 350), (250, 330), (60, 400), (330, 300), (300, 450), (190, 480)],
            [(30, 100), (60, 250), (350, 100), (480, 60), (330, 40), (410, 150), (470, 300), (120, 30)]
        },
        {
            // A man with a camera on a tripod against a bright sky and grass.
            "camera.png", [0.37f, 0.21f, 0.13f, 0.17f],
            [(225, 150), (210, 95), (80, 300), (60, 450), (150, 250), (140, 150), (20, 330), (110, 400)],
            [(400, 60), (100, 50), (450, 400), (200, 470), (380, 300), (480, 250), (330, 120), (20, 160)]
        },
    };

    [Theory]
    [MemberData(nameof(People))]
    public void The_person_mask_covers_the_person_and_leaves_the_background(string photo, float[] face, (int X, int Y)[] person, (int X, int Y)[] background)
    {
        ImageFrame image = TestAssets.Photo(photo);
        ImageFrame mask = Segment(image, [new Detection { Label = "face", XMin = face[0], YMin = face[1], Width = face[2], Height = face[3] }]);

        Assert.Equal((image.Width, image.Height), (mask.Width, mask.Height));
        // With eight or nine points, one miss already gives 7/8 or 8/9, both below 0.9. So every
        // listed person point has to be covered, and as 1/8 is above 0.1, no background point may
        // be.
        Assert.True(Share(mask, person) >= 0.9, $"{photo}: only {Share(mask, person):P0} of the person's points are in the mask");
        Assert.True(Share(mask, background) <= 0.1, $"{photo}: {Share(mask, background):P0} of the background points are in the mask");
    }

    public static TheoryData<string, float[]?> NoPerson => new()
    {
        // Without a face nothing is a person, however salient the cup or the cat.
        { "coffee.png", null },
        { "chelsea.png", null },

        // A face found beside the cup (on the table corner) does not make the cup a person.
        { "coffee.png", [0.02f, 0.8f, 0.1f, 0.15f] },
    };

    [Theory]
    [MemberData(nameof(NoPerson))]
    public void A_salient_object_without_a_face_on_it_gives_an_empty_mask(string photo, float[]? face)
    {
        // No face becomes an empty list rather than a missing side packet.
        List<Detection> faces = face is null ? [] : [new Detection { Label = "face", XMin = face[0], YMin = face[1], Width = face[2], Height = face[3] }];

        ImageFrame mask = Segment(TestAssets.Photo(photo), faces);

        // Exactly zero at each pixel, not just below the threshold of Share.
        Assert.All(mask.FloatData.ToArray(), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Without_the_gate_the_model_does_find_the_cup()
    {
        // The refusal above is the gate's: the model itself marks the cup as the salient object.
        using var model = OnnxModel.Load(TestAssets.Model("selfie_segmentation.bytes"), 2);
        var input = new float[model.InputLength];
        var output = new float[1024 * 1024];
        ImageTensor.FillPlanarRgb(TestAssets.Photo("coffee.png"), 1024, 1024, 0.5f, 1f, input);
        model.Run(input, "output", output);
        // The model's output is 1024 by 1024. It is scaled to 600 by 400 so that the points below
        // can be given in that mask's pixels.
        ImageFrame mask = ImageTensor.ScaleMask(output, 1024, 1024, 600, 400);

        Assert.True(Share(mask, [(290, 140), (230, 270), (300, 250)]) == 1, "the cup is not salient to the model");
    }

    /// <summary>
    /// Null content means that no file is written at all; the other two rows write bytes that are
    /// not a model.
    /// </summary>
    public static TheoryData<string, byte[]?, string> BadModels => new()
    {
        { "missing", null, "is missing" },
        { "corrupt", [0x08, 0x07, 0x12, 0x05, 0x01, 0x02, 0x03, 0xFF, 0xFF, 0xFF], "is not a usable ONNX model" },
        { "text", "Meadow placeholder: no trained model"u8.ToArray(), "is not a usable ONNX model" },
    };

    [Theory]
    [MemberData(nameof(BadModels))]
    public void A_missing_or_corrupt_model_is_refused_with_its_name(string label, byte[]? content, string message)
    {
        string dir = Directory.CreateTempSubdirectory("meadow-model-").FullName;
        try
        {
            string path = Path.Combine(dir, label + ".bytes");
            if (content is not null)
            {
                Meadow.Engine.AtomicFile.WriteAllBytes(path, content);
            }

            // A missing file and an unreadable one give different exception types, but either
            // message must contain the full path.
            Exception e = Assert.ThrowsAny<Exception>(() => OnnxModel.Load(path));
            Assert.True(e is FileNotFoundException or InvalidDataException, e.GetType().Name);
            Assert.Contains(path, e.Message, StringComparison.Ordinal);
            Assert.Contains(message, e.Message, StringComparison.Ordinal);

            // Through a graph the start fails and says which file.
            using var graph = new CalculatorGraph();
            // Null tells the graph that no file was prepared, which gives a message of its own.
            // Otherwise the graph opens the broken file, and the loader's message must come
            // through.
            graph.SetModelFiles(name => content is null ? null : path);
            // Initialize still succeeds with a bad model. The failure shows at StartRun, as a
            // status and not as an exception.
            Assert.True(graph.Initialize(CalculatorGraphConfig.ParseFromText(Graph)).IsOk);
            var sides = new SidePacket();
            sides.Emplace("faces", Packet.Create(new List<Detection>()));
            Status status = graph.StartRun(sides);
            Assert.False(status.IsOk);
            Assert.Contains(content is null ? "\"selfie_segmentation.bytes\" was not prepared" : message, status.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static ImageFrame Segment(ImageFrame image, List<Detection> faces)
    {
        using var graph = new CalculatorGraph();
        graph.SetModelFiles(TestAssets.Resolve);
        Assert.True(graph.Initialize(CalculatorGraphConfig.ParseFromText(Graph)).IsOk);
        // The poller is attached before the run starts so that it receives the mask. The side
        // packet has to be ready by StartRun, and the image follows once the graph runs.
        Assert.True(graph.AddOutputStreamPoller("mask", false, out OutputStreamPoller<ImageFrame>? poller).IsOk);
        var sides = new SidePacket();
        sides.Emplace("faces", Packet.Create(faces));
        Status started = graph.StartRun(sides);
        Assert.True(started.IsOk, started.Message);
        Assert.True(graph.AddPacketToInputStream("image", Packet.Create(image, new Timestamp(1))).IsOk);
        Assert.True(graph.WaitUntilDone().IsOk);
        Assert.True(poller!.Next(out Packet? packet), "no mask came");
        return (ImageFrame)packet!.BoxedValue!;
    }

    /// <summary>
    /// The mask is stored row by row: in one 600 wide, point (290, 140) is at 140 * 600 + 290 =
    /// 84290. A value of 0.5 or more counts as person.
    /// </summary>
    private static double Share(ImageFrame mask, (int X, int Y)[] points) =>
        points.Count(p => mask.FloatData[(p.Y * mask.Width) + p.X] >= 0.5f) / (double)points.Length;

    /// <summary>
    /// Its one input stream is the image, which sets when it runs. It sends the side packet's list,
    /// or an empty list as the default.
    /// </summary>
    private sealed class GivenFacesCalculator : Calculator
    {
        public override Status Process(CalculatorContext context)
        {
            context.Output("FACES", context.SidePacketValue("FACES", new List<Detection>()));
            return Status.Ok;
        }
    }
}
