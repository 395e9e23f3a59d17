using System.Numerics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>
/// Draws annotation shapes into a layer's UI mesh. Results come in the graph's upright picture (0..1, y downward);
/// the layer lies over the screen and turns with it by <see cref="RotationAngle"/>, so each point is turned back
/// here to land upright on screen, and mirrored first when the screen shows the picture mirrored. Main thread,
/// inside a mesh rebuild.
/// </summary>
public readonly struct AnnotationMesh
{
    /// <summary>Point scale for the face's 468 points, which would otherwise cover the face.</summary>
    public const float DensePointScale = 0.3f;

    private readonly MeshBuilder _mesh;

    public AnnotationMesh(MeshBuilder mesh, Rect rect, int rotationAngle, bool isMirrored)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        _mesh = mesh;
        Rect = rect;
        RotationAngle = ((rotationAngle % 360) + 360) % 360;
        IsMirrored = isMirrored;
        bool turned = RotationAngle is 90 or 270;
        PictureSize = turned ? new Vector2(rect.Height, rect.Width) : new Vector2(rect.Width, rect.Height);
        LineWidth = MathF.Max(2f, MathF.Min(rect.Width, rect.Height) / 160f);
    }

    /// <summary>The layer's rectangle, local space, y up.</summary>
    public Rect Rect { get; }

    public int RotationAngle { get; }

    public bool IsMirrored { get; }

    /// <summary>The picture's size as it appears on screen, in local units (width and height swap at 90 and 270).</summary>
    public Vector2 PictureSize { get; }

    /// <summary>Width of lines; points are squares twice as wide.</summary>
    public float LineWidth { get; }

    public MeshBuilder Builder => _mesh;

    /// <summary>The local position of picture point (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public Vector2 ToLocal(float x, float y)
    {
        if (IsMirrored)
        {
            x = 1f - x;
        }

        var upright = new Vector2((x - 0.5f) * PictureSize.X, (0.5f - y) * PictureSize.Y);
        Vector2 local = RotationAngle switch
        {
            90 => new Vector2(upright.Y, -upright.X),
            180 => -upright,
            270 => new Vector2(-upright.Y, upright.X),
            _ => upright,
        };
        return Rect.Center + local;
    }

    /// <summary>A line of <see cref="LineWidth"/> between two local points, one quad.</summary>
    public void AddLine(Vector2 a, Vector2 b, Color32 color)
    {
        Vector2 along = b - a;
        float length = along.Length();
        if (length < 1e-4f)
        {
            return;
        }

        Vector2 side = new Vector2(-along.Y, along.X) * (LineWidth / 2f / length);
        AddQuad(a - side, a + side, b + side, b - side, color);
    }

    /// <summary>A square point centred on a local point, <paramref name="scale"/> × two line widths wide.</summary>
    public void AddPoint(Vector2 centre, Color32 color, float scale = 1f)
    {
        float h = LineWidth * scale;
        AddQuad(centre + new Vector2(-h, -h), centre + new Vector2(-h, h), centre + new Vector2(h, h), centre + new Vector2(h, -h), color);
    }

    /// <summary>The outline of a detection's box (four lines, the corners closed) and a point at each of its keypoints.</summary>
    public void AddBox(Detection detection, Color32 color)
    {
        ArgumentNullException.ThrowIfNull(detection);
        AddOutline(
            ToLocal(detection.XMin, detection.YMin),
            ToLocal(detection.XMin + detection.Width, detection.YMin),
            ToLocal(detection.XMin + detection.Width, detection.YMin + detection.Height),
            ToLocal(detection.XMin, detection.YMin + detection.Height),
            color);
        foreach (System.Numerics.Vector2 keypoint in detection.RelativeKeypoints)
        {
            AddPoint(ToLocal(keypoint.X, keypoint.Y), color);
        }
    }

    /// <summary>The outline of a rectangle turned by its rotation (radians, clockwise on the picture) about its centre.</summary>
    public void AddRect(NormalizedRect rect, Color32 color)
    {
        ArgumentNullException.ThrowIfNull(rect);

        // Turned in picture units so that a non-square picture does not shear it.
        float w = PictureSize.X;
        float h = PictureSize.Y;
        if (w <= 0f || h <= 0f)
        {
            return;
        }

        float cos = MathF.Cos(rect.Rotation);
        float sin = MathF.Sin(rect.Rotation);
        float hx = rect.Width * w / 2f;
        float hy = rect.Height * h / 2f;
        Span<Vector2> corners = stackalloc Vector2[4];
        ReadOnlySpan<(float X, float Y)> signs = [(-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f)];
        for (int i = 0; i < 4; i++)
        {
            float dx = signs[i].X * hx;
            float dy = signs[i].Y * hy;
            float px = (rect.XCenter * w) + (cos * dx) - (sin * dy);
            float py = (rect.YCenter * h) + (sin * dx) + (cos * dy);
            corners[i] = ToLocal(px / w, py / h);
        }

        AddOutline(corners[0], corners[1], corners[2], corners[3], color);
    }

    /// <summary>
    /// Connections first, then points <paramref name="firstPoint"/> onward over them; connections naming a missing
    /// landmark are skipped. Dense sets (faces) pass a <paramref name="pointScale"/> below 1.
    /// </summary>
    public void AddLandmarks(NormalizedLandmarkList landmarks, ReadOnlySpan<(int From, int To)> connections, Color32 pointColor, Color32 lineColor, int firstPoint = 0, int pointCount = int.MaxValue, float pointScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(landmarks);
        List<NormalizedLandmark> points = landmarks.Landmark;
        foreach ((int from, int to) in connections)
        {
            if ((uint)from < (uint)points.Count && (uint)to < (uint)points.Count)
            {
                AddLine(ToLocal(points[from].X, points[from].Y), ToLocal(points[to].X, points[to].Y), lineColor);
            }
        }

        int end = (int)Math.Min((long)firstPoint + pointCount, points.Count);
        for (int i = Math.Max(0, firstPoint); i < end; i++)
        {
            AddPoint(ToLocal(points[i].X, points[i].Y), pointColor, pointScale);
        }
    }

    /// <summary>One quad showing a whole picture-sized texture whose rows run bottom-up (v = 1 at the picture's top).</summary>
    public void AddPicture(Color32 color)
    {
        _mesh.AddQuad(
            UIVertex.Create(new Vector3(ToLocal(0f, 1f), 0f), color, new Vector2(0f, 0f)),
            UIVertex.Create(new Vector3(ToLocal(0f, 0f), 0f), color, new Vector2(0f, 1f)),
            UIVertex.Create(new Vector3(ToLocal(1f, 0f), 0f), color, new Vector2(1f, 1f)),
            UIVertex.Create(new Vector3(ToLocal(1f, 1f), 0f), color, new Vector2(1f, 0f)));
    }

    private void AddOutline(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color32 color)
    {
        AddEdge(a, b, color);
        AddEdge(b, c, color);
        AddEdge(c, d, color);
        AddEdge(d, a, color);
    }

    // An edge stretched by half a line width at both ends, so neighbouring edges meet without a notch.
    private void AddEdge(Vector2 a, Vector2 b, Color32 color)
    {
        Vector2 along = b - a;
        float length = along.Length();
        if (length < 1e-4f)
        {
            return;
        }

        Vector2 grow = along * (LineWidth / 2f / length);
        AddLine(a - grow, b + grow, color);
    }

    private void AddQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color32 color)
    {
        var uv = Vector2.Zero;
        _mesh.AddQuad(
            UIVertex.Create(new Vector3(a, 0f), color, uv),
            UIVertex.Create(new Vector3(b, 0f), color, uv),
            UIVertex.Create(new Vector3(c, 0f), color, uv),
            UIVertex.Create(new Vector3(d, 0f), color, uv));
    }
}
