/*
 * Turns the 2D path points in the instances list into world transforms for their items, then
 * rebuilds the baked meshes from the result. UpdatePositions works in two passes: the first
 * switches all live items off and computes each transform, collecting the successes in a list; the
 * second activates those and feeds them to the baking methods. ValidatePositionBasedOnModifiers is
 * the exclusion test between drawing the offsets and projecting. The pass relies on the items
 * having been created or reassigned beforehand, since entries without a live object are skipped.
 */
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.Physics;

namespace ObjectScatter;

// Placement: the last step of a refresh. Every item gets its scale, rotation and position, is checked against the
// modifier paths and projected; only placed items are switched back on and handed to baking.
public partial class ObjectScatter
{
    /// <summary>
    /// Places every item: random then fixed offsets, exclusion by the modifier paths, projection by
    /// <see cref="projection"/>. Items that find no place stay inactive. Main thread.
    /// </summary>
    public void UpdatePositions()
    {
        // Switching everything off first means a later "continue" is enough to leave an item
        // hidden, and no item is active while the rays below are cast.
        foreach (PointScatter entry in instances)
        {
            if (EngineObject.Alive(entry.obj))
            {
                entry.obj!.SetActive(false);
            }
        }

        Vector3 pos = Transform.Position;
        Vector3 right = Transform.Right;
        Vector3 forward = Transform.Forward;
        Vector3 up = Transform.Up;
        var placed = new List<SceneObject>(instances.Count);
        for (int i = 0; i < instances.Count; i++)
        {
            PointScatter entry = instances[i];
            if (!EngineObject.Alive(entry.obj))
            {
                continue;
            }

            Transform t = entry.obj!.Transform;
            Vector3 scale = Vector3.One;
            Vector3 r = Vector3.Zero;
            Vector3 o = Vector3.Zero;
            // An unset range keeps the neutral value, so scale stays 1 rather than 0. The draws
            // come before any rejection, so an excluded item uses up as many random numbers as a
            // placed one.
            if (HasRange(randomScale))
            {
                scale = Draw(randomScale, _randomScaleSingle);
            }

            if (HasRange(randomRotation))
            {
                r = Draw(randomRotation, _randomRotationSingle);
            }

            if (HasRange(randomPosition))
            {
                o = Draw(randomPosition, _randomPositionSingle);
            }

            if (offsetRotation != Vector3.Zero)
            {
                r += offsetRotation;
            }

            if (offsetScale != Vector3.Zero)
            {
                // Added, not multiplied: a drawn scale of 0.8 with an offset of 0.5 gives 1.3.
                scale += offsetScale;
            }

            if (offsetPosition != Vector3.Zero)
            {
                o += offsetPosition;
            }

            t.LocalScale = scale;
            Vector3 e = entry.rotationOffset + r;
            // Grid projection keeps this local rotation; the collider and mesh cases replace it
            // with a world rotation built from the same angles.
            t.LocalEulerAngles = e;
            if (!ValidatePositionBasedOnModifiers(entry.pathPoint, o))
            {
                continue;
            }

            Vector3 onPlane = pos + entry.pathPoint.X * right + entry.pathPoint.Y * forward;
            // Inside the cases, "break" leads on to placed.Add, while "continue" moves to the next
            // item and leaves this one inactive.
            switch (projection)
            {
                case ProjectionMode.Grid:
                    t.Position = onPlane + o;
                    break;

                case ProjectionMode.Colliders:
                    {
                        // The ray starts on the scatter's plane without the offset, which is added
                        // to the hit point afterwards. Ignored layers are left out of the mask, so
                        // the ray goes through them, whereas a hit on an avoided layer rejects the
                        // item.
                        if (!PhysicsQuery.Raycast(onPlane, -up, out RaycastHit hit, float.PositiveInfinity, ~ignoreMask.Value)
                            || Utils.LayerMaskContains(hit, avoidMask))
                        {
                            continue;
                        }

                        // Steepness is measured from world up, not the scatter's up, and the limit
                        // itself is rejected: with slope 30, ground at exactly 30 degrees fails.
                        if (useSlope && MathEx.Angle(hit.Normal, Vector3.UnitY) >= slope)
                        {
                            continue;
                        }

                        t.Position = hit.Point + o;
                        t.Rotation = Compose(followCollisionNormals ? MathEx.FromToRotation(Vector3.UnitY, hit.Normal) : Quaternion.Identity, e);
                        break;
                    }

                case ProjectionMode.Mesh:
                    {
                        if (meshFilterToProject is not { IsAlive: true } filter || filter.SharedMesh is not { IsAlive: true } mesh || mesh.VertexCount == 0)
                        {
                            continue;
                        }

                        // Spreads the items evenly over the vertex order: 4 items on 100 vertices
                        // take 0, 25, 50 and 75. With more items than vertices, neighbours share
                        // one. The Min keeps float rounding from reaching past the last vertex.
                        int v = Math.Min((int)(i / (float)instances.Count * mesh.VertexCount), mesh.VertexCount - 1);
                        Vector3 vertex = filter.Transform.TransformPoint(mesh.VertexSpan[v]);
                        Vector3 normal = v < mesh.NormalSpan.Length ? mesh.NormalSpan[v] : Vector3.UnitY;
                        t.Rotation = Compose(followCollisionNormals ? MathEx.FromToRotation(Vector3.UnitY, normal) : Quaternion.Identity, e);
                        // Here the offset follows the item's own axes, unlike the other
                        // projections, so the rotation must be set first.
                        t.Position = vertex + o.X * t.Right + o.Y * t.Up + o.Z * t.Forward;
                        break;
                    }

                default:
                    continue;
            }

            placed.Add(entry.obj);
        }

        // Old merge entries have to go before items are added again. Renderers are restored before
        // the loop because AddBakedInstance switches them off anew; restoring later would draw
        // merged items twice.
        ResetBakedInstances();
        RestoreBakedRenderers();
        foreach (SceneObject item in placed)
        {
            item.SetActive(true);
            // Items without a mesh renderer or a live material stay out of the bake but are still
            // active.
            if (bakeToMesh && item.GetComponent<MeshRenderer>() is { SharedMaterial: { IsAlive: true } material })
            {
                AddBakedInstance(item, material);
            }
        }

        if (bakeToMesh)
        {
            CreateBakedInstances();
        }
        else
        {
            DestroyBakedInstances();
        }
    }

