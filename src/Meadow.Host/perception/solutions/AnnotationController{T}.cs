// Annotation layers: what the solutions draw over the screen. A layer keeps the value it shows; the
// synchronous modes draw on the main thread at once (DrawNow, null clears), the asynchronous mode hands values
// over from the graph thread (DrawLater) and the layer takes the latest on its next frame update, so drawing
// always happens on the main thread. Layers are set up with the source's mirroring and rotation.
//
// A layer is a UI graphic lying over the screen (a stretched child of the screen's object, so it turns with the
// screen): a draw marks its mesh dirty and the UI pass rebuilds it from the shown value through AnnotationMesh.

using Meadow.Engine;
using Meadow.Engine.UI;

namespace Meadow.Host.Perception;

/// <summary>A layer that shows one value of type <typeparamref name="T"/>. Main thread, except <see cref="DrawLater"/>.</summary>
public abstract class AnnotationController<T> : Graphic, IAnnotationTarget
    where T : class
{
    private readonly Lock _lock = new();
    private T? _pending;
    private bool _hasPending;
    private bool _isMirrored;
    private int _rotationAngle;

    protected AnnotationController()
    {
        // Drawings must not catch clicks meant for the controls under them.
        RaycastTarget = false;
    }

    public bool isMirrored
    {
        get => _isMirrored;
        set
        {
            if (_isMirrored != value)
            {
                _isMirrored = value;
                SetVerticesDirty();
            }
        }
    }

    public int rotationAngle
    {
        get => _rotationAngle;
        set
        {
            if (_rotationAngle != value)
            {
                _rotationAngle = value;
                SetVerticesDirty();
            }
        }
    }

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
        SetVerticesDirty();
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

    /// <summary>Runs when a value is drawn, before the mesh is marked for rebuilding. Main thread.</summary>
    protected virtual void OnDraw(T? value)
    {
    }

    /// <summary>Adds the shapes of <paramref name="value"/>; the mesh is already clear. Main thread, UI pass.</summary>
    protected abstract void PopulateAnnotation(AnnotationMesh mesh, T value);

    protected sealed override void OnPopulateMesh(MeshBuilder mesh)
    {
        mesh.Clear();
        if (shown is { } value && RectTransform is { } rt)
        {
            PopulateAnnotation(new AnnotationMesh(mesh, rt.Rect, rotationAngle, isMirrored), value);
        }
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
