namespace Meadow.Engine.Media;

/// <summary>Decodes the pictures of one clip, in order. Used by the video player on the main thread.</summary>
public interface IVideoDecoder : IDisposable
{
    /// <summary>True once picture 0 can be read without waiting; a decoder that works ahead may take a while.</summary>
    bool IsReady => true;

    /// <summary>
    /// Writes picture <paramref name="frameIndex"/> (RGBA32, bottom row first) into <paramref name="rgba"/>; false when
    /// the clip has no such picture. Indices usually grow by one; a smaller index means the clip started over.
    /// </summary>
    bool ReadFrame(long frameIndex, Span<byte> rgba);
}
