// The object scatter (scatter/, namespaces ObjectScatter and Meadow.Host.Scatter): copies of template objects
// spread along, inside or around a spline path.
//
// A refresh (Refresh) samples the path (ObjectScatterPath on the same object, a platform Spline underneath),
// makes 2D positions by the spread mode (random attempts, an even grid or walk, or Poisson-disc sampling in
// scatter/PoissonDiscSampling.cs), keeps or makes one item per position under the child "Root", then places every
// item (this file's Placement part: random and fixed offsets, exclusion by modifier paths, projection onto the
// plane, colliders or a mesh) and, with bakeToMesh, merges the placed items into one mesh per material (the Baking
// part, BakedInstance). Settings are the public fields below, set by tools or code; the host refreshes by itself
// only when the component is created in Runtime mode. Randomness comes from EngineRandom except the order items
// are handed out in (Utils.Shuffle). Depends on the engine (objects, meshes, materials, ray-cast physics) and the
// platform's splines. scatter/ScatterDemoScene.cs builds the demo scene (--demo scatter). Main thread.

using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.Physics;
using Meadow.Host.Scatter;
using Meadow.Platform.Splines;

namespace ObjectScatter;

/// <summary>
/// Places copies of templates on positions generated over its path. Everything runs on the main thread: the
/// creation hook, and <see cref="Refresh"/> / <see cref="AddPoint"/> when tools or the updatable logic call them.
/// </summary>
public partial class ObjectScatter : ObjectScatterComponent
{
    /// <summary>Name of the child object the items live under.</summary>
    public const string RootName = "Root";

    /// <summary>Attempts per active point of the Poisson spread.</summary>
    private const int PoissonAttempts = 30;

    /// <summary>An even walk along the path stops this far short of its end.</summary>
    private const float AlongsideEndMargin = 0.25f;

    public bool autoUpdateOnSelect;

    public Color gizmosColor = new(0f, 0f, 0.7f, 0.9f);

    public bool drawInstancesGizmos;

    public ScatterMode mode = ScatterMode.Editor_And_Runtime;

    public SpreadMode spread = SpreadMode.PoissonDiscSampling;

    public ProjectionMode projection = ProjectionMode.Grid;

    /// <summary>Layers the collider projection's ray passes through.</summary>
    public LayerMask ignoreMask;

    /// <summary>Layers on which a collider projection hit rejects the item.</summary>
    public LayerMask avoidMask;

    public bool followCollisionNormals;

    public bool useSlope;

    /// <summary>Steepest accepted ground, in degrees, with <see cref="useSlope"/>.</summary>
    public float slope;

    public MeshFilter? meshFilterToProject;

    public Vector3 offsetPosition;

    public Vector3 offsetRotation;

    public Vector3 offsetScale;

    public MinMaxVector3 randomPosition;

    public MinMaxVector3 randomRotation;

    public MinMaxVector3 randomScale;

    [Serialized]
    private bool _randomPositionSingle;

    [Serialized]
    private bool _randomRotationSingle;

    [Serialized]
    private bool _randomScaleSingle = true;

    /// <summary>Number of attempts of the random spread.</summary>
    public int intensity = 20;

    /// <summary>Least distance between positions of the Poisson spread.</summary>
    public float radius = 1f;

    /// <summary>Grid spacing of the even spread.</summary>
    public float xMargin = 0.5f;

    public float yMargin = 0.5f;

    /// <summary>Spacing of the even spread along the path.</summary>
    public float interval = 0.5f;

    public List<ItemScatter> templates = [];

    /// <summary>Paths whose zones exclude positions (see <see cref="ValidatePositionBasedOnModifiers"/>).</summary>
    public List<ObjectScatterPath> modifierPaths = [];

    public bool bakeToMesh;

    [Serialized]
    private ObjectScatterPath? path;

    [Serialized]
    private List<PointScatter> instances = [];

    [Serialized]
    private List<Transform> instancesCache = [];

    [Serialized]
    private bool updateQueuedForTemplateInstance;

    [Serialized]
    private ObjectScatterBoundary boundaries = new();

    [Serialized]
    private int previousIntensity;

    [Serialized]
    private SpreadMode previousMode;

    [Serialized]
    private bool fullRestart;

    [Serialized]
    private Transform? itemsRoot;

    /// <summary>Draw one random value for all three axes of the position offset.</summary>
    public bool RandomPositionSingle
    {
        get => _randomPositionSingle;
        set => _randomPositionSingle = value;
    }

    public bool RandomRotationSingle
    {
        get => _randomRotationSingle;
        set => _randomRotationSingle = value;
    }

