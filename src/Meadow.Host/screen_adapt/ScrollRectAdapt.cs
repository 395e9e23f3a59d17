/*
 * Carries the two scroll direction switches between a config and a ScrollView. ApplyConfig writes
 * both and CopyProperty reads both, and neither does anything more when no ScrollView is found.
 */
using Meadow.Engine.UI;

namespace ScreenAdapt;

/// <summary>Adapts which directions a scroll view scrolls in.</summary>
public class ScrollRectAdapt : AdaptBase<ScrollRectConfig, ScrollView>
{
    protected override void ApplyConfig(ScrollRectConfig config)
    {
        base.ApplyConfig(config);
        if (TryComponent(out ScrollView scroll))
        {
            scroll.Vertical = config.vertical;
            scroll.Horizontal = config.horizontal;
        }
    }

    protected override void CopyProperty(ScrollRectConfig config)
    {
        if (TryComponent(out ScrollView scroll))
        {
            config.vertical = scroll.Vertical;
            config.horizontal = scroll.Horizontal;
        }
    }
}
