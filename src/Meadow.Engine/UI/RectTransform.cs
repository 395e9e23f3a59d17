using System.Numerics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.UI;

/// <summary>
/// A transform that places its object inside the rectangle of its parent: anchors (fractions of the parent's
/// rectangle), a pivot (fraction of its own rectangle), a size delta (size beyond the anchors' span) and an
/// anchored position (pivot offset from the anchors' reference point). Canvas space has y growing upward.
/// The local position follows from these and the parent's rectangle; the UI pass keeps it current once per frame,
/// and a local position set from outside is taken into the anchored position. Main thread only.
/// </summary>
public class RectTransform : Transform
{
    [Serialized]
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    [Serialized]
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    [Serialized]
    private Vector2 _pivot = new(0.5f, 0.5f);
    [Serialized]
    private Vector2 _sizeDelta = new(100f, 100f);
    [Serialized]
    private Vector2 _anchoredPosition;

    private Vector3 _lastWritten;
    private bool _written;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            _anchorMin = value;
            ApplyPosition();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            _anchorMax = value;
            ApplyPosition();
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            ApplyPosition();
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            ApplyPosition();
        }
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            SyncFromLocalPosition();
            return _anchoredPosition;
        }

        set
        {
            SyncFromLocalPosition();
            _anchoredPosition = value;
            ApplyPosition();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 offset = value - OffsetMin;
            _sizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 offset = value - OffsetMax;
            _sizeDelta += offset;
            AnchoredPosition += offset * _pivot;
        }
    }

    /// <summary>The rectangle in local space: its origin is the pivot.</summary>
    public Rect Rect
    {
        get
        {
            Vector2 size = ComputeSize();
            // 0 - x rather than -x: a zero pivot must not print as "-0.00" in the rect's text form.
            return new Rect(0f - _pivot.X * size.X, 0f - _pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the anchors, pivot, size and position in one go (no intermediate position updates).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        SyncFromLocalPosition();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        _anchoredPosition = anchoredPosition;
        ApplyPosition();
    }

    /// <summary>Stretches over the whole parent rectangle with no offsets.</summary>
    public void Stretch()
    {
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
    }

    /// <summary>Makes the rectangle <paramref name="size"/> along <paramref name="axis"/> (0 = x, 1 = y) keeping its anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Vector2 parentSize = ParentSize();
        Vector2 delta = _sizeDelta;
        if (axis == 0)
        {
            delta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        }
        else
        {
            delta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        }

        SizeDelta = delta;
    }

    /// <summary>Anchors to the parent's top-left corner and places the rectangle at <paramref name="inset"/> from the left (axis 0) or top (axis 1) with <paramref name="size"/>.</summary>
    public void SetInsetAndSizeFromTopLeft(int axis, float inset, float size)
    {
        SyncFromLocalPosition();
        if (axis == 0)
        {
            _anchorMin.X = 0f;
            _anchorMax.X = 0f;
            _sizeDelta.X = size;
            _anchoredPosition.X = inset + size * _pivot.X;
        }
        else
        {
            _anchorMin.Y = 1f;
            _anchorMax.Y = 1f;
            _sizeDelta.Y = size;
            _anchoredPosition.Y = -inset - size * (1f - _pivot.Y);
        }

        ApplyPosition();
    }

    /// <summary>Like <see cref="SetInsetAndSizeFromTopLeft"/> but keeps the current size.</summary>
    public void SetInsetFromTopLeft(int axis, float inset)
    {
        float size = axis == 0 ? _sizeDelta.X : _sizeDelta.Y;
        SetInsetAndSizeFromTopLeft(axis, inset, size);
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        Rect r = Rect;
        Matrix4x4 m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>The axis-aligned bounds of the rectangle in world (screen) space.</summary>
    public Rect GetWorldRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float xMin = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float xMax = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float yMin = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float yMax = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    /// <summary>Converts a screen point (pixels, y up) into this rectangle's local space; false when the transform cannot be inverted.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inv))
        {
            local = default;
            return false;
        }

        Vector3 p = Vector3.Transform(new Vector3(screenPoint, 0f), inv);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Recomputes the local position from the anchors and the parent's rectangle; run top-down by the UI pass.</summary>
    internal void ApplyPosition()
    {
        SyncFromLocalPosition();
        Vector2 parentSize = ParentSize();
        Vector2 parentMin = Parent is RectTransform p ? p.Rect.Min : -parentSize * 0.5f;
        Vector2 reference = parentMin + parentSize * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
        Vector2 xy = reference + _anchoredPosition;
        Vector3 local = new(xy.X, xy.Y, LocalPosition.Z);
        LocalPosition = local;
        _lastWritten = local;
        _written = true;
    }

    /// <summary>Takes a local position written from outside (a plain transform move) into the anchored position.</summary>
    private void SyncFromLocalPosition()
    {
        if (!_written)
        {
            return;
        }

        Vector3 now = LocalPosition;
        if (now.X != _lastWritten.X || now.Y != _lastWritten.Y)
        {
            _anchoredPosition += new Vector2(now.X - _lastWritten.X, now.Y - _lastWritten.Y);
            _lastWritten = now;
        }
    }

    internal Vector2 ComputeSize() => ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;

    private Vector2 ParentSize() => Parent is RectTransform p ? p.ComputeSize() : Vector2.Zero;

    /// <summary>Sets the fields directly (used when a canvas drives its root rectangle).</summary>
    internal void SetDriven(Vector2 size, Vector3 localPosition, Vector3 localScale)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = size;
        _anchoredPosition = new Vector2(localPosition.X, localPosition.Y);
        LocalPosition = localPosition;
        LocalScale = localScale;
        _lastWritten = localPosition;
        _written = true;
    }
}
