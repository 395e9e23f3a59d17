/*
 * Checks how transforms relate local and world space, how Euler angles compose, and how child
 * paths are looked up. The parenting test puts one child through three SetParent calls in a row,
 * so each stage starts from the state the last one left. Vector results go through Near, since
 * rotation maths leaves rounding errors; the path test compares names exactly and builds its chain
 * from detached objects, without a host.
 */
using System.Numerics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.Tests.Objects;

public sealed class TransformTest
{
    /// <summary>
    /// The bound is on the distance between the points, not on each component; a NaN also fails, as
    /// NaN &lt; 1e-4 is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 2f)]
    [InlineData(30f, 45f, 60f, 0.5f)]
    public void Set_parent_keeping_world_position_under_a_rotated_and_scaled_parent(float rx, float ry, float rz, float scale)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.EulerAngles = new Vector3(rx, ry, rz);
        parent.Transform.LocalScale = new Vector3(scale);
        var child = new SceneObject("Child");
        child.Transform.Position = new Vector3(5, -1, 2);
        child.Transform.EulerAngles = new Vector3(0, 10, 0);
        // Taken before reparenting, as the reference for the later comparison.
        Vector3 forward = child.Transform.Forward;

        child.Transform.SetParent(parent.Transform, worldPositionStays: true);

        Near(new Vector3(5, -1, 2), child.Transform.Position);
        Near(forward, child.Transform.Forward);
        // World scale one under a parent scaled by 2 means the local scale became 0.5.
        Near(Vector3.One, child.Transform.LossyScale);
        Near(new Vector3(5, -1, 2), parent.Transform.TransformPoint(child.Transform.LocalPosition));
        Near(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(new Vector3(5, -1, 2)));

        // Without keeping, the local values stay and the world position moves with the new parent.
        child.Transform.SetParent(null, worldPositionStays: true);
        Vector3 local = child.Transform.LocalPosition;
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(local, child.Transform.LocalPosition);
        Near(parent.Transform.TransformPoint(local), child.Transform.Position);
    }

    [Fact]
    public void Euler_angles_turn_z_then_x_then_y()
    {
        // In the other order, Y would take forward to +X and X would leave it there.
        Quaternion q = MathEx.FromEuler(90, 90, 0);
        // X first takes forward to down, then Y leaves down alone.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q));
        Near(new Vector3(30, 40, 50), MathEx.ToEuler(MathEx.FromEuler(30, 40, 50)));
    }

    /// <summary>
    /// Lookup starts at the root's direct children, so the grandchild "Viewport" alone gives null.
    /// </summary>
    [Theory]
    [InlineData("Scroll View/Viewport/Contents/Source/Dropdown", "Dropdown")]
    [InlineData("Scroll View/Viewport", "Viewport")]
    [InlineData("Scroll View/Missing/Dropdown", null)]
    [InlineData("Viewport", null)]
    public void Find_follows_a_path_of_child_names(string path, string? expected)
    {
        SceneObject root = SceneObject.CreateDetached("Canvas");
        Transform parent = root.Transform;
        foreach (string name in new[] { "Scroll View", "Viewport", "Contents", "Source", "Dropdown" })
        {
            SceneObject o = SceneObject.CreateDetached(name);
            o.Transform.SetParent(parent, false);
            parent = o.Transform;
        }

        Assert.Equal(expected, root.Transform.Find(path)?.Name);
    }
}