    public bool RandomScaleSingle
    {
        get => _randomScaleSingle;
        set => _randomScaleSingle = value;
    }

    /// <summary>The path on this object, looked up on first read.</summary>
    public ObjectScatterPath? Path
    {
        get
        {
            if (path is null || !path.IsAlive)
            {
                path = GetComponent<ObjectScatterPath>();
            }

            return path;
        }
    }

    /// <summary>The positions of the last refresh and their items.</summary>
    public List<PointScatter> Instances => instances;

    /// <summary>Transforms of the items this scatter made and still holds.</summary>
    public IReadOnlyList<Transform> InstancesCache => instancesCache;

    public ObjectScatterBoundary Boundaries => boundaries;

    /// <summary>The child the items live under (after <see cref="GuaranteeRoot"/>).</summary>
    public Transform? ItemsRoot => itemsRoot;

    /// <summary>Editor bookkeeping, kept with the component.</summary>
    public bool UpdateQueuedForTemplateInstance
    {
        get => updateQueuedForTemplateInstance;
        set => updateQueuedForTemplateInstance = value;
    }

    private bool IsPlayingNow => Player?.IsPlaying ?? Application.IsPlaying;

    /// <summary>
    /// Recomputes positions and items: a full restart (forced, no templates, or intensity or spread changed since the
    /// last refresh) replaces every item; otherwise items are reused in cache order. Main thread. A path without
    /// nodes is a programming error (exception); unusable spacing settings are logged and change nothing.
    /// </summary>
    public void Refresh(bool forceFullRefresh)
    {
        ObjectScatterPath scatterPath = Path
            ?? throw new InvalidOperationException($"The object scatter on {Name} needs an {nameof(ObjectScatterPath)} on the same object.");
        scatterPath.ComputePoints();
        GuaranteeRoot();
        bool playing = IsPlayingNow;
        if (mode == ScatterMode.Editor && playing)
        {
            return;
        }

        if (SpreadSettingsProblem() is { } problem)
        {
            Log.Error($"Object scatter {Name}: {problem}; the refresh is skipped.", this);
            return;
        }

        instancesCache.RemoveAll(t => !EngineObject.Alive(t));
        fullRestart = forceFullRefresh || templates.Count == 0 || intensity != previousIntensity || spread != previousMode;
        boundaries.CalculateBoundaries(scatterPath.ComputedPoints);
        Clear();
        switch (spread)
        {
            case SpreadMode.Random:
                SpreadRandom(scatterPath);
                break;
            case SpreadMode.Even:
                SpreadEven(scatterPath);
                break;
            case SpreadMode.PoissonDiscSampling:
                SpreadPoisson(scatterPath);
                break;
        }

        if (mode == ScatterMode.Runtime && !playing)
        {
            return;
        }

        if (fullRestart)
        {
            Utils.Shuffle(instances);
            for (int i = 0; i < instances.Count; i++)
            {
                if (!CreateItem(instances[i], i))
                {
                    break;
                }
            }
        }
        else
        {
            ValidateItems();
        }

        UpdatePositions();
        fullRestart = false;
        previousIntensity = intensity;
        previousMode = spread;
    }

