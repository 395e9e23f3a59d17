namespace Meadow.Engine;

/// <summary>Draws nothing; for headless runs and tests.</summary>
public sealed class NullRenderer : IRenderer
{
    public int FramesRendered { get; private set; }

    public void Render(Player player) => FramesRendered++;
}
