using Meadow.Platform.Assets;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Runs the hair segmentation graph: a 512 x 512 hair mask in the input image's orientation. Main thread; stream listeners run on the graph thread.</summary>
public class HairSegmentationGraph : GraphRunner
{
    private const string _InputStreamName = "input_video";

    private const string _HairMaskStreamName = "hair_mask";

    private readonly OutputSlot<ImageFrame> _hairMaskStream;

    public HairSegmentationGraph()
    {
        cpuConfig = new TextAsset("HairSegmentation_cpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.HairSegmentation));
        gpuConfig = new TextAsset("HairSegmentation_gpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.HairSegmentation));
        _hairMaskStream = DeclareOutput<ImageFrame>(_HairMaskStreamName);
    }

    public event EventHandler<OutputEventArgs<ImageFrame>> OnHairMaskOutput
    {
        add => _hairMaskStream.AddListener(value);
        remove => _hairMaskStream.RemoveListener(value);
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
        out ImageFrame? hairMask,
        bool allowBlock = true)
    {
        long currentTimestampMicrosec = GetCurrentTimestampMicrosec();
        bool r0 = _hairMaskStream.TryGetNext(out hairMask, allowBlock, currentTimestampMicrosec);
        return r0;
    }

    protected override IList<WaitForResult> RequestDependentAssets()
    {
        return [WaitForAsset("hair_segmentation.bytes")];
    }

    private SidePacket BuildSidePacket(ImageSource imageSource)
    {
        var sidePacket = new SidePacket();
        SetImageTransformationOptions(sidePacket, imageSource, false);
        GraphConfigEdits.AddOutputOrientation(sidePacket, imageSource, runningMode);
        return sidePacket;
    }
}
