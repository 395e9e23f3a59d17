using System.Numerics;

namespace Meadow.Engine.UI;

/// <summary>A graphic under a screen point; results are ordered topmost first.</summary>
public readonly record struct RaycastResult(SceneObject Object, Graphic Graphic, int SortingOrder, Vector2 ScreenPosition)
{
    public bool IsValid => Object is not null;
}
