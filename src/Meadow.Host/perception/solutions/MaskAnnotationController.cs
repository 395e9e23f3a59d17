using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>
/// A layer that paints a float mask into its own RGBA screen texture, the foreground tinted and the rest clear,
/// and shows that texture over the picture. The mask's rows run top-down; the texture's bottom-up. Main thread,
/// except <see cref="AnnotationController{T}.DrawLater"/>.
/// </summary>
public sealed class MaskAnnotationController : AnnotationController<ImageFrame>
{
    public Texture2D? screenTexture { get; private set; }

    public override object? MainTexture => screenTexture is { IsAlive: true } t ? t : null;

    /// <summary>Makes the mask screen of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void InitScreen(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (screenTexture is not null)
        {
            DestroyImmediate(screenTexture);
        }

        screenTexture = new Texture2D(width, height, TextureFormat.RGBA32) { Name = "MaskScreen" };
        SetMaterialDirty();
        SetVerticesDirty();
    }

    protected override void OnDraw(ImageFrame? value)
    {
        Texture2D? texture = screenTexture;
        if (texture is null)
        {
            return;
        }

        Span<byte> pixels = texture.GetRawData();
        pixels.Clear();
        if (value is { Format: ImageFormat.Vec32F1 })
        {
            ReadOnlySpan<float> mask = value.FloatData;
            for (int y = 0; y < texture.Height; y++)
            {
                int my = Math.Min(value.Height - 1, y * value.Height / texture.Height);
                int row = (texture.Height - 1 - y) * texture.Width * 4;
                for (int x = 0; x < texture.Width; x++)
                {
                    int mx = Math.Min(value.Width - 1, x * value.Width / texture.Width);
                    float m = Math.Clamp(mask[(my * value.Width) + mx], 0f, 1f);
                    int i = row + (x * 4);
                    pixels[i] = 0;
                    pixels[i + 1] = 120;
                    pixels[i + 2] = 255;
                    pixels[i + 3] = (byte)(m * 160f);
                }
            }
        }

        texture.Apply();
    }

    protected override void PopulateAnnotation(AnnotationMesh mesh, ImageFrame value)
    {
        if (screenTexture is not null)
        {
            mesh.AddPicture(new Color32(255, 255, 255, 255));
        }
    }

    protected override void OnDestroyed()
    {
        if (screenTexture is not null)
        {
            DestroyImmediate(screenTexture);
            screenTexture = null;
        }

        base.OnDestroyed();
    }
}
