using System.Numerics;

namespace Meadow.Platform.Splines;

/// <summary>
/// One point of a <see cref="Spline"/>: where it is, which way the curve runs there, and where along the curve it
/// lies. Positions and directions are in the spline object's local space.
/// </summary>
public readonly record struct SplineSample(Vector3 Location, Vector3 Tangent, Quaternion Rotation, float Parameter, float Distance);
