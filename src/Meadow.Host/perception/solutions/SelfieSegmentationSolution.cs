/*
 * Feeds texture frames to the segmentation graph and hands each mask to one annotation layer. In
 * the asynchronous mode OnStartRun subscribes a handler that queues masks with DrawLater; in the
 * two synchronous modes WaitForNextValue fetches them from the runner and draws with DrawNow.
 */
using System.Collections;
using Meadow.Engine;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Shows the selfie segmentation mask. Hooks run on the main thread; output handlers on the graph thread.</summary>
public class SelfieSegmentationSolution : ImageSourceSolution<SelfieSegmentationGraph>
{
    [Serialized]
    private MaskAnnotationController? _segmentationMaskAnnotationController;

    public MaskAnnotationController? segmentationMaskAnnotationController
    {
        get => _segmentationMaskAnnotationController;
        set => _segmentationMaskAnnotationController = value;
    }

    protected override void OnStartRun()
    {
        if (!runningMode.IsSynchronous())
        {
            Runner.OnSegmentationMaskOutput += OnSegmentationMaskOutput;
        }

        if (ImageSourceProvider.ImageSource is not { } imageSource)
        {
            return;
        }

        Setup(_segmentationMaskAnnotationController, imageSource);
        // The mask layer also needs the source's texture size, so this call depends on the null
        // check above.
        _segmentationMaskAnnotationController?.InitScreen(imageSource.textureWidth, imageSource.textureHeight);
    }

    protected override void AddTextureFrameToInputStream(TextureFrame textureFrame) => Runner.AddTextureFrameToInputStream(textureFrame);

    protected override IEnumerator WaitForNextValue()
    {
        ImageFrame? segmentationMask = null;
        if (runningMode == RunningMode.NonBlockingSync)
        {
            // Yields until a non-blocking TryGetNext succeeds, whereas the Sync branch asks the
            // runner to block and never yields.
            yield return new WaitUntil(() => Runner.TryGetNext(out segmentationMask, false));
        }
        else if (runningMode == RunningMode.Sync)
        {
            _ = Runner.TryGetNext(out segmentationMask, true);
        }

        _segmentationMaskAnnotationController?.DrawNow(segmentationMask);
    }

    /// <summary>
    /// Called on the graph thread, so the mask is queued here rather than drawn.
    /// </summary>
    private void OnSegmentationMaskOutput(object? sender, OutputEventArgs<ImageFrame> eventArgs) => _segmentationMaskAnnotationController?.DrawLater(eventArgs.value);
}
