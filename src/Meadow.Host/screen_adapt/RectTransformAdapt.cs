/*
 * Moves a rectangle's geometry and active state between a config and the scene. ApplyConfig sets
 * the active flag when asked to, then hands the geometry to AniImp, which other code can also call
 * to place the rectangle without touching the flag. CopyProperty does the reverse capture.
 */
using System.Numerics;
using Meadow.Engine.UI;

namespace ScreenAdapt;

/// <summary>Adapts a UI rectangle's anchors, size, position, rotation, scale and pivot, and optionally its object's active flag.</summary>
public class RectTransformAdapt : AdaptBase<RectTransformAdaptConfig, RectTransform>
{
    /// <summary>The geometry part of <see cref="ApplyConfig"/>. Main thread.</summary>
    public void AniImp(RectTransformAdaptConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (!TryComponent(out RectTransform rect))
        {
            return;
        }

        rect.AnchorMin = config.anchorMin;
        rect.AnchorMax = config.anchorMax;
        rect.SizeDelta = config.sizeDelta;
        // The config keeps a Vector3 but the rectangle takes a Vector2, so (10, 20, 5) is applied
        // as (10, 20).
        rect.AnchoredPosition = new Vector2(config.anchoredPosition.X, config.anchoredPosition.Y);
        rect.LocalEulerAngles = config.localEulerAngles;
        rect.LocalScale = config.localScale;
        rect.Pivot = config.pivot;
    }

    protected override void ApplyConfig(RectTransformAdaptConfig config)
    {
        base.ApplyConfig(config);
        if (config.useIsActive)
        {
            SceneObject.SetActive(config.isActive);
        }

        AniImp(config);
    }

    protected override void CopyProperty(RectTransformAdaptConfig config)
    {
        // Recorded before the component check and whatever useIsActive says; that switch itself is
        // not changed, so a captured flag takes effect only where useIsActive is set.
        config.isActive = SceneObject.ActiveSelf;
        if (!TryComponent(out RectTransform rect))
        {
            return;
        }

        config.anchorMin = rect.AnchorMin;
        config.anchorMax = rect.AnchorMax;
        config.sizeDelta = rect.SizeDelta;
        // Z is filled with 0, since the rectangle has none to give.
        config.anchoredPosition = new Vector3(rect.AnchoredPosition, 0f);
        config.localEulerAngles = rect.LocalEulerAngles;
        config.localScale = rect.LocalScale;
        config.pivot = rect.Pivot;
    }
}
