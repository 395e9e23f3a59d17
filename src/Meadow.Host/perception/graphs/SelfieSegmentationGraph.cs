using Meadow.Platform.Assets;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Runs the selfie segmentation graph: a foreground mask in the input image's orientation. Main thread; stream listeners run on the graph thread.</summary>
public class SelfieSegmentationGraph : GraphRunner
{
    private const string _InputStreamName = "input_video";

    private const string _SegmentationMaskStreamName = "segmentation_mask";

    private OutputStream<ImageFrame>? _segmentationMaskStream;

    public SelfieSegmentationGraph()
    {
        cpuConfig = new TextAsset("SelfieSegmentation_cpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.SelfieSegmentation));
        gpuConfig = new TextAsset("SelfieSegmentation_gpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.SelfieSegmentation));
    }

    public event EventHandler<OutputEventArgs<ImageFrame>> OnSegmentationMaskOutput
    {
        add => GraphConfigEdits.Require(_segmentationMaskStream, _SegmentationMaskStreamName).AddListener(value);
        remove => _segmentationMaskStream?.RemoveListener(value);
    }

    /// <summary>Starts polling in the synchronous modes, then starts the graph with this source's side packets.</summary>
    public override void StartRun(ImageSource imageSource)
    {
        ArgumentNullException.ThrowIfNull(imageSource);
        if (runningMode.IsSynchronous())
        {
            GraphConfigEdits.Require(_segmentationMaskStream, _SegmentationMaskStreamName).StartPolling().AssertOk();
        }

        StartRun(BuildSidePacket(imageSource));
    }

    /// <summary>Closes the output streams (their listeners go with them), then stops the graph.</summary>
    public override void Stop()
    {
        _segmentationMaskStream?.Close();
        _segmentationMaskStream = null;
        base.Stop();
    }

    public void AddTextureFrameToInputStream(TextureFrame textureFrame) => AddTextureFrameToInputStream(_InputStreamName, textureFrame);

    /// <summary>Reads every output stream once, in stream order, with one timestamp; true when any produced.</summary>
    public bool TryGetNext(
        out ImageFrame? segmentationMask,
        bool allowBlock = true)
    {
        long currentTimestampMicrosec = GetCurrentTimestampMicrosec();
        bool r0 = TryGetNext(_segmentationMaskStream, out segmentationMask, allowBlock, currentTimestampMicrosec);
        return r0;
    }

    protected override Status ConfigureCalculatorGraph(CalculatorGraphConfig config)
    {
        _segmentationMaskStream = MakeOutputStream<ImageFrame>(config, _SegmentationMaskStreamName);
        return calculatorGraph!.Initialize(config);
    }

    protected override IList<WaitForResult> RequestDependentAssets()
    {
        return [WaitForAsset("selfie_segmentation.bytes")];
    }

    private SidePacket BuildSidePacket(ImageSource imageSource)
    {
        var sidePacket = new SidePacket();
        SetImageTransformationOptions(sidePacket, imageSource, false);
        GraphConfigEdits.AddOutputOrientation(sidePacket, imageSource, runningMode);
        return sidePacket;
    }
}
