using Meadow.Engine;

namespace ScreenAdapt;

/// <summary>
/// The engine component every adapter derives from. Its creation, first-frame, every-frame, after-frame and
/// destruction hooks are the engine's own (empty unless overridden, so the loop only calls the ones an adapter uses).
/// </summary>
public class AdaptBehaviour : Behaviour
{
    /// <summary>Applies the landscape configuration. Main thread.</summary>
    public virtual void ApplyLandscapeConfig()
    {
    }

    /// <summary>Applies the portrait configuration. Main thread.</summary>
    public virtual void ApplyPortraitConfig()
    {
    }
}
