/*
 * Carries two scaling values between a config and a CanvasScaler. ApplyConfig writes them to the
 * scaler and CopyProperty captures them from it; without a scaler neither copies anything. A value
 * added to one method must be added to the other, or a captured layout will not be restored in
 * full.
 */
using Meadow.Engine.UI;

namespace ScreenAdapt;

/// <summary>Adapts a canvas scaler's reference resolution and width-or-height match.</summary>
public class CanvasAdapt : AdaptBase<CanvasAdaptConfig, CanvasScaler>
{
    protected override void ApplyConfig(CanvasAdaptConfig config)
    {
        base.ApplyConfig(config);
        if (config is not null && TryComponent(out CanvasScaler scaler))
        {
            scaler.ReferenceResolution = config.referenceResolution;
            scaler.MatchWidthOrHeight = config.matchWidthOrHeight;
        }
    }

    protected override void CopyProperty(CanvasAdaptConfig config)
    {
        if (TryComponent(out CanvasScaler scaler))
        {
            config.matchWidthOrHeight = scaler.MatchWidthOrHeight;
            config.referenceResolution = scaler.ReferenceResolution;
        }
    }
}
