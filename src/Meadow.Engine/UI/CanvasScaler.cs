using System.Numerics;

namespace Meadow.Engine.UI;

/// <summary>
/// Sets the scale factor of the root canvas on its object once per frame, before layout, from the screen size
/// (see <see cref="ComputeScaleFactor"/>). Main thread only.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;

    /// <summary>The factor of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(800f, 600f);

    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, values between blend them.</summary>
    public float MatchWidthOrHeight { get; set; }

    public PhysicalUnit PhysicalUnit { get; set; } = PhysicalUnit.Points;

    /// <summary>Dots per inch assumed when the screen reports none.</summary>
    public float FallbackScreenDpi { get; set; } = 96f;

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The scale factor for a screen of <paramref name="screenSize"/> pixels at <paramref name="dpi"/>.</summary>
    public float ComputeScaleFactor(Vector2 screenSize, float dpi)
    {
        switch (ScaleMode)
        {
            case CanvasScaleMode.ScaleWithScreenSize:
                {
                    if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || screenSize.X <= 0f || screenSize.Y <= 0f)
                    {
                        return 1f;
                    }

                    float w = screenSize.X / ReferenceResolution.X;
                    float h = screenSize.Y / ReferenceResolution.Y;
                    return ScreenMatchMode switch
                    {
                        ScreenMatchMode.Expand => MathF.Min(w, h),
                        ScreenMatchMode.Shrink => MathF.Max(w, h),
                        _ => MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
                    };
                }

            case CanvasScaleMode.ConstantPhysicalSize:
                {
                    float current = dpi > 0f ? dpi : FallbackScreenDpi;
                    float unitsPerInch = PhysicalUnit switch
                    {
                        PhysicalUnit.Centimeters => 2.54f,
                        PhysicalUnit.Millimeters => 25.4f,
                        PhysicalUnit.Inches => 1f,
                        PhysicalUnit.Points => 72f,
                        _ => 6f,
                    };
                    return current / unitsPerInch;
                }

            default:
                return ScaleFactor;
        }
    }

    internal void Apply(ScreenInfo screen)
    {
        Canvas? canvas = SceneObject.GetComponent<Canvas>();
        if (canvas is null || !canvas.IsRootCanvas)
        {
            return;
        }

        canvas.ScaleFactor = ComputeScaleFactor(new Vector2(screen.Width, screen.Height), screen.Dpi);
        canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
    }
}
