/*
 * Moves one number, the orthographic size, between a config and a Camera. ApplyConfig writes it to
 * the camera and CopyProperty reads it back, and both leave everything unchanged when no camera is
 * found.
 */
using Meadow.Engine.Graphics;

namespace ScreenAdapt;

/// <summary>Adapts a camera's orthographic size.</summary>
public class CameraAdapt : AdaptBase<CameraAdaptConfig, Camera>
{
    protected override void ApplyConfig(CameraAdaptConfig config)
    {
        base.ApplyConfig(config);
        if (TryComponent(out Camera camera))
        {
            camera.OrthographicSize = config.orthographicSize;
        }
    }

    protected override void CopyProperty(CameraAdaptConfig config)
    {
        if (TryComponent(out Camera camera))
        {
            config.orthographicSize = camera.OrthographicSize;
        }
    }
}
