namespace Meadow.Engine;

/// <summary>Fills the raw input of one frame; polled once per frame on the main thread.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
