using System.Numerics;
using Meadow.Engine;

namespace ObjectScatter;

/// <summary>One scatter position and the item standing on it.</summary>
public struct PointScatter : IInstanceCopy
{
    /// <summary>Position in the scatter's local x-z plane (y is local z).</summary>
    public Vector2 pathPoint;

    /// <summary>Euler angles in degrees the item starts from (the path's direction for an even spread along it).</summary>
    public Vector3 rotationOffset;

    /// <summary>Kept with the entry; every generator leaves it zero.</summary>
    public Vector3 rotationAngle;

    /// <summary>Kept with the entry; every generator leaves it zero.</summary>
    public Vector3 scale;

    /// <summary>The item's object, or null before one is made.</summary>
    public SceneObject? obj;

    /// <summary>In a copied scatter the entry points at the copy of its item.</summary>
    public readonly object CopyForInstance(Func<object?, object?> remap)
    {
        PointScatter copy = this;
        copy.obj = (SceneObject?)remap(obj);
        return copy;
    }
}
