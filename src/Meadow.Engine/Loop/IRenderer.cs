namespace Meadow.Engine;

/// <summary>Draws a frame; the last step of the loop. The desktop backend implements it; headless runs use <see cref="NullRenderer"/>.</summary>
public interface IRenderer
{
    void Render(Player player);
}
