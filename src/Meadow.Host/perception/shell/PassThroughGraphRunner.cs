using System.Collections;
using Meadow.Engine;

namespace Meadow.Host.Perception;

/// <summary>
/// A graph runner without a graph: it initialises at once, counts the frames it is given and releases them, so the
/// source screen (and anything that only needs the frame loop) runs without perception. Main thread.
/// </summary>
public sealed class PassThroughGraphRunner : Behaviour, IGraphRunner
{
    private long _timeoutMicrosec;

    public long timeoutMillisec
    {
        get => _timeoutMicrosec / 1000;
        set => _timeoutMicrosec = Math.Max(0, value) * 1000;
    }

    public RunningMode runningMode { get; private set; }

    public bool isRunning { get; private set; }

    /// <summary>How many times a graph was initialised (each Play of the solution makes one).</summary>
    public int initializeCount { get; private set; }

    public long framesReceived { get; private set; }

    /// <summary>The last frame's first pixel, so a caller can see which picture arrived.</summary>
    public Meadow.Engine.Mathematics.Color32 lastFirstPixel { get; private set; }

    public WaitForResult WaitForInit(RunningMode runningMode) => new(this, Initialize(runningMode));

    public void StartRun(ImageSource imageSource)
    {
        ArgumentNullException.ThrowIfNull(imageSource);
        isRunning = true;
    }

    public void Stop() => isRunning = false;

    /// <summary>Takes a frame: reads what it needs, then gives it back to its pool at once (the CPU path).</summary>
    public void AddTextureFrame(TextureFrame textureFrame)
    {
        ArgumentNullException.ThrowIfNull(textureFrame);
        lastFirstPixel = textureFrame.GetRawTextureData<Meadow.Engine.Mathematics.Color32>()[0];
        framesReceived++;
        textureFrame.Release();
    }

    private IEnumerator Initialize(RunningMode mode)
    {
        this.runningMode = mode;
        initializeCount++;
        yield return null;
    }
}
