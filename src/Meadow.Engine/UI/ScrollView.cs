/*
 * Stores no scroll position of its own: the content's anchored position is the only truth, and the
 * normalized position is measured from it on demand. Drags, the wheel, scrollbars and the setters
 * all just move the content. OnAfterFrame then hooks changed scrollbars, clamps, and compares the
 * result with the last one it reported. It alone updates the bars and raises ValueChanged, so
 * several moves in one frame give at most one event.
 */
using System.Numerics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.UI;

/// <summary>
/// Moves its <see cref="Content"/> inside its <see cref="Viewport"/> by dragging and the scroll wheel, clamped to
/// the content's edges, and keeps optional scrollbars in step. <see cref="NormalizedPosition"/> is (0, 0) at the
/// content's lower-left and (1, 1) at its upper-right. Main thread; settles after all frame hooks.
/// </summary>
public class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _dragStartContent;
    private Vector2 _dragStartPointer;
    /// <summary>
    /// NaN equals nothing, so the first OnAfterFrame takes the position as changed and sets up the
    /// bars; it also marks that pass as the first, which raises no event.
    /// </summary>
    private Vector2 _lastNormalized = new(float.NaN, float.NaN);
    /// <summary>
    /// The bars that carry this view's listeners now. They can differ from the public properties
    /// until the next OnAfterFrame.
    /// </summary>
    private Scrollbar? _hookedHorizontal;
    private Scrollbar? _hookedVertical;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; null uses this object's rectangle.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>
    /// Together with Vertical, limits dragging and the wheel only; scrollbars and the normalized
    /// setters move either axis regardless.
    /// </summary>
    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public float ScrollSensitivity { get; set; } = 20f;

    public Scrollbar? HorizontalScrollbar { get; set; }

    public Scrollbar? VerticalScrollbar { get; set; }

    public UiEvent<Vector2> ValueChanged { get; set; } = new();

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private RectTransform? ViewRect => Viewport ?? Transform as RectTransform;

    public virtual void OnBeginDrag(PointerEvent eventData)
    {
        if (Content is null || eventData.Button != 0)
        {
            return;
        }

        // The start is taken when the drag begins, not at the press, so the content does not jump
        // by the drag threshold.
        _dragStartContent = Content.AnchoredPosition;
        _dragStartPointer = eventData.Position;
    }

    public virtual void OnDrag(PointerEvent eventData)
    {
        if (Content is null || eventData.Button != 0)
        {
            return;
        }

        // Turns screen pixels into content units: at scale 1.5 a 30 pixel drag moves 20 units. A
        // zero or negative scale falls back to 1, which avoids dividing by zero.
        float scale = Content.LossyScale.X is > 0f and var s ? s : 1f;
        Vector2 delta = (eventData.Position - _dragStartPointer) / scale;
        // Measured from the drag's start rather than added up per frame, so after overshooting an
        // edge the content moves again only once the pointer has come back as far.
        Vector2 target = _dragStartContent + new Vector2(Horizontal ? delta.X : 0f, Vertical ? delta.Y : 0f);
        Content.AnchoredPosition = target;
        Clamp();
    }

    /// <summary>
    /// OnDrag has already clamped the content, so nothing is left to finish; subclasses can
    /// override this.
    /// </summary>
    public virtual void OnEndDrag(PointerEvent eventData)
    {
    }

    public virtual void OnScroll(PointerEvent eventData)
    {
        if (Content is null)
        {
            return;
        }

        Vector2 d = eventData.ScrollDelta;
        // In a view that scrolls only sideways, an ordinary wheel drives the horizontal axis: (0,
        // 1) becomes (1, 0) and moves the content 20 units left at the default sensitivity.
        if (!Vertical && Horizontal && d.X == 0f)
        {
            d = new Vector2(d.Y, 0f);
        }

        Vector2 pos = Content.AnchoredPosition;
        if (Horizontal)
        {
            pos.X -= d.X * ScrollSensitivity;
        }

        if (Vertical)
        {
            pos.Y -= d.Y * ScrollSensitivity;
        }

        Content.AnchoredPosition = pos;
        Clamp();
    }

    protected override void OnDisabled()
    {
        _hookedHorizontal?.ValueChanged.RemoveListener(OnHorizontalBar);
        _hookedVertical?.ValueChanged.RemoveListener(OnVerticalBar);
        // Forgetting the bars makes the next OnAfterFrame see a difference and hook them again
        // after re-enabling.
        _hookedHorizontal = null;
        _hookedVertical = null;
    }

    protected override void OnAfterFrame()
    {
        // Scrollbars are hooked here rather than when set, so copies made by instantiation hook their own.
        if (!ReferenceEquals(_hookedHorizontal, HorizontalScrollbar))
        {
            // The old bar must lose its listener first, or it would go on scrolling this content.
            _hookedHorizontal?.ValueChanged.RemoveListener(OnHorizontalBar);
            _hookedHorizontal = HorizontalScrollbar;
            _hookedHorizontal?.ValueChanged.AddListener(OnHorizontalBar);
        }

        if (!ReferenceEquals(_hookedVertical, VerticalScrollbar))
        {
            _hookedVertical?.ValueChanged.RemoveListener(OnVerticalBar);
            _hookedVertical = VerticalScrollbar;
            _hookedVertical?.ValueChanged.AddListener(OnVerticalBar);
        }

        // Clamping comes before measuring, so bars and listeners get the settled position.
        Clamp();
        Vector2 n = NormalizedPosition;
        if (n != _lastNormalized)
        {
            bool first = float.IsNaN(_lastNormalized.X);
            // Stored before the event is raised, so a listener that moves the content causes a new
            // report in the next pass.
            _lastNormalized = n;
            // Set without notifying, so the bar does not scroll the content back in response.
            HorizontalScrollbar?.SetValueWithoutNotify(n.X);
            VerticalScrollbar?.SetValueWithoutNotify(n.Y);
            UpdateBarSizes();
            if (!first)
            {
                ValueChanged.Invoke(n);
            }
        }
    }

    private void OnHorizontalBar(float v) => SetNormalized(0, v);

    private void OnVerticalBar(float v) => SetNormalized(1, v);

    private void UpdateBarSizes()
    {
        if (!TryBounds(out Rect view, out Rect content))
        {
            return;
        }

        if (HorizontalScrollbar is not null)
        {
            // The handle shows the visible share: a 200 wide view on 800 wide content gives 0.25.
            // Content that fits, or has no width, gives 1.
            HorizontalScrollbar.Size = content.Width > 0f ? Math.Clamp(view.Width / content.Width, 0f, 1f) : 1f;
        }

        if (VerticalScrollbar is not null)
        {
            VerticalScrollbar.Size = content.Height > 0f ? Math.Clamp(view.Height / content.Height, 0f, 1f) : 1f;
        }
    }

    /// <summary>The viewport and content rectangles in the viewport's local space.</summary>
    private bool TryBounds(out Rect view, out Rect content)
    {
        view = default;
        content = default;
        RectTransform? viewRect = ViewRect;
        // A viewport matrix without an inverse, such as one with zero scale, leaves nothing to
        // measure; callers then leave the content where it is.
        if (Content is null || viewRect is null || !Matrix4x4.Invert(viewRect.LocalToWorldMatrix, out Matrix4x4 toView))
        {
            return false;
        }

        view = viewRect.Rect;
        // Row vectors apply the left matrix first: content space to world, then world to viewport.
        Matrix4x4 m = Content.LocalToWorldMatrix * toView;
        Rect r = Content.Rect;
        Vector2 a = Vector2.Transform(r.Min, m);
        Vector2 b = Vector2.Transform(r.Max, m);
        // Sorting the corners keeps min below max when the content is mirrored by a negative
        // scale.
        content = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return true;
    }

    private float GetNormalized(int axis)
    {
        if (!TryBounds(out Rect view, out Rect content))
        {
            return 0f;
        }

        float viewMin = axis == 0 ? view.XMin : view.YMin;
        float contentMin = axis == 0 ? content.XMin : content.YMin;
        float excess = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        // Content that fits has no range to divide by, so the answer is only 0 or 1, by which side
        // of the view's lower edge it starts on.
        if (excess <= 0f)
        {
            return viewMin > contentMin ? 1f : 0f;
        }

        // With the view from 0 to 200 and content from -150 to 450, the excess is 400 and the
        // result 150 / 400 = 0.375. Unclamped content can give values outside 0 to 1.
        return (viewMin - contentMin) / excess;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null || !TryBounds(out Rect view, out Rect content))
        {
            return;
        }

        float excess = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        float viewMin = axis == 0 ? view.XMin : view.YMin;
        // The inverse of GetNormalized: 0.375 with an excess of 400 puts the content's lower edge
        // 150 below the view's. With no excess, the lower edges are aligned.
        float desiredMin = viewMin - Math.Clamp(value, 0f, 1f) * MathF.Max(0f, excess);
        float offset = desiredMin - (axis == 0 ? content.XMin : content.YMin);
        Vector2 pos = Content.AnchoredPosition;
        if (axis == 0)
        {
            pos.X += offset;
        }
        else
        {
            pos.Y += offset;
        }

        Content.AnchoredPosition = pos;
    }

    /// <summary>Keeps the content covering the viewport where it is larger, and at its start edge where smaller.</summary>
    private void Clamp()
    {
        if (Content is null || !TryBounds(out Rect view, out Rect content))
        {
            return;
        }

        Vector2 offset = Vector2.Zero;
        // Larger content can leave a gap on one side at most. Against a view from 0 to 200,
        // content from 30 to 630 moves by -30, and content from -450 to 150 by +50.
        if (content.Width > view.Width)
        {
            if (content.XMin > view.XMin)
            {
                offset.X = view.XMin - content.XMin;
            }
            else if (content.XMax < view.XMax)
            {
                offset.X = view.XMax - content.XMax;
            }
        }
        else
        {
            offset.X = view.XMin - content.XMin;
        }

        if (content.Height > view.Height)
        {
            if (content.YMin > view.YMin)
            {
                offset.Y = view.YMin - content.YMin;
            }
            else if (content.YMax < view.YMax)
            {
                offset.Y = view.YMax - content.YMax;
            }
        }
        else
        {
            // Y grows upward, so the start edge here is the top: short content hangs from the top
            // of the view.
            offset.Y = view.YMax - content.YMax;
        }

        if (offset != Vector2.Zero)
        {
            Content.AnchoredPosition += offset;
        }
    }
}
