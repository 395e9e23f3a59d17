/*
 * Keeps a position from 0 to 1 and shows it by moving a handle's anchors inside its parent. Drags
 * and directional moves both end in the Value setter, where Set clamps and stores the number,
 * places the handle, then raises ValueChanged. The stored number stays unrounded, while Value, the
 * handle and the event use it snapped to the stops. OnBeginDrag has to run before OnDrag, as it
 * records where the handle was gripped.
 */
using System.Numerics;

namespace Meadow.Engine.UI;

/// <summary>A handle of <see cref="Size"/> (a fraction of the bar) at <see cref="Value"/> (0 to 1), moved by dragging or navigation.</summary>
public class Scrollbar : Selectable, IDragHandler, IBeginDragHandler
{
    [Serialized]
    private float _value;
    [Serialized]
    private float _size = 0.2f;
    private Vector2 _dragOffset;

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>0 for a continuous bar, else the number of stops.</summary>
    public int NumberOfSteps { get; set; }

    public UiEvent<float> ValueChanged { get; set; } = new();

    public float Value
    {
        get
        {
            float v = _value;
            if (NumberOfSteps > 1)
            {
                // Snaps to the nearest of evenly spaced stops: with 5 stops, 0.3 becomes
                // round(1.2) / 4 = 0.25. The check above keeps the divisor from being zero when
                // there is one stop.
                v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
            }

            return v;
        }

        set => Set(value, true);
    }

    public float Size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public virtual void OnBeginDrag(PointerEvent eventData)
    {
        _dragOffset = Vector2.Zero;
        if (HandleRect is { } h && h.ScreenPointToLocal(eventData.PressPosition, out Vector2 local) && h.Rect.Contains(local))
        {
            // A press on the handle keeps its distance from the centre, so the handle does not
            // jump when the drag starts. A press elsewhere leaves zero, and the handle centres on
            // the pointer.
            _dragOffset = local - h.Rect.Center;
        }
    }

    public virtual void OnDrag(PointerEvent eventData)
    {
        if (!IsInteractable() || eventData.Button != 0 || HandleRect?.Parent is not RectTransform area)
        {
            return;
        }

        if (!area.ScreenPointToLocal(eventData.Position, out Vector2 local))
        {
            return;
        }

        Mathematics.Rect r = area.Rect;
        // Going back half the handle's size, less its SizeDelta, turns the wanted centre into the
        // lower corner. On a bar 100 wide with size 0.2 and the pointer at 50, the corner is 40
        // and the span 80, so t is 0.5.
        Vector2 handleCorner = local - _dragOffset - r.Min - (HandleRect.Rect.Size - HandleRect.SizeDelta) * 0.5f;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float span = (horizontal ? r.Width : r.Height) * (1f - _size);
        // A handle as long as the bar has no room to travel, and the division below would be by
        // zero.
        if (span <= 0f)
        {
            return;
        }

        float t = (horizontal ? handleCorner.X : handleCorner.Y) / span;
        Value = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom ? 1f - t : t;
    }

    public override void OnMove(MoveEvent eventData)
    {
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float step = NumberOfSteps > 1 ? 1f / (NumberOfSteps - 1) : 0.1f;
        if (IsInteractable() && horizontal && eventData.MoveDir is MoveDirection.Left or MoveDirection.Right)
        {
            Value = _value + (eventData.MoveDir == MoveDirection.Right ? step : -step);
            eventData.Use();
            return;
        }

        if (IsInteractable() && !horizontal && eventData.MoveDir is MoveDirection.Up or MoveDirection.Down)
        {
            Value = _value + (eventData.MoveDir == MoveDirection.Up ? step : -step);
            eventData.Use();
            return;
        }

        base.OnMove(eventData);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    private void Set(float value, bool notify)
    {
        float before = Value;
        _value = Math.Clamp(value, 0f, 1f);
        UpdateVisuals();
        // Compares snapped values, so a small drag that stays on the same stop moves the stored
        // number but raises no event.
        if (notify && Value != before)
        {
            ValueChanged.Invoke(Value);
        }
    }

    private void UpdateVisuals()
    {
        if (HandleRect is not { IsAlive: true } h)
        {
            return;
        }

        float v = Value;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            v = 1f - v;
        }

        // The handle travels over what its own size leaves free: value 0.5 with size 0.2 gives
        // anchors 0.4 to 0.6.
        float min = v * (1f - _size);
        float max = min + _size;
        Vector2 aMin = h.AnchorMin;
        Vector2 aMax = h.AnchorMax;
        if (horizontal)
        {
            aMin.X = min;
            aMax.X = max;
        }
        else
        {
            aMin.Y = min;
            aMax.Y = max;
        }

        h.AnchorMin = aMin;
        h.AnchorMax = aMax;
    }
}
