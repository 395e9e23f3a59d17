namespace ScreenAdapt;

/// <summary>Invokes the config's callback with its text on every turn.</summary>
public class CallbackAdapt : AdaptBase<CallbackAdaptConfig, CallbackAdapt>
{
    protected override void ApplyConfig(CallbackAdaptConfig config)
    {
        base.ApplyConfig(config);
        config.changeCallback?.Invoke(config.param ?? string.Empty);
    }
}