    /// <summary>Makes the child "Root" when missing and puts it at this object's origin, unrotated, at unit scale. Main thread.</summary>
    public void GuaranteeRoot()
    {
        if (itemsRoot is null || !itemsRoot.IsAlive || itemsRoot.Parent != Transform)
        {
            itemsRoot = null;
            foreach (Transform child in Transform.Children)
            {
                if (child.IsAlive && child.Name == RootName)
                {
                    itemsRoot = child;
                    break;
                }
            }

            if (itemsRoot is null)
            {
                var root = new SceneObject(RootName);
                root.Transform.SetParent(Transform, worldPositionStays: false);
                itemsRoot = root.Transform;
            }
        }

        itemsRoot.LocalPosition = Vector3.Zero;
        itemsRoot.LocalScale = Vector3.One;
        itemsRoot.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Empties the positions; on a full restart also destroys every item this scatter made. Main thread.</summary>
    public void Clear()
    {
        if (fullRestart)
        {
            foreach (Transform t in instancesCache)
            {
                if (EngineObject.Alive(t))
                {
                    EngineObject.Destroy(t.SceneObject);
                }
            }

            instancesCache.Clear();
        }

        instances.Clear();
    }

    /// <summary>
    /// Copies a uniformly chosen template under the root for entry <paramref name="at"/>; false when there are no
    /// templates or the chosen entry has none. Main thread.
    /// </summary>
    public bool CreateItem(PointScatter pointScatter, int at)
    {
        if (templates.Count == 0)
        {
            return false;
        }

        SceneObject? template = templates[EngineRandom.Range(0, templates.Count)].template;
        if (!EngineObject.Alive(template))
        {
            return false;
        }

        GuaranteeRoot();
        SceneObject copy = Instantiator.Instantiate(template!, itemsRoot);
        instancesCache.Add(copy.Transform);
        pointScatter.obj = copy;
        instances[at] = pointScatter;
        return true;
    }

    /// <summary>Hands the existing items to the new positions in cache order, makes missing ones and destroys the rest. Main thread.</summary>
    public void ValidateItems()
    {
        if (instances.Count == instancesCache.Count && instances.TrueForAll(p => EngineObject.Alive(p.obj)))
        {
            return;
        }

        var spare = new List<SceneObject>(instancesCache.Count);
        foreach (Transform t in instancesCache)
        {
            spare.Add(t.SceneObject);
        }

        for (int i = 0; i < instances.Count; i++)
        {
            PointScatter entry = instances[i];
            if (spare.Count == 0)
            {
                if (!CreateItem(entry, i))
                {
                    break;
                }
            }
            else if (entry.obj is not null)
            {
                spare.Remove(entry.obj);
            }
            else
            {
                entry.obj = spare[0];
                spare.RemoveAt(0);
                instances[i] = entry;
            }
        }

        foreach (SceneObject leftover in spare)
        {
            instancesCache.Remove(leftover.Transform);
            EngineObject.Destroy(leftover);
        }
    }

    /// <summary>
    /// Appends a position when the path takes it: always for mesh projection, inside the polygon for an inside
    /// path, within the path's width of a path point for an around-points path. Main thread.
    /// </summary>
    public void AddPoint(Vector2 point)
    {
        ObjectScatterPath? scatterPath = Path;
        if (projection == ProjectionMode.Mesh
            || (scatterPath is not null && scatterPath.distribution == DistributionMode.Inside
                && ObjectScatterHelper.ContainsPoint(scatterPath.ComputedPoints, point))
            || (scatterPath is not null && scatterPath.distribution == DistributionMode.AroundPoints
                && IsNearPathPoint(scatterPath, point)))
        {
            instances.Add(new PointScatter { pathPoint = point });
        }
    }

    /// <summary>Whether this scatter belongs to a template; the host has no templates of its own here.</summary>
    public bool CheckIfItsPartOfTemplate() => false;

    protected override void OnCreated()
    {
        if (mode == ScatterMode.Runtime)
        {
            Refresh(true);
        }

        GuaranteeRoot();
    }

    private string? SpreadSettingsProblem()
    {
        DistributionMode distribution = Path?.distribution ?? DistributionMode.Inside;
        return spread switch
        {
            SpreadMode.Even when distribution == DistributionMode.Alongside && !(interval > 0f && float.IsFinite(interval)) =>
                $"interval {interval} must be a positive number",
            SpreadMode.Even when distribution != DistributionMode.Alongside && !(xMargin > 0f && yMargin > 0f && float.IsFinite(xMargin) && float.IsFinite(yMargin)) =>
                $"xMargin {xMargin} and yMargin {yMargin} must be positive numbers",
            SpreadMode.PoissonDiscSampling when distribution != DistributionMode.Alongside && !(radius > 0f && float.IsFinite(radius)) =>
                $"radius {radius} must be a positive number",
            SpreadMode.PoissonDiscSampling when distribution == DistributionMode.AroundPoints && !(Path!.width >= 0f && float.IsFinite(Path.width)) =>
                $"the path width {Path.width} must not be negative",
            _ => null,
        };
    }

    private bool IsNearPathPoint(ObjectScatterPath scatterPath, Vector2 point)
    {
        Vector3 world = Transform.TransformPoint(new Vector3(point.X, 0f, point.Y));
        return ObjectScatterHelper.IsCloseToPoint(scatterPath.Transform, scatterPath.ComputedPoints, new Vector2(world.X, world.Z), scatterPath.width);
    }

    private void SpreadRandom(ObjectScatterPath scatterPath)
    {
        IReadOnlyList<Vector2> pathPoints = scatterPath.ComputedPoints;
        Vector2 min = boundaries.MinCorner;
        Vector2 max = boundaries.MaxCorner;
        Spline spline = scatterPath.Spline;
        for (int i = 0; i < intensity; i++)
        {
            switch (scatterPath.distribution)
            {
                case DistributionMode.Inside:
                    {
                        float x = EngineRandom.Range(min.X, max.X);
                        var p = new Vector2(x, EngineRandom.Range(min.Y, max.Y));
                        if (ObjectScatterHelper.ContainsPoint(pathPoints, p))
                        {
                            instances.Add(new PointScatter { pathPoint = p });
                        }

                        break;
                    }

                case DistributionMode.Alongside:
                    {
                        SplineSample sample = spline.GetSampleAtDistance(EngineRandom.Value * spline.Length);
                        instances.Add(new PointScatter { pathPoint = new Vector2(sample.Location.X, sample.Location.Z) });
                        break;
                    }

                case DistributionMode.AroundPoints:
                    {
                        float x = EngineRandom.Range(min.X, max.X);
                        var p = new Vector2(x, EngineRandom.Range(min.Y, max.Y));
                        if (IsNearPathPoint(scatterPath, p))
                        {
                            instances.Add(new PointScatter { pathPoint = p });
                        }

                        break;
                    }
            }
        }
    }

    private void SpreadEven(ObjectScatterPath scatterPath)
    {
        IReadOnlyList<Vector2> pathPoints = scatterPath.ComputedPoints;
        Spline spline = scatterPath.Spline;
        switch (scatterPath.distribution)
        {
            case DistributionMode.Inside:
                {
                    Vector2 dimensions = boundaries.Dimensions;
                    int cols = (int)MathF.Ceiling(dimensions.X / xMargin);
                    int rows = (int)MathF.Ceiling(dimensions.Y / yMargin);
                    Vector2 origin = boundaries.CornersMidPoint - dimensions * 0.5f;
                    for (int i = 0; i < cols * rows; i++)
                    {
                        Vector2 p = origin + new Vector2(xMargin * (i % cols), yMargin * (i / cols));
                        if (ObjectScatterHelper.ContainsPoint(pathPoints, p))
                        {
                            instances.Add(new PointScatter { pathPoint = p });
                        }
                    }

                    break;
                }

            case DistributionMode.AroundPoints:
                {
                    float width = scatterPath.width;
                    int cols = (int)MathF.Ceiling(width / xMargin);
                    int rows = (int)MathF.Ceiling(width / yMargin);
                    foreach (Vector3 node in spline.Nodes)
                    {
                        var origin = new Vector2(node.X - width * 0.5f, node.Z - width * 0.5f);
                        for (int row = 0; row < rows; row++)
                        {
                            for (int col = 0; col < cols; col++)
                            {
                                instances.Add(new PointScatter { pathPoint = origin + new Vector2(xMargin * col, yMargin * row) });
                            }
                        }
                    }

                    break;
                }

            case DistributionMode.Alongside:
                {
                    float end = spline.Length - AlongsideEndMargin;
                    // Counted steps keep long walks from drifting off the interval.
                    for (int k = 0; k * interval < end; k++)
                    {
                        SplineSample sample = spline.GetSampleAtDistance(k * interval);
                        instances.Add(new PointScatter
                        {
                            pathPoint = new Vector2(sample.Location.X, sample.Location.Z),
                            rotationOffset = MathEx.ToEuler(sample.Rotation),
                        });
                    }

                    break;
                }
        }
    }

    private void SpreadPoisson(ObjectScatterPath scatterPath)
    {
        IReadOnlyList<Vector2> pathPoints = scatterPath.ComputedPoints;
        switch (scatterPath.distribution)
        {
            case DistributionMode.Inside:
                {
                    Vector2 dimensions = boundaries.Dimensions;
                    PointsSamplingData data = PoissonDiscSampling.GeneratePoints(radius, dimensions, PoissonAttempts);
                    foreach (Vector2 point in data.points)
                    {
                        Vector2 p = boundaries.CornersMidPoint + point - dimensions * 0.5f;
                        if (ObjectScatterHelper.ContainsPoint(pathPoints, p))
                        {
                            instances.Add(new PointScatter { pathPoint = p });
                        }
                    }

                    break;
                }

            case DistributionMode.AroundPoints:
                {
                    float width = scatterPath.width;
                    foreach (Vector3 node in scatterPath.Spline.Nodes)
                    {
                        PointsSamplingData data = PoissonDiscSampling.GeneratePoints(radius, new Vector2(width, width), PoissonAttempts);
                        foreach (Vector2 point in data.points)
                        {
                            instances.Add(new PointScatter
                            {
                                pathPoint = new Vector2(node.X + point.X - width * 0.5f, node.Z + point.Y - width * 0.5f),
                            });
                        }
                    }

                    break;
                }

            case DistributionMode.Alongside:
                // No Poisson positions along a path.
                break;
        }
    }
}
