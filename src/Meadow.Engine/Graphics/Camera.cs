using System.Numerics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.Physics;

namespace Meadow.Engine.Graphics;

/// <summary>
/// A view into the scene. The camera looks along its transform's forward (+Z) with +Y up; its scale is ignored.
/// Screen coordinates are pixels with the origin at the bottom-left and y up, over the camera's
/// <see cref="PixelRect"/> (its normalised <see cref="Rect"/> of the target texture, or of the player's screen);
/// viewport coordinates run 0 to 1 over the same rectangle. The z of a screen or viewport point is the depth along
/// the camera's forward in world units. Cameras render in <see cref="Depth"/> order; <see cref="Main"/> is the first
/// enabled camera tagged "MainCamera". Main thread.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that makes a camera the main one.</summary>
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the view height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color ClearColor { get; set; } = new(0.1f, 0.1f, 0.12f, 1f);

    /// <summary>Render order: lower depth renders first.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The part of the target drawn to, normalised (0, 0, 1, 1 is all of it).</summary>
    public Rect Rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Where the camera draws; null for the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera" in the current player, or null.</summary>
    public static Camera? Main
    {
        get
        {
            Player? player = Player.CurrentOrNull;
            return player?.Services.Find<CameraRegistry>()?.FindMain();
        }
    }

    /// <summary>The enabled cameras of the current player in render order (depth, then enable order).</summary>
    public static Camera[] AllCameras
    {
        get
        {
            Player? player = Player.CurrentOrNull;
            return player?.Services.Find<CameraRegistry>()?.Sorted() ?? [];
        }
    }

    /// <summary>The drawn rectangle in pixels of the target.</summary>
    public Rect PixelRect
    {
        get
        {
            (int width, int height) = TargetSize();
            Rect r = Rect;
            float x0 = Math.Clamp(r.XMin, 0f, 1f) * width;
            float y0 = Math.Clamp(r.YMin, 0f, 1f) * height;
            float x1 = Math.Clamp(r.XMax, 0f, 1f) * width;
            float y1 = Math.Clamp(r.YMax, 0f, 1f) * height;
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>Width over height of <see cref="PixelRect"/>.</summary>
    public float Aspect
    {
        get
        {
            Rect p = PixelRect;
            return p.Height > 0f ? p.Width / p.Height : 1f;
        }
    }

    /// <summary>World to camera space (x right, y up, z forward), row-vector convention, ignoring scale.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>
    /// Camera space to clip space for the backend, row-vector convention: clip = (x, y, z, 1) * P, with x and y
    /// in [-w, w] and depth in [-w, w] from the near to the far plane (w = z for perspective, 1 for orthographic).
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane;
            float f = FarClipPlane;
            float depth = f - n;
            if (Orthographic)
            {
                float size = OrthographicSize;
                return new Matrix4x4(
                    1f / (size * Aspect), 0f, 0f, 0f,
                    0f, 1f / size, 0f, 0f,
                    0f, 0f, 2f / depth, 0f,
                    0f, 0f, -(f + n) / depth, 1f);
            }

            float k = 1f / TanHalfFov();
            return new Matrix4x4(
                k / Aspect, 0f, 0f, 0f,
                0f, k, 0f, 0f,
                0f, 0f, (f + n) / depth, 1f,
                0f, 0f, -2f * f * n / depth, 0f);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 p = Vector3.Transform(world, WorldToCameraMatrix);
        Vector2 ndc;
        if (Orthographic)
        {
            ndc = new Vector2(p.X / (OrthographicSize * Aspect), p.Y / OrthographicSize);
        }
        else
        {
            float t = TanHalfFov();
            float z = MathF.Abs(p.Z) < 1e-20f ? 1e-20f : p.Z;
            ndc = new Vector2(p.X / (z * t * Aspect), p.Y / (z * t));
        }

        return new Vector3((ndc.X + 1f) * 0.5f, (ndc.Y + 1f) * 0.5f, p.Z);
    }

    /// <summary>Pixels (origin bottom-left) and depth of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float ndcX = viewport.X * 2f - 1f;
        float ndcY = viewport.Y * 2f - 1f;
        float z = viewport.Z;
        Vector3 local;
        if (Orthographic)
        {
            local = new Vector3(ndcX * OrthographicSize * Aspect, ndcY * OrthographicSize, z);
        }
        else
        {
            float t = TanHalfFov();
            local = new Vector3(ndcX * t * Aspect * z, ndcY * t * z, z);
        }

        return Vector3.Transform(local, CameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        Rect p = PixelRect;
        return new Vector3(
            p.Width > 0f ? (screen.X - p.X) / p.Width : 0f,
            p.Height > 0f ? (screen.Y - p.Y) / p.Height : 0f,
            screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        Rect p = PixelRect;
        return new Vector3(p.X + viewport.X * p.Width, p.Y + viewport.Y * p.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, origin bottom-left; z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>The ray from the near plane through a viewport point (z ignored).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Vector3 near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane));
        if (Orthographic)
        {
            return new Ray(near, Transform.Forward);
        }

        Vector3 far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    protected override void OnEnabled() => Player?.Services.Get(CameraRegistry.Create).Add(this);

    protected override void OnDisabled() => Player?.Services.Find<CameraRegistry>()?.Remove(this);

    private float TanHalfFov() => MathF.Tan(Math.Clamp(FieldOfView, 1e-3f, 179f) * 0.5f * MathEx.Deg2Rad);

    private (int Width, int Height) TargetSize()
    {
        if (TargetTexture is { IsAlive: true } target)
        {
            return (target.Width, target.Height);
        }

        ScreenInfo? screen = (Player ?? Player.CurrentOrNull)?.Screen;
        return screen is null ? (1280, 720) : (screen.Width, screen.Height);
    }
}
