using System.Collections;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Media;

namespace Meadow.Host.Perception;

/// <summary>
/// A playlist source for automatic tests of the pose solution: the clips play one after another and wrap around;
/// at each clip end the pose solution on this object re-arms its presence vote and re-runs its screen set-up.
/// </summary>
public sealed class VideoSource_AutoTest : ImageSource
{
    [Serialized]
    private List<VideoClip>? _availableSources;

    private VideoClip? _video;
    private VideoPlayer? _videoPlayer;

    /// <summary>Index of the clip playing now.</summary>
    public int sourceIdNext;

    public List<VideoClip>? availableSources
    {
        get => _availableSources;
        set => _availableSources = value;
    }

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

        if (_videoPlayer is not null)
        {
            _videoPlayer.LoopPointReached -= OnVideoFinished;
            _videoPlayer.Stop();
            Destroy(_videoPlayer);
        }

        _videoPlayer = SceneObject.AddComponent<VideoPlayer>();
        _videoPlayer.RenderMode = VideoRenderMode.ApiOnly;
        _videoPlayer.IsLooping = true;
        _videoPlayer.Clip = video;
        _videoPlayer.LoopPointReached += OnVideoFinished;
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

        _videoPlayer.LoopPointReached -= OnVideoFinished;
        _videoPlayer.Stop();
        Destroy(_videoPlayer);
        _videoPlayer = null;
    }

    public override Texture? GetCurrentTexture()
    {
        if (_videoPlayer is not { IsAlive: true })
        {
            (Player?.Logger ?? Logger.Global).Error("_videoPlayer is null", this);
            return null;
        }

        return _videoPlayer.Texture;
    }

    public override CameraTexture? GetCurrentWebCamTexture() => new();

    /// <summary>Raised by the player at each clip end: pause, choose the next clip, re-arm the pose solution, play it.</summary>
    public void OnVideoFinished(VideoPlayer player)
    {
        (Player?.Logger ?? Logger.Global).Info("视频播放完成！", this);
        Pause();
        int count = _availableSources?.Count ?? 0;
        if (count == 0)
        {
            return;
        }

        sourceIdNext = (sourceIdNext + 1) % count;
        SelectSource(sourceIdNext);
        IAutoTestSolution? solution = FindSolution();
        if (solution is null)
        {
            (Player?.Logger ?? Logger.Global).Warning("VideoSource_AutoTest: no pose solution on this object; the next clip plays without one", this);
        }
        else
        {
            solution.ResetPresence();
        }

        StartRoutine(PlayNext(solution));
    }

    private IEnumerator PlayNext(IAutoTestSolution? solution)
    {
        VideoPlayer? player = _videoPlayer;
        if (player is not { IsAlive: true })
        {
            yield break;
        }

        player.Clip = video;
        player.Prepare();
        while (!player.IsPrepared)
        {
            yield return null;
        }

        player.Play();
        solution?.SetupScreen_ForAutoTest(this);
    }

    private IAutoTestSolution? FindSolution()
    {
        foreach (Component component in SceneObject.Components)
        {
            if (component is IAutoTestSolution solution)
            {
                return solution;
            }
        }

        return null;
    }
}
