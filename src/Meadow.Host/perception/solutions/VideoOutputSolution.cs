using System.Collections;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>
/// Shows the video-output graph's picture itself instead of annotation layers: on OpenGL ES the graph renders
/// into a texture frame that the screen shows; otherwise each fetched image frame is loaded into one output
/// texture kept for the run. Synchronous modes only. Main thread.
/// </summary>
public class VideoOutputSolution : ImageSourceSolution<VideoOutputGraph>
{
    private Texture2D? _outputTexture;

    /// <summary>The texture showing the graph's output (not on OpenGL ES).</summary>
    public Texture2D? outputTexture => _outputTexture;

    protected override void SetupScreen(ImageSource imageSource)
    {
        screen?.Resize(imageSource.textureWidth, imageSource.textureHeight);
        screen?.Rotate((360 - imageSource.rotation) % 360);
        if (Runner.configType != GraphRunner.ConfigType.OpenGLES)
        {
            _outputTexture = new Texture2D(imageSource.textureWidth, imageSource.textureHeight, TextureFormat.RGBA32, false);
            if (screen is not null)
            {
                screen.texture = _outputTexture;
            }

            return;
        }

        TextureFramePool pool = textureFramePool ?? throw new InvalidOperationException($"{TAG}: textureFramePool is not set");
        if (!pool.TryGetTextureFrame(out TextureFrame? frame) || frame is null)
        {
            throw new InternalException("Failed to get the output texture");
        }

        // Releasing the frame must not hand it back to the pool: the graph keeps rendering into it.
        frame.RemoveAllReleaseListeners();
        Runner.SetupOutputPacket(frame);
        if (screen is not null)
        {
            screen.texture = frame.texture;
        }
    }

    protected override void RenderCurrentFrame(TextureFrame textureFrame)
    {
    }

    protected override void OnStartRun()
    {
    }

    protected override void AddTextureFrameToInputStream(TextureFrame textureFrame) => Runner.AddTextureFrameToInputStream(textureFrame);

    protected override IEnumerator WaitForNextValue()
    {
        if (Runner.configType == GraphRunner.ConfigType.OpenGLES)
        {
            yield break;
        }

        ImageFrame? outputVideo = null;
        if (runningMode == RunningMode.NonBlockingSync)
        {
            yield return new WaitUntil(() => Runner.TryGetNext(out outputVideo, false));
        }
        else if (runningMode == RunningMode.Sync)
        {
            _ = Runner.TryGetNext(out outputVideo, true);
        }

        if (outputVideo is null || _outputTexture is null)
        {
            yield break;
        }

        LoadInto(_outputTexture, outputVideo);
    }

    // The frame's rows run top-down, the texture's bottom-up. A turned frame (90 or 270) has the same byte count
    // and is loaded as it is; a frame of another size is refused rather than read past its end.
    private static void LoadInto(Texture2D texture, ImageFrame frame)
    {
        if (frame.PixelDataSize != texture.Width * texture.Height * 4 || frame.Format != ImageFormat.Srgba)
        {
            throw new InvalidOperationException($"A {frame.Format} {frame.Width}x{frame.Height} output does not fit the {texture.Width}x{texture.Height} RGBA texture");
        }

        Span<byte> target = texture.GetRawData();
        ReadOnlySpan<byte> source = frame.PixelData;
        int step = frame.WidthStep;
        for (int row = 0; row < frame.Height; row++)
        {
            source.Slice(row * step, step).CopyTo(target.Slice((frame.Height - 1 - row) * step, step));
        }

        texture.Apply();
    }
}
