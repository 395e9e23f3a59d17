/*
 * Draws one quad for a sprite or a plain colour and offers the sprite's pixel size to layout
 * groups as its preferred size. The setters only store a value and mark the graphic dirty; the
 * geometry is worked out from the stored fields when OnPopulateMesh runs. That method fits the
 * rectangle to the sprite's aspect first, then trims it for a filled image, so the fill share is
 * taken of the fitted rectangle and not of the whole one.
 */
using System.Numerics;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.UI;

/// <summary>
/// Draws a sprite (or plain colour without one) over its rectangle. Filled images show <see cref="FillAmount"/>
/// (0 to 1) of it, horizontally from the left (origin 0) or right (origin 1), or vertically from the bottom or top.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    [Serialized]
    private Sprite? _sprite;
    [Serialized]
    private ImageType _type;
    [Serialized]
    private FillMethod _fillMethod;
    [Serialized]
    private int _fillOrigin;
    [Serialized]
    private float _fillAmount = 1f;
    [Serialized]
    private bool _preserveAspect;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value))
            {
                return;
            }

            _sprite = value;
            // Marks everything dirty, not just the vertices, because the texture and the preferred
            // sizes also come from the sprite.
            SetAllDirty();
        }
    }

    public ImageType Type
    {
        get => _type;
        set
        {
            _type = value;
            SetVerticesDirty();
        }
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set
        {
            _fillMethod = value;
            SetVerticesDirty();
        }
    }

    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set
        {
            _fillOrigin = value;
            SetVerticesDirty();
        }
    }

    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            // Clamping comes before the comparison, so setting 1.5 on an already full image counts
            // as no change and causes no rebuild.
            float v = Math.Clamp(value, 0f, 1f);
            if (v == _fillAmount)
            {
                return;
            }

            _fillAmount = v;
            SetVerticesDirty();
        }
    }

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set
        {
            _preserveAspect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// Null without a live sprite; OnPopulateMesh then falls back to the full 0 to 1 UV range.
    /// </summary>
    public override object? MainTexture => _sprite is { IsAlive: true } s ? s.Texture : null;

    public float MinWidth => 0f;

    public float PreferredWidth => _sprite is { IsAlive: true } s ? s.Rect.Width : 0f;

    /// <summary>
    /// Negative means no opinion, so LayoutUtility skips it and another element on the object can
    /// supply the value.
    /// </summary>
    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float PreferredHeight => _sprite is { IsAlive: true } s ? s.Rect.Height : 0f;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is { IsAlive: true } s && RectTransform is { } rt)
        {
            // Both anchors must meet in one point, so that SizeDelta is the whole size and not an
            // addition to a stretched span.
            rt.AnchorMax = rt.AnchorMin;
            rt.SizeDelta = new Vector2(s.Rect.Width, s.Rect.Height);
        }
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        mesh.Clear();
        if (RectTransform is not { } rt)
        {
            return;
        }

        Rect r = rt.Rect;
        Rect uv = _sprite is { IsAlive: true } s ? s.UvRect : new Rect(0f, 0f, 1f, 1f);
        if (_preserveAspect && _sprite is { IsAlive: true } sp && sp.Rect.Height > 0f && r.Height > 0f)
        {
            float spriteRatio = sp.Rect.Width / sp.Rect.Height;
            float rectRatio = r.Width / r.Height;
            if (spriteRatio > rectRatio)
            {
                // The sprite is relatively wider, so width is kept and height shrinks. A 200x100
                // sprite in a 100x100 rectangle gets height 50, and a pivot Y of 0.5 moves it up
                // by 25.
                float h = r.Width / spriteRatio;
                r = new Rect(r.X, r.Y + (r.Height - h) * rt.Pivot.Y, r.Width, h);
            }
            else
            {
                // The sprite is relatively narrower or equal, so height is kept; pivot X shares
                // out the spare width, with 0 leaving the image at the left edge.
                float w = r.Height * spriteRatio;
                r = new Rect(r.X + (r.Width - w) * rt.Pivot.X, r.Y, w, r.Height);
            }
        }

        if (_type == ImageType.Filled)
        {
            if (_fillAmount <= 0f)
            {
                // The mesh was cleared above, so an empty fill draws nothing.
                return;
            }

            float a = _fillAmount;
            if (_fillMethod == FillMethod.Horizontal)
            {
                if (_fillOrigin == 1)
                {
                    // Rectangle and UVs are cut by the same share, which crops the sprite instead
                    // of squeezing it. With width 200 and amount 0.25, the rightmost 50 units show
                    // the last quarter of the UV range.
                    r = Rect.MinMax(r.XMax - r.Width * a, r.YMin, r.XMax, r.YMax);
                    uv = Rect.MinMax(uv.XMax - uv.Width * a, uv.YMin, uv.XMax, uv.YMax);
                }
                else
                {
                    r = new Rect(r.X, r.Y, r.Width * a, r.Height);
                    uv = new Rect(uv.X, uv.Y, uv.Width * a, uv.Height);
                }
            }
            else if (_fillOrigin == 1)
            {
                r = Rect.MinMax(r.XMin, r.YMax - r.Height * a, r.XMax, r.YMax);
                uv = Rect.MinMax(uv.XMin, uv.YMax - uv.Height * a, uv.XMax, uv.YMax);
            }
            else
            {
                r = new Rect(r.X, r.Y, r.Width, r.Height * a);
                uv = new Rect(uv.X, uv.Y, uv.Width, uv.Height * a);
            }
        }

        AddQuad(mesh, r, uv, Color);
    }
}
