/*
 * Shows an image source's picture on a raw-image element whose size, rotation and uv rectangle
 * follow that source. Initialize stores the source that ResetUvRect and ReadSync consult later,
 * then puts the source's own texture on the element. ReadSync shows one given frame, and when the
 * texture on display can't take a straight copy it swaps in a texture owned by this component.
 * Without a raw image, resizing, uv changes and texture assignments are silently skipped.
 */
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.Media;
using Meadow.Engine.UI;

namespace Meadow.Host.Perception;

/// <summary>
/// The raw-image element behind the annotations: sized and rotated for the source, mirrored by its uv rectangle,
/// and in the synchronous modes showing exactly the frame whose results are drawn. Main thread.
/// </summary>
public sealed class Screen : Behaviour
{
    public const string VerticalFlipTrace = "_imageSource.isVerticallyFlipped";

    [Serialized]
    private RawImage? _screen;

    private ImageSource? _imageSource;
    private Texture2D? _ownTexture;

    public RawImage? rawImage
    {
        // Looked up once and then cached; a lookup that finds nothing is repeated on the next
        // access.
        get => _screen ??= GetComponent<RawImage>();
        set => _screen = value;
    }

    public Texture? texture
    {
        get => rawImage?.Texture;
        set
        {
            if (rawImage is { } image)
            {
                image.Texture = value;
            }
        }
    }

    public ImageSource? imageSource => _imageSource;

    public void Initialize(ImageSource imageSource)
    {
        ArgumentNullException.ThrowIfNull(imageSource);
        _imageSource = imageSource;
        if (imageSource is WebCamSource)
        {
            Resize(imageSource.textureWidthShow, imageSource.textureHeightShow);
        }
        else
        {
            Resize(imageSource.textureWidth, imageSource.textureHeight);
        }

        // The element turns opposite to the source's rotation: 90 gives 270, and the modulo brings
        // 360 back to 0 for an upright source.
        Rotate((360 - imageSource.rotation) % 360);
        ResetUvRect(RunningMode.Async);
        texture = imageSource is WebCamSource ? imageSource.GetCurrentWebCamTexture() : imageSource.GetCurrentTexture();
    }

    public void Resize(int width, int height)
    {
        if (rawImage?.SceneObject.Transform is RectTransform rect)
        {
            rect.SizeDelta = new Vector2(width, height);
        }
    }

    public void Rotate(int angle) => (rawImage?.SceneObject.Transform ?? Transform).LocalEulerAngles = new Vector3(0, 0, angle);

    public void ResetUvRect(RunningMode runningMode)
    {
        var rect = new Rect(0, 0, 1, 1);
        if (_imageSource is { } source)
        {
            // Only Async applies the source's vertical flip: (0, 0, 1, 1) becomes (0, 1, 1, -1).
            if (runningMode == RunningMode.Async && source.isVerticallyFlipped)
            {
                (Player?.Logger ?? Logger.Global).Info(VerticalFlipTrace, this);
                rect = FlipVertically(rect);
            }

            if (source.isFrontFacing)
            {
                // At 90 or 270 the element lies on its side, so a left-right mirror on screen is a
                // flip along v. Following the flip above, it cancels out to (0, 0, 1, 1).
                rect = source.rotation is 0 or 180 ? FlipHorizontally(rect) : FlipVertically(rect);
            }
        }

        if (rawImage is { } image)
        {
            image.UvRect = rect;
        }
    }

    /// <summary>Shows <paramref name="textureFrame"/>: a camera picture only gets its uv rectangle; other textures get the frame's pixels.</summary>
    public void ReadSync(TextureFrame textureFrame)
    {
        ArgumentNullException.ThrowIfNull(textureFrame);
        switch (texture)
        {
            case CameraTexture:
                ResetUvRect(RunningMode.Sync);
                return;
            // The texture made below lands here on later calls when its size equals the frame's,
            // so nothing new is allocated.
            case Texture2D shown when shown.Width == textureFrame.width && shown.Height == textureFrame.height:
                textureFrame.CopyTexture(shown);
                return;
            default:
                // The source's size wins over the frame's, which serves only before Initialize;
                // the conversion below bridges any difference.
                int w = _imageSource?.textureWidth ?? textureFrame.width;
                int h = _imageSource?.textureHeight ?? textureFrame.height;
                // Only a texture created here is destroyed; those supplied by the source are left
                // alone.
                if (_ownTexture is not null)
                {
                    DestroyImmediate(_ownTexture);
                }

                _ownTexture = new Texture2D(w, h, TextureFormat.RGBA32, mipChain: false) { Name = "ScreenTexture" };
                texture = _ownTexture;
                ResetUvRect(RunningMode.Sync);
                textureFrame.ConvertTexture(_ownTexture);
                return;
        }
    }

    protected override void OnDestroyed()
    {
        if (_ownTexture is not null)
        {
            DestroyImmediate(_ownTexture);
            _ownTexture = null;
        }
    }

    /// <summary>
    /// Moves the origin to the opposite edge and negates the extent, so applying it twice restores
    /// the rectangle.
    /// </summary>
    private static Rect FlipVertically(Rect r) => new(r.X, 1 - r.Y, r.Width, -r.Height);

    private static Rect FlipHorizontally(Rect r) => new(1 - r.X, r.Y, -r.Width, r.Height);
}
