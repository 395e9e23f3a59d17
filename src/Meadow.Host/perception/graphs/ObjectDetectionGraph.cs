using Meadow.Platform.Assets;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Runs the object detection graph. Main thread; stream listeners run on the graph thread.</summary>
public class ObjectDetectionGraph : GraphRunner
{
    private const string _InputStreamName = "input_video";

    private const string _OutputDetectionsStreamName = "output_detections";

    private OutputStream<List<Detection>>? _outputDetectionsStream;

    public ObjectDetectionGraph()
    {
        cpuConfig = new TextAsset("ObjectDetection_cpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.ObjectDetection));
        gpuConfig = new TextAsset("ObjectDetection_gpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.ObjectDetection));
    }

    public event EventHandler<OutputEventArgs<List<Detection>>> OnOutputDetectionsOutput
    {
        add => GraphConfigEdits.Require(_outputDetectionsStream, _OutputDetectionsStreamName).AddListener(value);
        remove => _outputDetectionsStream?.RemoveListener(value);
    }

    /// <summary>Starts polling in the synchronous modes, then starts the graph with this source's side packets.</summary>
    public override void StartRun(ImageSource imageSource)
    {
        ArgumentNullException.ThrowIfNull(imageSource);
        if (runningMode.IsSynchronous())
        {
            GraphConfigEdits.Require(_outputDetectionsStream, _OutputDetectionsStreamName).StartPolling().AssertOk();
        }

        StartRun(BuildSidePacket(imageSource));
    }

    /// <summary>Closes the output streams (their listeners go with them), then stops the graph.</summary>
    public override void Stop()
    {
        _outputDetectionsStream?.Close();
        _outputDetectionsStream = null;
        base.Stop();
    }

    public void AddTextureFrameToInputStream(TextureFrame textureFrame) => AddTextureFrameToInputStream(_InputStreamName, textureFrame);

    /// <summary>Reads every output stream once, in stream order, with one timestamp; true when any produced.</summary>
    public bool TryGetNext(
        out List<Detection>? outputDetections,
        bool allowBlock = true)
    {
        long currentTimestampMicrosec = GetCurrentTimestampMicrosec();
        bool r0 = TryGetNext(_outputDetectionsStream, out outputDetections, allowBlock, currentTimestampMicrosec);
        return r0;
    }

    protected override Status ConfigureCalculatorGraph(CalculatorGraphConfig config)
    {
        _outputDetectionsStream = MakeOutputStream<List<Detection>>(config, _OutputDetectionsStreamName);
        return calculatorGraph!.Initialize(config);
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
