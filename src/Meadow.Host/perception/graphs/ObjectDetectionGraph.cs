using Meadow.Platform.Assets;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Runs the object detection graph. Main thread; stream listeners run on the graph thread.</summary>
public class ObjectDetectionGraph : GraphRunner
{
    private const string _InputStreamName = "input_video";

    private const string _OutputDetectionsStreamName = "output_detections";

    private readonly OutputSlot<List<Detection>> _outputDetectionsStream;

    public ObjectDetectionGraph()
    {
        cpuConfig = new TextAsset("ObjectDetection_cpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.ObjectDetection));
        gpuConfig = new TextAsset("ObjectDetection_gpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.ObjectDetection));
        _outputDetectionsStream = DeclareOutput<List<Detection>>(_OutputDetectionsStreamName);
    }

    public event EventHandler<OutputEventArgs<List<Detection>>> OnOutputDetectionsOutput
    {
        add => _outputDetectionsStream.AddListener(value);
        remove => _outputDetectionsStream.RemoveListener(value);
    }

    /// <summary>Starts the graph with this source's side packets (the base starts polling the outputs first).</summary>
    public override void StartRun(ImageSource imageSource)
    {
        ArgumentNullException.ThrowIfNull(imageSource);
        StartRun(BuildSidePacket(imageSource));
    }

    public void AddTextureFrameToInputStream(TextureFrame textureFrame) => AddTextureFrameToInputStream(_InputStreamName, textureFrame);

    /// <summary>Reads every output stream once, in stream order, with one timestamp; true when any produced.</summary>
    public bool TryGetNext(
        out List<Detection>? outputDetections,
        bool allowBlock = true)
    {
        long currentTimestampMicrosec = GetCurrentTimestampMicrosec();
        bool r0 = _outputDetectionsStream.TryGetNext(out outputDetections, allowBlock, currentTimestampMicrosec);
        return r0;
    }

    protected override IList<WaitForResult> RequestDependentAssets()
    {
        return
        [
            WaitForAsset("ssdlite_object_detection_labelmap.txt"),
            WaitForAsset("ssdlite_object_detection.bytes"),
        ];
    }

    private SidePacket BuildSidePacket(ImageSource imageSource)
    {
        var sidePacket = new SidePacket();
        SetImageTransformationOptions(sidePacket, imageSource, false);
        return sidePacket;
    }
}
