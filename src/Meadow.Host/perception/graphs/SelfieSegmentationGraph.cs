using Meadow.Platform.Assets;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Runs the selfie segmentation graph: a foreground mask in the input image's orientation. Main thread; stream listeners run on the graph thread.</summary>
public class SelfieSegmentationGraph : GraphRunner
{
    private const string _InputStreamName = "input_video";

    private const string _SegmentationMaskStreamName = "segmentation_mask";

    private readonly OutputSlot<ImageFrame> _segmentationMaskStream;

    public SelfieSegmentationGraph()
    {
        cpuConfig = new TextAsset("SelfieSegmentation_cpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.SelfieSegmentation));
        gpuConfig = new TextAsset("SelfieSegmentation_gpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.SelfieSegmentation));
        _segmentationMaskStream = DeclareOutput<ImageFrame>(_SegmentationMaskStreamName);
    }

    public event EventHandler<OutputEventArgs<ImageFrame>> OnSegmentationMaskOutput
    {
        add => _segmentationMaskStream.AddListener(value);
        remove => _segmentationMaskStream.RemoveListener(value);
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
        out ImageFrame? segmentationMask,
        bool allowBlock = true)
    {
        long currentTimestampMicrosec = GetCurrentTimestampMicrosec();
        bool r0 = _segmentationMaskStream.TryGetNext(out segmentationMask, allowBlock, currentTimestampMicrosec);
        return r0;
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
