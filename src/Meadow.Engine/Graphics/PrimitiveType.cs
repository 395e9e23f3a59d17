namespace Meadow.Engine.Graphics;

/// <summary>Built-in shapes of <see cref="PrimitiveMesh"/>.</summary>
public enum PrimitiveType
{
    Cube = 0,
    Sphere = 1,
    Plane = 2,
    Quad = 3,
    Cylinder = 4,
    Torus = 5,
}