    /// <summary>
    /// False when a modifier path excludes the position <paramref name="point"/> (scatter-local x, z) moved by
    /// <paramref name="offset"/>: near its segments (along), near its points (around points) or inside its polygon.
    /// Main thread.
    /// </summary>
    public bool ValidatePositionBasedOnModifiers(Vector2 point, Vector3 offset)
    {
        foreach (ObjectScatterPath? modifier in modifierPaths)
        {
            if (modifier is null || !modifier.IsAlive)
            {
                continue;
            }

            // The tests below read ComputedPoints, so they are brought up to date first.
            modifier.ComputePoints();
            Vector3 w = Transform.TransformPoint(new Vector3(point.X, 0f, point.Y));
            // The offset is applied along world axes, and height is dropped for the two distance
            // tests.
            var moved = new Vector2(offset.X + w.X, offset.Z + w.Z);
            bool excluded = modifier.distribution switch
            {
                DistributionMode.Alongside => ObjectScatterHelper.IsCloseToASegment(
                    modifier.Transform, modifier.ComputedPoints, moved, modifier.width, modifier.loop, 0),
                DistributionMode.AroundPoints => ObjectScatterHelper.IsCloseToPoint(
                    modifier.Transform, modifier.ComputedPoints, moved, modifier.width),
                DistributionMode.Inside => ContainsLocal(modifier, w + offset),
                _ => false,
            };
            // One excluding path is enough; with no live modifiers every position passes.
            if (excluded)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Polygon points are in the modifier's local x and z, so the world position is converted
    /// before the test. The caller must have run ComputePoints.
    /// </summary>
    private static bool ContainsLocal(ObjectScatterPath modifier, Vector3 world)
    {
        Vector3 local = modifier.Transform.InverseTransformPoint(world);
        return ObjectScatterHelper.ContainsPoint(modifier.ComputedPoints, new Vector2(local.X, local.Z));
    }

    /// <summary>base, then about X, then Z, then Y, each a fixed axis of the previous frame (the right factor acts first).</summary>
    private static Quaternion Compose(Quaternion baseRotation, Vector3 e)
    {
        // The base comes last in effect, so with e = (0, 90, 0) the item first spins 90 degrees
        // about its own up axis and is then tilted onto the surface normal.
        Quaternion q = baseRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, e.X * MathEx.Deg2Rad);
        q *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, e.Z * MathEx.Deg2Rad);
        q *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, e.Y * MathEx.Deg2Rad);
        return Quaternion.Normalize(q);
    }

    /// <summary>
    /// All zeros means "not set"; equal but non-zero bounds still count as a range.
    /// </summary>
    private static bool HasRange(MinMaxVector3 range) => range.min != Vector3.Zero || range.max != Vector3.Zero;

    /// <summary>x, then y and z unless one value serves all three axes.</summary>
    private static Vector3 Draw(MinMaxVector3 range, bool single)
    {
        // With a single value only the X bounds matter, and one random number is used instead of
        // three.
        float x = EngineRandom.Range(range.min.X, range.max.X);
        if (single)
        {
            return new Vector3(x, x, x);
        }

        float y = EngineRandom.Range(range.min.Y, range.max.Y);
        float z = EngineRandom.Range(range.min.Z, range.max.Z);
        return new Vector3(x, y, z);
    }
}
