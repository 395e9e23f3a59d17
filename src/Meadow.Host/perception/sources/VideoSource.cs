using System.Collections;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Media;

namespace Meadow.Host.Perception;

/// <summary>A looping video clip as the source, decoded by an engine video player added to this object by <see cref="Play"/>.</summary>
public sealed class VideoSource : ImageSource
{
    [Serialized]
    private List<VideoClip>? _availableSources;

    private VideoClip? _video;
    private VideoPlayer? _videoPlayer;

    public List<VideoClip>? availableSources
    {
        get => _availableSources;
        set => _availableSources = value;
    }

    /// <summary>The chosen clip; reading it with nothing chosen chooses the first of a non-empty list.</summary>
    public VideoClip? video
    {
        get
        {
            if (_video is null && _availableSources is { Count: > 0 })
            {
                video = _availableSources[0];
            }

            return _video;
        }

        set
        {
            _video = value;
            resolution = value is null ? default : new ResolutionStruct(value.Width, value.Height, value.FrameRate);
        }
    }

    public override string? sourceName => video?.Name;

    public override string[]? sourceCandidateNames => _availableSources?.Select(static v => v.Name).ToArray();

    public override ResolutionStruct[]? availableResolutions => video is null ? null : [new ResolutionStruct(video.Width, video.Height, video.FrameRate)];

    public override bool isPrepared => _videoPlayer is { IsAlive: true, IsPrepared: true };

    public override bool isPlaying => _videoPlayer is { IsAlive: true, IsPlaying: true };

    public override void SelectSource(int sourceId)
    {
        if (_availableSources is null || sourceId < 0 || sourceId >= _availableSources.Count)
        {
            throw new ArgumentException($"Invalid source ID: {sourceId}", nameof(sourceId));
        }

        video = _availableSources[sourceId];
        if (_videoPlayer is { IsAlive: true })
        {
            _videoPlayer.Clip = video;
        }
    }

    public override IEnumerator Play()
    {
        if (video is null)
        {
            throw new InvalidOperationException("Video is not selected");
        }

        // A player left by an earlier Play would go on decoding unseen; only the newest one is read.
        if (_videoPlayer is { IsAlive: true } earlier)
        {
            earlier.Stop();
            Destroy(earlier);
        }

        _videoPlayer = SceneObject.AddComponent<VideoPlayer>();
        _videoPlayer.RenderMode = VideoRenderMode.ApiOnly;
        _videoPlayer.IsLooping = true;
        _videoPlayer.Clip = video;
        _videoPlayer.Prepare();
        while (!_videoPlayer.IsPrepared)
        {
            yield return null;
        }

        _videoPlayer.Play();
    }

    public override IEnumerator Resume()
    {
        if (!isPrepared)
        {
            throw new InvalidOperationException("VideoPlayer is not prepared");
        }

        if (!isPlaying)
        {
            _videoPlayer!.Play();
        }

        yield return null;
    }

    public override void Pause()
    {
        if (isPlaying)
        {
            _videoPlayer!.Pause();
        }
    }

    public override void Stop()
    {
        if (_videoPlayer is null)
        {
            return;
        }

        _videoPlayer.Stop();
        Destroy(_videoPlayer);
        _videoPlayer = null;
    }

    public override Texture? GetCurrentTexture() => _videoPlayer is { IsAlive: true } player ? player.Texture : null;

    public override CameraTexture? GetCurrentWebCamTexture() => new();
}
