using Meadow.Platform.Assets;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Runs the hair segmentation graph: a 512 x 512 hair mask in the input image's orientation. Main thread; stream listeners run on the graph thread.</summary>
public class HairSegmentationGraph : GraphRunner
{
    private const string _InputStreamName = "input_video";

    private const string _HairMaskStreamName = "hair_mask";

    private OutputStream<ImageFrame>? _hairMaskStream;

    public HairSegmentationGraph()
    {
        cpuConfig = new TextAsset("HairSegmentation_cpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.HairSegmentation));
        gpuConfig = new TextAsset("HairSegmentation_gpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.HairSegmentation));
    }

    public event EventHandler<OutputEventArgs<ImageFrame>> OnHairMaskOutput
    {
        add => GraphConfigEdits.Require(_hairMaskStream, _HairMaskStreamName).AddListener(value);
        remove => _hairMaskStream?.RemoveListener(value);
    }

    /// <summary>Starts polling in the synchronous modes, then starts the graph with this source's side packets.</summary>
    public override void StartRun(ImageSource imageSource)
    {
        ArgumentNullException.ThrowIfNull(imageSource);
        if (runningMode.IsSynchronous())
        {
            GraphConfigEdits.Require(_hairMaskStream, _HairMaskStreamName).StartPolling().AssertOk();
        }

        StartRun(BuildSidePacket(imageSource));
    }

    /// <summary>Closes the output streams (their listeners go with them), then stops the graph.</summary>
    public override void Stop()
    {
        _hairMaskStream?.Close();
        _hairMaskStream = null;
        base.Stop();
    }

    public void AddTextureFrameToInputStream(TextureFrame textureFrame) => AddTextureFrameToInputStream(_InputStreamName, textureFrame);

    /// <summary>Reads every output stream once, in stream order, with one timestamp; true when any produced.</summary>
    public bool TryGetNext(
        out ImageFrame? hairMask,
        bool allowBlock = true)
    {
        long currentTimestampMicrosec = GetCurrentTimestampMicrosec();
        bool r0 = TryGetNext(_hairMaskStream, out hairMask, allowBlock, currentTimestampMicrosec);
        return r0;
    }

    protected override Status ConfigureCalculatorGraph(CalculatorGraphConfig config)
    {
        _hairMaskStream = MakeOutputStream<ImageFrame>(config, _HairMaskStreamName);
        return calculatorGraph!.Initialize(config);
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
