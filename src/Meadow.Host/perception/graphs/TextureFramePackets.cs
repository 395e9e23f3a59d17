using Meadow.Engine.Graphics;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>How a texture frame enters a graph: as a CPU image frame or as a GPU buffer over its texture. Main thread.</summary>
public static class TextureFramePackets
{
    /// <summary>
    /// A copy of the frame's pixels as an RGBA image frame. The texture's rows are bottom-up, so the frame reads
    /// upside down; the input vertical-flip side packet turns it the right way in the graph. The copy lets the
    /// caller release the frame to its pool at once.
    /// </summary>
    public static ImageFrame BuildImageFrame(this TextureFrame textureFrame)
    {
        ArgumentNullException.ThrowIfNull(textureFrame);
        if (textureFrame.format != TextureFormat.RGBA32)
        {
            throw new InvalidOperationException($"Texture frames enter the graph as RGBA32, not {textureFrame.format}");
        }

        byte[] pixels = textureFrame.GetRawTextureData<byte>().ToArray();
        return new ImageFrame(ImageFormat.Srgba, textureFrame.width, textureFrame.height, pixels);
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
