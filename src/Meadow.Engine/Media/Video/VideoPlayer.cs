using Meadow.Engine.Graphics;

namespace Meadow.Engine.Media;

/// <summary>
/// Plays a <see cref="VideoClip"/> on the engine clock. <see cref="Prepare"/> opens the decoder and shows the first
/// picture on a later frame, once the decoder has it (the next frame for computed clips); while playing, each frame decodes the picture for the elapsed clip time into
/// <see cref="Texture"/>. At the clip's end <see cref="LoopPointReached"/> is raised (once per pass), then the clip
/// starts over when <see cref="IsLooping"/>, else playback stops on the last picture. A decoder failure is logged
/// and stops playback. Main thread.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private VideoClip? _clip;
    private IVideoDecoder? _decoder;
    private Texture2D? _texture;
    private bool _prepareRequested;
    private double _clipTime;
    private long _shownFrame = -1;

    public VideoClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            Stop();
            _clip = value;
        }
    }

    public VideoRenderMode RenderMode { get; set; } = VideoRenderMode.ApiOnly;

    public RenderTexture? TargetTexture { get; set; }

    public bool IsLooping { get; set; }

    public bool PlayOnAwake { get; set; }

    public bool IsPrepared { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>The current picture; null until prepared.</summary>
    public Texture? Texture => IsPrepared ? _texture : null;

    /// <summary>Index of the picture shown now; -1 before the first.</summary>
    public long Frame => _shownFrame;

    /// <summary>Clip time in seconds.</summary>
    public double Time => _clipTime;

    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>Raised when playback passes the clip's last picture.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Starts preparing; <see cref="IsPrepared"/> becomes true on a later frame.</summary>
    public void Prepare()
    {
        if (_clip is null)
        {
            throw new InvalidOperationException("The video player has no clip to prepare.");
        }

        if (!IsPrepared)
        {
            _prepareRequested = true;
        }
    }

    /// <summary>Plays from the current time; prepares first when needed.</summary>
    public void Play()
    {
        if (_clip is null)
        {
            throw new InvalidOperationException("The video player has no clip to play.");
        }

        if (!IsPrepared)
        {
            Prepare();
        }

        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Stops, rewinds and releases the decoder; preparing again is needed.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPrepared = false;
        _prepareRequested = false;
        _clipTime = 0;
        _shownFrame = -1;
        _decoder?.Dispose();
        _decoder = null;
    }

    protected override void OnCreated()
    {
        if (PlayOnAwake && _clip is not null)
        {
            Play();
        }
    }

    protected override void OnFrame()
    {
        if (_clip is null)
        {
            return;
        }

        if (_prepareRequested && !IsPrepared)
        {
            ContinuePrepare(_clip);
            return;
        }

        if (!IsPlaying || !IsPrepared)
        {
            return;
        }

        _clipTime += Player?.Time.DeltaTime ?? 0;
        long index = (long)Math.Floor((_clipTime * _clip.FrameRate) + 1e-9);
        if (index >= _clip.FrameCount)
        {
            LoopPointReached?.Invoke(this);
            if (!ReferenceEquals(_clip, Clip) || !IsPrepared)
            {
                // A handler switched the clip or stopped the player.
                return;
            }

            if (IsLooping)
            {
                _clipTime %= _clip.Length;
                index = (long)Math.Floor((_clipTime * _clip.FrameRate) + 1e-9) % _clip.FrameCount;
            }
            else
            {
                IsPlaying = false;
                _clipTime = _clip.Length;
                return;
            }
        }

        ShowFrame(index);
    }

    protected override void OnDestroyed()
    {
        Stop();
        if (_texture is not null)
        {
            DestroyImmediate(_texture);
            _texture = null;
        }
    }

    private void ContinuePrepare(VideoClip clip)
    {
        _decoder ??= clip.OpenDecoder();
        if (!_decoder.IsReady)
        {
            // The decoder starts on its own thread; look again next frame.
            return;
        }

        _prepareRequested = false;
        if (_texture is null || !_texture.IsAlive || _texture.Width != clip.Width || _texture.Height != clip.Height)
        {
            if (_texture is not null)
            {
                DestroyImmediate(_texture);
            }

            _texture = new Texture2D(clip.Width, clip.Height) { Name = clip.Name };
        }

        IsPrepared = true;
        ShowFrame(0);
        PrepareCompleted?.Invoke(this);
    }

    private void ShowFrame(long index)
    {
        if (index == _shownFrame || _decoder is null || _texture is null)
        {
            return;
        }

        bool read;
        try
        {
            read = _decoder.ReadFrame(index, _texture.GetRawData());
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            // A file that fails half-way stops playback on the last good picture instead of failing every frame.
            IsPlaying = false;
            (Player?.Logger ?? Logger.Global).Error($"Video player: {e.Message}", this);
            return;
        }

        if (read)
        {
            _shownFrame = index;
            _texture.Apply();
            if (RenderMode == VideoRenderMode.RenderTexture && TargetTexture is { IsAlive: true } target)
            {
                TextureCopy.Blit(_texture, target);
            }
        }
    }
}
