using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Mathematics;

namespace Meadow.Platform.Splines;

// Spline sampling for paths laid out in a scene (the object scatter walks its path with it).
//
// A spline is a list of nodes (positions in the owning object's local space) joined by a uniform Catmull-Rom
// curve that passes through every node, or by straight lines (Interpolation). The curve parameter t runs in node units: t = 0 is the first node,
// t = k is node k, and t = SegmentCount is the last node (or, when closed, the first node again after the
// closing segment). Distance sampling goes through an arc-length table rebuilt lazily after any change, so
// evaluating by distance costs one binary search. Its settings are the nodes, the closed flag and the interpolation.

/// <summary>
/// A curve through control points, sampled by parameter or by distance. Everything runs on the main thread
/// (it is a component); none of it allocates once the arc-length table is built.
/// </summary>
public sealed class Spline : Component
{
    /// <summary>Arc-length table resolution: straight pieces per segment.</summary>
    private const int StepsPerSegment = 32;

    [Serialized]
    private List<Vector3> _nodes = [];

    [Serialized]
    private bool _closed;

    [Serialized]
    private SplineInterpolation _interpolation;

    private float[] _cumulative = [];
    private bool _dirty = true;

    /// <summary>The control points, in the object's local space.</summary>
    public IReadOnlyList<Vector3> Nodes => _nodes;

    public int NodeCount => _nodes.Count;

    /// <summary>Whether a closing segment runs from the last node back to the first.</summary>
    public bool IsClosed
    {
        get => _closed;
        set
        {
            if (_closed != value)
            {
                _closed = value;
                _dirty = true;
            }
        }
    }

    /// <summary>A smooth curve (the default) or straight lines between the nodes.</summary>
    public SplineInterpolation Interpolation
    {
        get => _interpolation;
        set
        {
            if (_interpolation != value)
            {
                _interpolation = value;
                _dirty = true;
            }
        }
    }

    /// <summary>Curve pieces between nodes: node count - 1 when open, node count when closed (2 nodes or more).</summary>
    public int SegmentCount => _nodes.Count < 2 ? 0 : _closed ? _nodes.Count : _nodes.Count - 1;

    /// <summary>Length of the whole curve in local units; 0 with fewer than two nodes.</summary>
    public float Length
    {
        get
        {
            EnsureTable();
            return _cumulative.Length == 0 ? 0f : _cumulative[^1];
        }
    }

    public void AddNode(Vector3 position)
    {
        CheckFinite(position, nameof(position));
        _nodes.Add(position);
        _dirty = true;
    }

