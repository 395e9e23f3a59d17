using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Physics;

namespace Meadow.Host.Fsm.Demos;

/// <summary>Finds the component of type <typeparamref name="T"/> under a screen point by casting a ray from the main camera. Main thread.</summary>
internal static class TilePicking
{
    /// <summary>Null without a main camera, when the ray hits nothing, or when the object hit has no <typeparamref name="T"/>.</summary>
    public static T? TileUnderPointer<T>(Vector2 screenPoint)
        where T : Component
    {
        Camera? camera = Camera.Main;
        if (camera is null)
        {
            return null;
        }

        Ray ray = camera.ScreenPointToRay(screenPoint);
        return PhysicsQuery.Raycast(ray, out RaycastHit hit) ? hit.Collider?.GetComponent<T>() : null;
    }
}
