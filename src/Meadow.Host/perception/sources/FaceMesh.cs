/*
 * Starts a routine on the first frame that opens the first listed camera, waits for real pictures
 * and then puts the camera texture on the raw image. The texture is kept in a field so that
 * OnDestroyed can stop and destroy it, even while the routine is still waiting.
 */
using System.Collections;
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Media;
using Meadow.Engine.UI;

namespace Tutorial;

/// <summary>A minimal camera preview without any graph: the first camera shown on a raw image. Main thread.</summary>
public sealed class FaceMesh : Behaviour
{
    [Serialized]
    private RawImage? _screen;

    [Serialized]
    private int _width = 640;

    [Serialized]
    private int _height = 480;

    [Serialized]
    private int _fps = 30;

    private CameraTexture? _webCamTexture;

    public RawImage? screen
    {
        get => _screen;
        set => _screen = value;
    }

    public int width
    {
        get => _width;
        set => _width = value;
    }

    public int height
    {
        get => _height;
        set => _height = value;
    }

    public int fps
    {
        get => _fps;
        set => _fps = value;
    }

    public CameraTexture? webCamTexture => _webCamTexture;

    protected override void OnFirstFrame() => StartRoutine(Run());

    protected override void OnDestroyed()
    {
        if (_webCamTexture is not null)
        {
            _webCamTexture.Stop();
            DestroyImmediate(_webCamTexture);
            _webCamTexture = null;
        }
    }

    private IEnumerator Run()
    {
        IReadOnlyList<CameraDevice> devices = CameraSystem.Of(Player!).Devices;
        if (devices.Count == 0)
        {
            // Thrown inside the routine, so the preview ends here with no camera texture created.
            throw new InvalidOperationException("Web Camera devices are not found");
        }

        _webCamTexture = new CameraTexture(devices[0].Name, _width, _height, _fps);
        _webCamTexture.Play();
        // Until the width exceeds PlaceholderSize the camera has no real picture yet, so the
        // routine checks again each frame.
        while (_webCamTexture.Width <= CameraTexture.PlaceholderSize)
        {
            yield return null;
        }

        if (_screen is not null)
        {
            if (_screen.Transform is RectTransform rect)
            {
                // Uses the requested size, 640 by 480 by default, not the size the camera reports.
                rect.SizeDelta = new Vector2(_width, _height);
            }

            _screen.Texture = _webCamTexture;
        }
    }
}