    public void InsertNode(int index, Vector3 position)
    {
        CheckFinite(position, nameof(position));
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)index, (uint)_nodes.Count, nameof(index));
        _nodes.Insert(index, position);
        _dirty = true;
    }

    public void SetNode(int index, Vector3 position)
    {
        CheckFinite(position, nameof(position));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_nodes.Count, nameof(index));
        _nodes[index] = position;
        _dirty = true;
    }

    public void RemoveNode(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_nodes.Count, nameof(index));
        _nodes.RemoveAt(index);
        _dirty = true;
    }

    /// <summary>Replaces every node.</summary>
    public void SetNodes(IEnumerable<Vector3> positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        var list = new List<Vector3>(positions);
        foreach (Vector3 p in list)
        {
            CheckFinite(p, nameof(positions));
        }

        _nodes = list;
        _dirty = true;
    }

    public void ClearNodes()
    {
        _nodes.Clear();
        _dirty = true;
    }

    /// <summary>The position at parameter <paramref name="t"/> (clamped to [0, <see cref="SegmentCount"/>]).</summary>
    public Vector3 GetPosition(float t)
    {
        RequireNodes();
        if (_nodes.Count == 1)
        {
            return _nodes[0];
        }

        (int segment, float u) = Locate(t);
        GetControls(segment, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3);
        return Position(p0, p1, p2, p3, u);
    }

    /// <summary>The unit direction of travel at parameter <paramref name="t"/>; +Z for a single node.</summary>
    public Vector3 GetTangent(float t)
    {
        RequireNodes();
        if (_nodes.Count == 1)
        {
            return Vector3.UnitZ;
        }

        (int segment, float u) = Locate(t);
        GetControls(segment, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3);
        return Tangent(p0, p1, p2, p3, u);
    }

    /// <summary>Position, direction, rotation (forward along the curve, up towards +Y) and distance at parameter <paramref name="t"/>.</summary>
    public SplineSample GetSample(float t)
    {
        RequireNodes();
        CheckFinite(t, nameof(t));
        float clamped = Math.Clamp(t, 0f, SegmentCount);
        Vector3 location = GetPosition(clamped);
        Vector3 tangent = GetTangent(clamped);
        return new SplineSample(location, tangent, MathEx.LookRotation(tangent, Vector3.UnitY), clamped, DistanceAt(clamped));
    }

    /// <summary>
    /// The sample <paramref name="distance"/> along the curve from the first node: clamped to [0, <see cref="Length"/>]
    /// on an open spline, wrapped round on a closed one.
    /// </summary>
    public SplineSample GetSampleAtDistance(float distance) => GetSample(GetParameterAtDistance(distance));

    /// <summary>The parameter that lies <paramref name="distance"/> along the curve (see <see cref="GetSampleAtDistance"/>).</summary>
    public float GetParameterAtDistance(float distance)
    {
        RequireNodes();
        CheckFinite(distance, nameof(distance));
        EnsureTable();
        float length = _cumulative.Length == 0 ? 0f : _cumulative[^1];
        if (length <= 0f)
        {
            return 0f;
        }

        if (_closed)
        {
            distance %= length;
            if (distance < 0f)
            {
                distance += length;
            }
        }
        else
        {
            distance = Math.Clamp(distance, 0f, length);
        }

        int hi = Array.BinarySearch(_cumulative, distance);
        if (hi >= 0)
        {
            return hi / (float)StepsPerSegment;
        }

        hi = ~hi;
        if (hi >= _cumulative.Length)
        {
            return SegmentCount;
        }

        int lo = hi - 1;
        float span = _cumulative[hi] - _cumulative[lo];
        float f = span > 0f ? (distance - _cumulative[lo]) / span : 0f;
        return (lo + f) / StepsPerSegment;
    }

    private float DistanceAt(float t)
    {
        EnsureTable();
        if (_cumulative.Length == 0)
        {
            return 0f;
        }

        float steps = t * StepsPerSegment;
        int lo = Math.Clamp((int)steps, 0, _cumulative.Length - 1);
        int hi = Math.Min(lo + 1, _cumulative.Length - 1);
        return _cumulative[lo] + (_cumulative[hi] - _cumulative[lo]) * (steps - lo);
    }

    private void EnsureTable()
    {
        if (!_dirty)
        {
            return;
        }

        _dirty = false;
        int segments = SegmentCount;
        if (segments == 0)
        {
            _cumulative = [];
            return;
        }

        var table = new float[segments * StepsPerSegment + 1];
        float total = 0f;
        for (int s = 0; s < segments; s++)
        {
            GetControls(s, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3);
            Vector3 previous = p1;
            for (int k = 1; k <= StepsPerSegment; k++)
            {
                Vector3 next = Position(p0, p1, p2, p3, k / (float)StepsPerSegment);
                total += Vector3.Distance(previous, next);
                table[s * StepsPerSegment + k] = total;
                previous = next;
            }
        }

        _cumulative = table;
    }

    private (int Segment, float U) Locate(float t)
    {
        CheckFinite(t, nameof(t));
        int segments = SegmentCount;
        t = Math.Clamp(t, 0f, segments);
        int segment = Math.Min((int)t, segments - 1);
        return (segment, t - segment);
    }

    /// <summary>The four control points of a segment; open ends get a mirrored phantom node so the curve ends straight.</summary>
    private void GetControls(int segment, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        int n = _nodes.Count;
        p1 = _nodes[segment];
        p2 = _nodes[(segment + 1) % n];
        if (_closed)
        {
            p0 = _nodes[(segment - 1 + n) % n];
            p3 = _nodes[(segment + 2) % n];
            return;
        }

        p0 = segment > 0 ? _nodes[segment - 1] : 2f * p1 - p2;
        p3 = segment + 2 < n ? _nodes[segment + 2] : 2f * p2 - p1;
    }

    private Vector3 Position(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        if (_interpolation == SplineInterpolation.Linear)
        {
            return Vector3.Lerp(p1, p2, u);
        }

        float u2 = u * u;
        float u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    private Vector3 Tangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        Vector3 d = _interpolation == SplineInterpolation.Linear
            ? p2 - p1
            : 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * u + 3f * (3f * p1 - p0 - 3f * p2 + p3) * u * u);
        if (d.LengthSquared() > 1e-12f)
        {
            return Vector3.Normalize(d);
        }

        // Coincident nodes stop the curve for a moment: fall back to the chord, then to +Z.
        Vector3 chord = p2 - p1;
        return chord.LengthSquared() > 1e-12f ? Vector3.Normalize(chord) : Vector3.UnitZ;
    }

    private void RequireNodes()
    {
        if (_nodes.Count == 0)
        {
            throw new InvalidOperationException($"The spline on {Name} has no nodes.");
        }
    }

    private static void CheckFinite(float value, string name)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, "Must be a finite number.");
        }
    }

    private static void CheckFinite(Vector3 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            throw new ArgumentOutOfRangeException(name, value, "Must be a finite position.");
        }
    }
}
