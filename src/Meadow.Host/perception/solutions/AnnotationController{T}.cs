// Annotation layers: what the solutions draw over the screen. A layer keeps the value it shows; the
// synchronous modes draw on the main thread at once (DrawNow, null clears), the asynchronous mode hands values
// over from the graph thread (DrawLater) and the layer takes the latest on its next frame update, so drawing
// always happens on the main thread. Layers are set up with the source's mirroring and rotation.

using Meadow.Engine;

namespace Meadow.Host.Perception;

/// <summary>A layer that shows one value of type <typeparamref name="T"/>. Main thread, except <see cref="DrawLater"/>.</summary>
public abstract class AnnotationController<T> : Behaviour, IAnnotationTarget
    where T : class
{
    private readonly Lock _lock = new();
    private T? _pending;
    private bool _hasPending;

    public bool isMirrored { get; set; }

    public int rotationAngle { get; set; }

    /// <summary>The value drawn last; null when the layer shows nothing.</summary>
    public T? shown { get; private set; }

    /// <summary>How many draws the layer made (a draw of nothing counts).</summary>
    public int drawCount { get; private set; }

    /// <summary>The managed thread that made the last draw.</summary>
    public int drawThreadId { get; private set; } = -1;

    /// <summary>The managed thread that handed the last value over for a later draw.</summary>
    public int handOverThreadId { get; private set; } = -1;

    /// <summary>The object shown or hidden by the display switch; the layer's own object when unset.</summary>
    public SceneObject? displayObject { get; set; }

    /// <summary>Draws <paramref name="value"/> now; null clears the layer. Main thread.</summary>
    public void DrawNow(T? value)
    {
        shown = value;
        drawCount++;
        drawThreadId = Environment.CurrentManagedThreadId;
        OnDraw(value);
    }

    /// <summary>Keeps <paramref name="value"/> to draw on the next frame update. Any thread.</summary>
    public void DrawLater(T? value)
    {
        lock (_lock)
        {
            _pending = value;
            _hasPending = true;
            handOverThreadId = Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>Shows or hides the display object.</summary>
    public void SetDisplayActive(bool active) => (displayObject ?? SceneObject).SetActive(active);

    protected virtual void OnDraw(T? value)
    {
    }

    protected override void OnFrame()
    {
        T? value;
        lock (_lock)
        {
            if (!_hasPending)
            {
                return;
            }

            value = _pending;
            _pending = null;
            _hasPending = false;
        }

        DrawNow(value);
    }
}
