/*
 * Brings hair masks from the graph to a mask layer by one of two routes. In a non-synchronous mode
 * OnStartRun subscribes a handler that queues each mask with DrawLater; in the synchronous modes
 * WaitForNextValue takes the mask from Runner and draws it with DrawNow.
 */
using System.Collections;
using Meadow.Engine;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Shows the hair mask. Hooks run on the main thread; output handlers on the graph thread.</summary>
public class HairSegmentationSolution : ImageSourceSolution<HairSegmentationGraph>
{
    [Serialized]
    private MaskAnnotationController? _hairMaskAnnotationController;

    public MaskAnnotationController? hairMaskAnnotationController
    {
        get => _hairMaskAnnotationController;
        set => _hairMaskAnnotationController = value;
    }

    protected override void OnStartRun()
    {
        if (!runningMode.IsSynchronous())
        {
            Runner.OnHairMaskOutput += OnHairMaskOutput;
        }

        if (ImageSourceProvider.ImageSource is not { } imageSource)
        {
            return;
        }

        Setup(_hairMaskAnnotationController, imageSource);
        // The layer paints nothing until it has a screen, so masks cannot show before this call.
        // The 512 × 512 size need not match the mask, because the layer samples it: with a mask
        // 256 rows high, row 100 of the screen reads mask row 50.
        _hairMaskAnnotationController?.InitScreen(512, 512);
    }

    protected override void AddTextureFrameToInputStream(TextureFrame textureFrame) => Runner.AddTextureFrameToInputStream(textureFrame);

    protected override IEnumerator WaitForNextValue()
    {
        ImageFrame? hairMask = null;
        if (runningMode == RunningMode.NonBlockingSync)
        {
            yield return new WaitUntil(() => Runner.TryGetNext(out hairMask, false));
        }
        else if (runningMode == RunningMode.Sync)
        {
            _ = Runner.TryGetNext(out hairMask, true);
        }

        _hairMaskAnnotationController?.DrawNow(hairMask);
    }

    private void OnHairMaskOutput(object? sender, OutputEventArgs<ImageFrame> eventArgs) => _hairMaskAnnotationController?.DrawLater(eventArgs.value);
}
