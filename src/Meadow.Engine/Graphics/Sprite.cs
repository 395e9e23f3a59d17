using System.Numerics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.Graphics;

/// <summary>
/// A rectangle of a texture drawn as a 2D image: rect in texture pixels (origin bottom-left), pivot, pixels per
/// world unit and a nine-slice border (left, bottom, right, top in pixels). Plain data; any thread.
/// </summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 normalizedPivot, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture;
        Rect = rect;
        NormalizedPivot = normalizedPivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public Texture2D Texture { get; }

    /// <summary>The sprite's pixels on <see cref="Texture"/>.</summary>
    public Rect Rect { get; }

    /// <summary>Same as <see cref="Rect"/>: sprites are never trimmed or packed further.</summary>
    public Rect TextureRect => Rect;

    /// <summary>Pivot as a fraction of the rect, (0, 0) bottom-left.</summary>
    public Vector2 NormalizedPivot { get; }

    /// <summary>Pivot in pixels from the rect's bottom-left corner.</summary>
    public Vector2 Pivot => new(NormalizedPivot.X * Rect.Width, NormalizedPivot.Y * Rect.Height);

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice border in pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Border { get; }

    /// <summary>The rect in normalised texture coordinates (bottom-left and top-right).</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>Local bounds in world units around the pivot.</summary>
    public Bounds Bounds
    {
        get
        {
            Vector2 size = Rect.Size / PixelsPerUnit;
            Vector2 center = (new Vector2(0.5f, 0.5f) - NormalizedPivot) * size;
            return new Bounds(new Vector3(center, 0f), new Vector3(size, 0f));
        }
    }

    /// <summary>Makes a sprite over <paramref name="rect"/> of <paramref name="texture"/>; the rect must lie inside it.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0f || rect.Height <= 0f || rect.X < 0f || rect.Y < 0f || rect.XMax > texture.Width || rect.YMax > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rect {rect} lies outside the {texture.Width}x{texture.Height} texture.");
        }

        if (!(pixelsPerUnit > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");
        }

        return new Sprite(texture, rect, pivot, pixelsPerUnit, border) { Name = texture.Name };
    }

    /// <summary>A separate sprite object over the same texture and rect.</summary>
    public Sprite Clone() => new(Texture, Rect, NormalizedPivot, PixelsPerUnit, Border) { Name = Name };

    /// <summary>A sprite over the whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture2D texture) =>
        Create(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
}
