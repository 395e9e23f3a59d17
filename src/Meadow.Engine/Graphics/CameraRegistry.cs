/*
 * Keeps the list behind Camera.Main and Camera.AllCameras, which Camera fills through Add in
 * OnEnabled and empties through Remove in OnDisabled, while FindMain and Sorted filter it again by
 * IsActiveAndEnabled.
 */
namespace Meadow.Engine.Graphics;

/// <summary>The enabled cameras of one player, in the order they were enabled.</summary>
internal sealed class CameraRegistry
{
    private readonly List<Camera> _cameras = [];

    public static CameraRegistry Create(Player player) => new();

    public void Add(Camera camera)
    {
        // A repeated Add changes nothing, so the camera keeps its place in the enable order.
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    public void Remove(Camera camera) => _cameras.Remove(camera);

    public Camera? FindMain()
    {
        foreach (Camera camera in _cameras)
        {
            if (camera.IsActiveAndEnabled && camera.Tag == Camera.MainCameraTag)
            {
                return camera;
            }
        }

        return null;
    }

    public Camera[] Sorted()
    {
        // The result is a new array, so callers can reorder it without touching the registry.
        var result = new List<Camera>(_cameras.Count);
        foreach (Camera camera in _cameras)
        {
            if (camera.IsActiveAndEnabled)
            {
                result.Add(camera);
            }
        }

        // Stable: equal depths keep enable order.
        return [.. result.OrderBy(c => c.Depth)];
    }
}
