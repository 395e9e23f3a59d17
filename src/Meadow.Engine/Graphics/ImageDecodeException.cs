namespace Meadow.Engine.Graphics;

/// <summary>Raised when image bytes cannot be decoded into a texture.</summary>
public sealed class ImageDecodeException : Exception
{
    public ImageDecodeException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
