using System.Numerics;

namespace Meadow.Engine.UI;

/// <summary>
/// Places the active children of its object. The layout pass asks it for its sizes (computed from the children)
/// and then to place the children along x and then y; it runs top-down once per frame. Main thread only.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    private readonly List<RectTransform> _children = [];
    private Vector2 _min;
    private Vector2 _preferred;
    private Vector2 _flexible;

    public RectOffset Padding { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public float MinWidth => _min.X;

    public float PreferredWidth => _preferred.X;

    public float FlexibleWidth => _flexible.X;

    public float MinHeight => _min.Y;

    public float PreferredHeight => _preferred.Y;

    public float FlexibleHeight => _flexible.Y;

    public int LayoutPriority => 0;

    protected RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The children taking part, refreshed by <see cref="CollectChildren"/>.</summary>
    protected List<RectTransform> Children => _children;

    public void CalculateLayoutInputHorizontal() => CalculateLayoutInput(0);

    public void CalculateLayoutInputVertical() => CalculateLayoutInput(1);

    /// <summary>Computes this group's sizes along <paramref name="axis"/> from its children.</summary>
    public void CalculateLayoutInput(int axis)
    {
        CollectChildren();
        ComputeSizes(axis);
    }

    /// <summary>Places the children along <paramref name="axis"/>.</summary>
    public void SetLayout(int axis)
    {
        CollectChildren();
        PlaceChildren(axis);
    }

    protected abstract void ComputeSizes(int axis);

    protected abstract void PlaceChildren(int axis);

    protected void SetSizes(int axis, float min, float preferred, float flexible)
    {
        if (axis == 0)
        {
            _min.X = min;
            _preferred.X = preferred;
            _flexible.X = flexible;
        }
        else
        {
            _min.Y = min;
            _preferred.Y = preferred;
            _flexible.Y = flexible;
        }
    }

    protected float GetTotalMin(int axis) => axis == 0 ? _min.X : _min.Y;

    protected float GetTotalPreferred(int axis) => axis == 0 ? _preferred.X : _preferred.Y;

    protected float GetTotalFlexible(int axis) => axis == 0 ? _flexible.X : _flexible.Y;

    /// <summary>Where content of <paramref name="requiredSpace"/> starts along <paramref name="axis"/>, padding and alignment included.</summary>
    protected float GetStartOffset(int axis, float requiredSpace)
    {
        float required = requiredSpace + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        float available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        float surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    protected float GetAlignmentOnAxis(int axis)
    {
        int a = (int)ChildAlignment;
        return axis == 0 ? a % 3 * 0.5f : a / 3 * 0.5f;
    }

    /// <summary>Places <paramref name="child"/> at <paramref name="pos"/> from the left (x) or top (y), sized when <paramref name="size"/> is given.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        if (size is float s)
        {
            child.SetInsetAndSizeFromTopLeft(axis, pos, s);
        }
        else
        {
            child.SetInsetFromTopLeft(axis, pos);
        }
    }

    protected static float SizeOf(RectTransform child, int axis) => axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;

    private void CollectChildren()
    {
        _children.Clear();
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.Children[i] is RectTransform rt && rt.SceneObject.ActiveSelf && !LayoutUtility.IsIgnored(rt))
            {
                _children.Add(rt);
            }
        }
    }

    protected override void OnEnabled() => MarkDirty();

    protected override void OnDisabled() => MarkDirty();

    private void MarkDirty()
    {
        if (Player is not null)
        {
            UiSystem.For(Player).LayoutDirty = true;
        }
    }
}
