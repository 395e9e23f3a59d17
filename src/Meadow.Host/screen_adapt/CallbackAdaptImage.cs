using Meadow.Engine.UI;
using ScreenAdapt;

/// <summary>Sets <see cref="target"/>'s sprite, then invokes the config's callback with its text.</summary>
public class CallbackAdaptImage : AdaptBase<CallbackAdaptImageConfig, CallbackAdaptImage>
{
    public Image? target;

    protected override void ApplyConfig(CallbackAdaptImageConfig config)
    {
        base.ApplyConfig(config);
        if (target is { IsAlive: true })
        {
            target.Sprite = config.sprite;
        }

        config.changeCallback?.Invoke(config.param ?? string.Empty);
    }
}
