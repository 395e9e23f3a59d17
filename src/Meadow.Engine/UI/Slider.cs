/*
 * Holds a number within two limits and mirrors it in the anchors of an optional fill and handle.
 * Pointer presses and drags go through MoveTo, which turns a screen point into a fraction and
 * assigns NormalizedValue; directional moves step Value directly. Both paths end in Set, which
 * clamps, rounds if asked, stores, updates the visuals and may raise ValueChanged. Changing a
 * limit or the whole-number setting runs the same path without the event.
 */
using System.Numerics;

namespace Meadow.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by dragging or by navigation along its
/// direction; the fill rectangle and the handle follow the value. Main thread.
/// </summary>
public class Slider : Selectable, IDragHandler, IPointerDownHandler
{
    [Serialized]
    private float _value;
    [Serialized]
    private float _minValue;
    [Serialized]
    private float _maxValue = 1f;
    [Serialized]
    private bool _wholeNumbers;

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public UiEvent<float> ValueChanged { get; set; } = new();

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            // Fits the current value to the new limit silently: listeners of ValueChanged are not
            // told, even if the value moves.
            Set(_value, false);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, false);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, false);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Equal limits would divide by zero, so they count as 0. Limits in reverse order still
        // work: from 10 to 0, a value of 7.5 gives -2.5 / -10 = 0.25.
        get => _minValue == _maxValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = float.Lerp(_minValue, _maxValue, Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEvent eventData)
    {
        // The base call comes first so that the press selects and tints the slider before the
        // value jumps to the pointer.
        base.OnPointerDown(eventData);
        if (IsInteractable() && eventData.Button == 0)
        {
            MoveTo(eventData.Position);
        }
    }

    public virtual void OnDrag(PointerEvent eventData)
    {
        if (IsInteractable() && eventData.Button == 0)
        {
            MoveTo(eventData.Position);
        }
    }

    public override void OnMove(MoveEvent eventData)
    {
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        // One unit for whole numbers, else a tenth of the range: limits 0 and 50 give steps of 5.
        float step = _wholeNumbers ? 1f : (_maxValue - _minValue) * 0.1f;
        float sign = 0f;
        switch (eventData.MoveDir)
        {
            case MoveDirection.Left when horizontal && IsInteractable():
            case MoveDirection.Down when !horizontal && IsInteractable():
                // On a reversed slider the low end is at the right or top, so moving left or down
                // raises the value.
                sign = reverse ? 1f : -1f;
                break;
            case MoveDirection.Right when horizontal && IsInteractable():
            case MoveDirection.Up when !horizontal && IsInteractable():
                sign = reverse ? -1f : 1f;
                break;
        }

        // A zero sign means the move ran across the slider or it is not interactable, so the base
        // class may navigate away. A move along the slider is used up even at a limit, which keeps
        // the selection here.
        if (sign != 0f)
        {
            Value = _value + sign * step;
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

    private void MoveTo(Vector2 screenPoint)
    {
        // Measures against the rectangle in which the handle travels, or failing that the fill's
        // parent, so that the handle lands under the pointer. The slider's own rectangle is the
        // last resort.
        RectTransform? area = (HandleRect?.Parent ?? FillRect?.Parent) as RectTransform ?? RectTransform;
        if (area is null || !area.ScreenPointToLocal(screenPoint, out Vector2 local))
        {
            return;
        }

        Mathematics.Rect r = area.Rect;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // A point 50 into a 200 wide area gives 0.25, or 0.75 once reversed. Points beyond the
        // ends give values outside 0 to 1, which NormalizedValue clamps.
        float t = horizontal
            ? (r.Width > 0f ? (local.X - r.XMin) / r.Width : 0f)
            : (r.Height > 0f ? (local.Y - r.YMin) / r.Height : 0f);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            t = 1f - t;
        }

        NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws if its minimum exceeds its maximum, so reversed limits are swapped.
        // This also lets a caller change the two limits one at a time, in either order.
        float v = _minValue <= _maxValue ? Math.Clamp(value, _minValue, _maxValue) : Math.Clamp(value, _maxValue, _minValue);
        if (_wholeNumbers)
        {
            // MathF.Round sends halves to the even number, so 2.5 becomes 2 and 3.5 becomes 4.
            v = MathF.Round(v);
        }

        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        // Raised last, so a listener finds Value and the visuals already up to date.
        if (changed && notify)
        {
            ValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = horizontal ? 0 : 1;
        if (FillRect is { IsAlive: true } fill)
        {
            Vector2 min = fill.AnchorMin;
            Vector2 max = fill.AnchorMax;
            // The fill spans from the low end to the value: at 0.3 its anchors are 0 to 0.3, or
            // 0.7 to 1 when reversed. The other axis keeps its anchors.
            SetAxis(ref min, axis, reverse ? 1f - t : 0f);
            SetAxis(ref max, axis, reverse ? 1f : t);
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }

        if (HandleRect is { IsAlive: true } handle)
        {
            Vector2 min = handle.AnchorMin;
            Vector2 max = handle.AnchorMax;
            float at = reverse ? 1f - t : t;
            // Both anchors meet at one point, so the handle moves without being stretched along
            // the axis.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
