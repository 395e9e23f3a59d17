/*
 * Keeps a local position, rotation and scale and derives the world-space values on demand by
 * walking up the parent chain; no matrix is cached, so a moved parent shows in its descendants at
 * the next read. World setters convert back through the parent into the local fields. The
 * hierarchy is a two-way link, `_parent` on the child and `_children` on the parent, and both
 * sides must change together. Objects without a parent are ordered by their scene's root list
 * instead. SetParent is the full route, covering scene membership, world pose and activation,
 * while the internal helpers at the end touch only links or local values.
 */
using System.Numerics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the object's place in the
/// hierarchy. Matrices follow System.Numerics' row-vector convention: a point p maps to world space as
/// <c>Vector3.Transform(p, LocalToWorldMatrix)</c>, and <c>LocalToWorld = S * R * T * parent.LocalToWorld</c>.
/// Forward is +Z, up is +Y, right is +X. Euler angles follow <see cref="MathEx.FromEuler(Vector3)"/>.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int ChildCount => _children.Count;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalizing keeps the stored rotation at unit length, which the matrix and direction
        // code relies on; a zero quaternion cannot be normalized and must not be passed.
        set => _localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => _localRotation = MathEx.FromEuler(value);
    }

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorldMatrix);
        // Only the local value is stored. Under a parent at (10, 0, 0) with scale 2, setting a
        // world position of (12, 0, 0) stores (1, 0, 0).
        set => _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // Concatenate applies its first argument first, so this is the local rotation followed by
        // the parent's. The setter undoes it by following the world value with the parent's
        // inverse.
        get => _parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, _parent.Rotation);
        set => _localRotation = _parent is null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation)));
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.FromEuler(value);
    }

    /// <summary>World scale, exact without skew and approximate under rotated non-uniform parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorldMatrix => _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;

    /// <summary>
    /// A matrix with a zero scale on some axis has no inverse; identity is returned then, so
    /// InverseTransformPoint hands back its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathEx.LookRotation(value);
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);

    /// <summary>
    /// Uses the rotation alone, so length is kept; TransformVector goes through the matrix and
    /// therefore also applies scale, though not translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// A local delta is rotated but not scaled: (0, 0, 3) moves three world units along Forward
    /// whatever the object's scale.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>
    /// The new rotation comes first in the concatenation, so it turns about the object's own axes
    /// rather than the parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Concatenate(MathEx.FromEuler(eulerDegrees), _localRotation);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp) => Rotation = MathEx.LookRotation(worldTarget - Position, worldUp);

    public Transform GetChild(int index)
    {
        // The unsigned cast rejects negative indices in the same comparison, since -1 becomes a
        // very large number.
        if ((uint)index >= (uint)_children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{Name} has {_children.Count} children.");
        }

        return _children[index];
    }

    /// <summary>
    /// Position among the parent's children, or in the scene's root list when there is no parent; 0
    /// when the object is in no scene.
    /// </summary>
    public int GetSiblingIndex() => _parent is not null
        ? _parent._children.IndexOf(this)
        : SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }

        List<Transform> list = _parent._children;
        list.Remove(this);
        // The clamp reads Count after the removal, so the index is the final position and
        // int.MaxValue means last. Moving A to 2 in [A, B, C] leaves [B, C], then gives [B, C, A].
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// The walk starts at this transform, so it counts as its own child; SetParent relies on that
    /// to refuse parenting to itself. A null ancestor gives false.
    /// </summary>
    public bool IsChildOf(Transform? ancestor)
    {
        for (Transform? t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("Viewport/Contents/Source"); null when absent.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform? current = this;
        foreach (string part in path.Split('/'))
        {
            // Empty parts are skipped, so "/A//B" equals "A/B" and an empty path returns this
            // transform.
            if (part.Length == 0)
            {
                continue;
            }

            Transform? next = null;
            foreach (Transform child in current._children)
            {
                if (child.Name == part)
                {
                    next = child;
                    // The first child with the name wins and the search never backtracks, so a
                    // path that exists only under a later namesake is not found.
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: the scene root).</summary>
    /// <param name="worldPositionStays">Keep the world position, rotation and scale (as closely as the new parent allows).</param>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent))
        {
            return;
        }

        // Checked before anything changes, so a refused call leaves the hierarchy intact. A cycle
        // would make Root and the world getters walk up forever.
        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent {Name} under its own descendant {parent.Name}.");
        }

        // Read before relinking, because these getters go through `_parent` and would give
        // different values afterwards.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        Scene? oldScene = SceneObject.Scene;

        if (_parent is not null)
        {
            _parent._children.Remove(this);
        }
        else
        {
            oldScene?.RemoveRoot(SceneObject);
        }

        _parent = parent;
        Scene? newScene;
        if (parent is not null)
        {
            parent._children.Add(this);
            newScene = parent.SceneObject.Scene;
        }
        else
        {
            // An unparented object stays in its scene; one without a scene joins the player's
            // active scene, or none when there is no player.
            newScene = oldScene ?? SceneObject.Player?.Scenes.ActiveScene;
            newScene?.AddRoot(SceneObject);
        }

        if (!ReferenceEquals(oldScene, newScene))
        {
            SceneObject.SetSceneRecursive(newScene);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            // Scale is restored per axis: world scale 2 under a parent of scale 4 becomes 0.5.
            _localScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
        }

        SceneObject.ApplyActivationChange(wasActive);
    }

    /// <summary>
    /// Unlinks from the parent only; children stay attached, and neither the scene's root list nor
    /// the activation state is updated.
    /// </summary>
    internal void DetachFromParentForTeardown()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
    }

    /// <summary>
    /// Links without checks or world-pose correction. The child must not already be in another
    /// parent's list, and its local values now count relative to this transform.
    /// </summary>
    internal void AddChildDirect(Transform child)
    {
        child._parent = this;
        _children.Add(child);
    }

    /// <summary>
    /// A parent scale of practically zero cannot be divided out, so the world scale is kept instead
    /// of producing infinity or NaN.
    /// </summary>
    private static float Divide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
