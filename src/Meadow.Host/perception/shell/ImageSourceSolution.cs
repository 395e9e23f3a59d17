/*
 * Drives a graph runner from an image source with one routine: Play starts Run, which waits for
 * the source and the graph, then loops, taking a pooled frame, filling it from the source and
 * passing it to the subclass. graphRunner and textureFramePool must be set before Play, while
 * screen is optional. Stop ends the routine before it stops the runner, so the loop cannot send a
 * frame to a stopped graph.
 */
using System.Collections;
using Meadow.Engine;
using Meadow.Engine.Graphics;

namespace Meadow.Host.Perception;

/// <summary>
/// A solution fed by the current image source through graph runner <typeparamref name="T"/>. <see cref="Play"/>
/// (re)starts the frame loop from the beginning: a fresh graph and a fresh Play of the source. Subclasses fill in
/// <see cref="OnStartRun"/>, <see cref="AddTextureFrameToInputStream"/> and <see cref="WaitForNextValue"/>. Main thread.
/// </summary>
public abstract class ImageSourceSolution<T> : Solution
    where T : Behaviour, IGraphRunner
{
    public Screen? screen;

    public T? graphRunner;

    public TextureFramePool? textureFramePool;

    public RunningMode runningMode;

    /// <summary>
    /// Stays non-null when Run ends by itself, for example after a failed initialisation; isRunning
    /// therefore asks the routine, and the next Play still calls Stop, which disposes the old
    /// graph.
    /// </summary>
    private Routine? _coroutine;

    public long timeoutMillisec
    {
        get => Runner.timeoutMillisec;
        set => Runner.timeoutMillisec = value;
    }

    /// <summary>True while the frame loop's routine is alive.</summary>
    public bool isRunning => _coroutine is { IsRunning: true };

    /// <summary>Frames handed to the graph since the last Play (read by tests and the status line).</summary>
    public long framesSent { get; private set; }

    protected T Runner => graphRunner ?? throw new InvalidOperationException($"{TAG}: graphRunner is not set");

    public override void Play()
    {
        if (_coroutine is not null)
        {
            Stop();
        }

        base.Play();
        framesSent = 0;
        _coroutine = StartRoutine(Run());
    }

    /// <summary>
    /// The loop tests isPaused only before taking a frame, so a frame already taken is still sent.
    /// </summary>
    public override void Pause()
    {
        base.Pause();
        ImageSourceProvider.ImageSource?.Pause();
    }

    public override void Resume()
    {
        base.Resume();
        if (ImageSourceProvider.ImageSource is { } source)
        {
            // The source resumes in a routine of its own, so this method returns without waiting
            // for it.
            StartRoutine(source.Resume());
        }
    }

    public override void Stop()
    {
        base.Stop();
        if (_coroutine is not null)
        {
            StopRoutine(_coroutine);
            _coroutine = null;
        }

        graphRunner?.Stop();
    }

    protected virtual void SetupScreen(ImageSource imageSource) => screen?.Initialize(imageSource);

    protected virtual void RenderCurrentFrame(TextureFrame textureFrame) => screen?.ReadSync(textureFrame);

    protected abstract void OnStartRun();

    protected abstract void AddTextureFrameToInputStream(TextureFrame textureFrame);

    protected abstract IEnumerator WaitForNextValue();

    protected override void OnDestroyed()
    {
        _coroutine = null;
        graphRunner?.Stop();
    }

    private IEnumerator Run()
    {
        T runner = Runner;
        TextureFramePool pool = textureFramePool ?? throw new InvalidOperationException($"{TAG}: textureFramePool is not set");
        // Initialisation begins here but is awaited only after the source's Play, so the two can
        // overlap.
        WaitForResult request = runner.WaitForInit(runningMode);
        ImageSource? imageSource = ImageSourceProvider.ImageSource;
        if (imageSource is null)
        {
            (Player?.Logger ?? Logger.Global).Error($"{TAG}: no image source is set; the frame loop does not start", this);
            yield break;
        }

        yield return imageSource.Play();
        // The size used below is read only from a prepared source; otherwise the loop never
        // starts.
        if (!imageSource.isPrepared)
        {
            yield break;
        }

        // Frames are always 8-bit RGBA.
        pool.ResizeTexture(imageSource.textureWidth, imageSource.textureHeight, TextureFormat.RGBA32);
        SetupScreen(imageSource);
        yield return request;
        if (request.isError)
        {
            yield break;
        }

        // Runs between initialisation and start, so the subclass can set up the graph before any
        // frame arrives.
        OnStartRun();
        runner.StartRun(imageSource);
        while (true)
        {
            while (isPaused)
            {
                yield return null;
            }

            // With no free frame the loop waits and retries; nothing is sent or counted, and the
            // pause test runs again first.
            if (!pool.TryGetTextureFrame(out TextureFrame? frame) || frame is null)
            {
                yield return WaitEndOfFrame.Instance;
                continue;
            }

            ReadFromImageSource(imageSource, frame);
            AddTextureFrameToInputStream(frame);
            framesSent++;
            yield return WaitEndOfFrame.Instance;
            // In a synchronous mode the frame is drawn and the next value awaited before another
            // frame is taken; other modes loop straight on.
            if (runningMode.IsSynchronous())
            {
                RenderCurrentFrame(frame);
                yield return WaitForNextValue();
            }
        }
    }
}
