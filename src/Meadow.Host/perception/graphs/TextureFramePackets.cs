using Meadow.Engine.Graphics;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>How a texture frame enters a graph: as a CPU image frame or as a GPU buffer over its texture. Main thread.</summary>
public static class TextureFramePackets
{
    /// <summary>
    /// An RGBA image frame over the frame's own pixels (no copy), lent to the graph: when the graph gives it back
    /// the frame is released to its pool, so its pixels are not rewritten while a node still reads them. The
    /// texture's rows are bottom-up, so the frame reads upside down; the input vertical-flip side packet turns it
    /// the right way in the graph.
    /// </summary>
    public static ImageFrame BuildImageFrame(this TextureFrame textureFrame)
    {
        ArgumentNullException.ThrowIfNull(textureFrame);
        if (textureFrame.format != TextureFormat.RGBA32)
        {
            throw new InvalidOperationException($"Texture frames enter the graph as RGBA32, not {textureFrame.format}");
        }

        ArraySegment<byte> pixels = textureFrame.texture.GetRawDataSegment();
        return ImageFrame.Lend(ImageFormat.Srgba, textureFrame.width, textureFrame.height, pixels, () => textureFrame.Release());
    }

    /// <summary>
    /// A GPU buffer sharing the frame's texture (its pixel storage, no copy); when the graph deletes the buffer
    /// the frame is released back to its pool.
    /// </summary>
    public static GpuBuffer BuildGpuBuffer(this TextureFrame textureFrame)
    {
        ArgumentNullException.ThrowIfNull(textureFrame);
        byte[] storage = textureFrame.texture.GetRawData().ToArray();
        return new GpuBuffer(textureFrame.GetTextureName(), textureFrame.width, textureFrame.height, ImageFormat.Srgba, storage, _ => textureFrame.Release());
    }
}
