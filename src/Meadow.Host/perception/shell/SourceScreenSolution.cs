using System.Collections;

namespace Meadow.Host.Perception;

/// <summary>The source screen's solution: the frame loop over the current source with a pass-through runner. Main thread.</summary>
public sealed class SourceScreenSolution : ImageSourceSolution<PassThroughGraphRunner>
{
    protected override void OnStartRun()
    {
    }

    protected override void AddTextureFrameToInputStream(TextureFrame textureFrame) => Runner.AddTextureFrame(textureFrame);

    protected override IEnumerator WaitForNextValue()
    {
        // Nothing to wait for: the frame's "result" is that it was handed over.
        yield return null;
    }
}
