using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Mathematics;
using Meadow.Platform.Splines;

namespace ObjectScatter;

/// <summary>
/// The path of a scatter (on the scatter's own object) or an exclusion zone (listed in a scatter's modifier
/// paths): a spline sampled into 2D points (local x, local z). Main thread.
/// </summary>
public class ObjectScatterPath : ObjectScatterComponent
{
    /// <summary>Parameter step of <see cref="ComputePoints"/>, in node units.</summary>
    private const int SamplesPerNode = 10;

    [Serialized]
    private Spline? _spline;

    [Serialized]
    private List<Vector2> _computedPoints = [];

    public DistributionMode distribution = DistributionMode.Inside;

    public float width = 1f;

    public bool loop = true;

    public Color gizmosColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    public bool drawLines = true;

    public bool drawPositions;

    /// <summary>Stored with the component for editor tools; the scatter does not read it.</summary>
    public List<Vector2> points = [];

    /// <summary>The path's spline, found on or added to this object on first use.</summary>
    public Spline Spline
    {
        get
        {
            if (_spline is null || !_spline.IsAlive)
            {
                _spline = SceneObject.GetOrAddComponent<Spline>();
            }

            return _spline;
        }
    }

    /// <summary>The points of the last <see cref="ComputePoints"/>.</summary>
    public IReadOnlyList<Vector2> ComputedPoints => _computedPoints;

    /// <summary>Samples the spline every tenth of a node, up to and including its last node.</summary>
    public void ComputePoints()
    {
        _computedPoints.Clear();
        Spline spline = Spline;
        int n = spline.NodeCount;
        // Steps are counted, not summed, so ten tenths land exactly on the next node.
        for (int k = 0; k / (float)SamplesPerNode < n; k++)
        {
            float t = k / (float)SamplesPerNode;
            if (t > n - 1)
            {
                Add(spline.GetSample(n - 1));
                break;
            }

            Add(spline.GetSample(t));
        }
    }

    protected override void OnCreated() => _ = Spline;

    private void Add(SplineSample sample) => _computedPoints.Add(new Vector2(sample.Location.X, sample.Location.Z));
}
