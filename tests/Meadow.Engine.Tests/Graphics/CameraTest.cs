/*
 * Checks that a camera's projections agree with each other and with the matrices meant for
 * rendering, and how the main camera is chosen. Both tests start a headless host and set its
 * screen size first, because the expected pixel positions depend on it. Points go from world to
 * screen and back within a small tolerance, so no screen coordinates need to be known for the
 * rotated views.
 */
using System.Numerics;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.Tests.Graphics;

public sealed class CameraTest
{
    public static TheoryData<bool, float, float, float> Views => new()
    {
        { false, 0f, 0f, 0f },
        { false, 20f, -35f, 10f },
        { true, 0f, 0f, 0f },
        { true, -15f, 120f, 5f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_world_point_projected_to_the_screen_casts_back_through_itself(bool orthographic, float pitch, float yaw, float roll)
    {
        using var host = new HeadlessHost();
        host.Player.Screen.SetSize(800, 600);
        var obj = new SceneObject("cam");
        obj.Transform.Position = new Vector3(1, 2, -10);
        obj.Transform.Rotation = MathEx.FromEuler(pitch, yaw, roll);
        Camera camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        // The viewport starts a quarter of the way across the screen, so an offset applied in only
        // one direction would make the ray miss its point.
        camera.Rect = new Rect(0.25f, 0f, 0.75f, 1f);

        Vector3[] points =
        [
            obj.Transform.Position + obj.Transform.Forward * 7f,
            obj.Transform.Position + obj.Transform.Forward * 12f + obj.Transform.Right * 2f + obj.Transform.Up * 1.5f,
            obj.Transform.Position + obj.Transform.Forward * 3f - obj.Transform.Right * 0.5f - obj.Transform.Up * 0.7f,
        ];
        foreach (Vector3 world in points)
        {
            Vector3 screen = camera.WorldToScreenPoint(world);
            Meadow.Engine.Physics.Ray ray = camera.ScreenPointToRay(screen);
            Vector3 toPoint = world - ray.Origin;
            // Removing the part of toPoint that lies along the ray leaves the perpendicular miss
            // distance. This holds only if Direction has unit length.
            Vector3 off = toPoint - ray.Direction * Vector3.Dot(toPoint, ray.Direction);
            Assert.True(off.Length() < 1e-3f, $"ray misses {world} by {off.Length()}");
            Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0f);
            // The way back needs screen.Z, which carries the point's depth in front of the camera;
            // X and Y alone give only a ray.
            Assert.True((camera.ScreenToWorldPoint(screen) - world).Length() < 1e-3f);

            // The backend's matrices put the point where the CPU projection does.
            Vector4 clip = Vector4.Transform(new Vector4(world, 1f), camera.WorldToCameraMatrix * camera.ProjectionMatrix);
            Vector3 viewport = camera.WorldToViewportPoint(world);
            // Clip space runs from -1 to 1 and the viewport from 0 to 1, so a clip ratio of 0 must
            // land on 0.5.
            Assert.Equal(viewport.X, (clip.X / clip.W + 1f) * 0.5f, 3);
            Assert.Equal(viewport.Y, (clip.Y / clip.W + 1f) * 0.5f, 3);
        }

        // Depth is fed in as positive camera-space z. The near plane must map to -1 and the far
        // plane to 1, in both projection modes.
        foreach ((float depth, float ndc) in new[] { (camera.NearClipPlane, -1f), (camera.FarClipPlane, 1f) })
        {
            Vector4 clip = Vector4.Transform(new Vector4(0.1f, 0.2f, depth, 1f), camera.ProjectionMatrix);
            Assert.Equal(ndc, clip.Z / clip.W, 3);
        }
    }

    [Fact]
    public void Screen_origin_is_bottom_left_and_main_is_the_enabled_tagged_camera()
    {
        using var host = new HeadlessHost();
        host.Player.Screen.SetSize(640, 480);
        var other = new SceneObject("other");
        other.AddComponent<Camera>();
        var disabled = new SceneObject("disabled") { Tag = Camera.MainCameraTag };
        // This camera has the right tag and is created before the enabled one, so a lookup that
        // ignored Enabled could return it.
        disabled.AddComponent<Camera>().Enabled = false;
        var main = new SceneObject("main") { Tag = Camera.MainCameraTag };
        Camera camera = main.AddComponent<Camera>();

        Assert.Same(camera, Camera.Main);
        Vector3 above = camera.WorldToScreenPoint(new Vector3(0, 1, 5));
        Vector3 right = camera.WorldToScreenPoint(new Vector3(1, 0, 5));
        Assert.Equal(320f, camera.WorldToScreenPoint(new Vector3(0, 0, 5)).X, 3);
        Assert.True(above.Y > 240f);
        Assert.True(right.X > 320f);
        Assert.Equal(5f, above.Z, 4);

        main.SetActive(false);
        Assert.Null(Camera.Main);
    }
}
