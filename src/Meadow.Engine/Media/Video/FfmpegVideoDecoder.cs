using System.Diagnostics;

namespace Meadow.Engine.Media;

/// <summary>Decodes a video file with an ffmpeg process that streams raw RGBA pictures; restarts it when the clip starts over.</summary>
public sealed class FfmpegVideoDecoder(string path, int width, int height) : IVideoDecoder
{
    private Process? _process;
    private long _next;

    public bool ReadFrame(long frameIndex, Span<byte> rgba)
    {
        if (frameIndex < 0)
        {
            return false;
        }

        if (_process is null || frameIndex < _next)
        {
            FfmpegTools.Kill(_process);
            _process = FfmpegTools.StartRawVideo(["-i", Path.GetFullPath(path)], width, height);
            _next = 0;
        }

        Stream output = _process.StandardOutput.BaseStream;
        while (_next <= frameIndex)
        {
            if (!FfmpegTools.ReadExactly(output, rgba))
            {
                return false;
            }

            _next++;
        }

        return true;
    }

    public void Dispose()
    {
        FfmpegTools.Kill(_process);
        _process = null;
    }
}
