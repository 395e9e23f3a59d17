/*
 * Moves local position, rotation, scale and the active flag between a config and an object.
 * ApplyConfig writes them, CopyProperty captures them, and OnAfterFrame repeats ApplyConfig while
 * the current config asks for it.
 */
using Meadow.Engine;

namespace ScreenAdapt;

/// <summary>Adapts a transform's local placement and its object's active flag; with updateApply it holds them every frame.</summary>
public class TransformAdapt : AdaptBase<TransformAdaptConfig, Transform>
{
    protected override void OnAfterFrame()
    {
        // A null CurrentConfig fails the pattern, so nothing is applied. Otherwise changes made to
        // these values during the frame are overwritten.
        if (CurrentConfig is { updateApply: true } config)
        {
            ApplyConfig(config);
        }
    }

    protected override void ApplyConfig(TransformAdaptConfig config)
    {
        base.ApplyConfig(config);
        // Set on each apply, with no switch to opt out, so a config left at its default false
        // deactivates the object.
        SceneObject.SetActive(config.isActive);
        if (TryComponent(out Transform transform))
        {
            transform.LocalPosition = config.localPosition;
            transform.LocalEulerAngles = config.localEulerAngles;
            transform.LocalScale = config.localScale;
        }
    }

    protected override void CopyProperty(TransformAdaptConfig config)
    {
        config.isActive = SceneObject.ActiveSelf;
        if (TryComponent(out Transform transform))
        {
            config.localPosition = transform.LocalPosition;
            config.localEulerAngles = transform.LocalEulerAngles;
            config.localScale = transform.LocalScale;
        }
    }
}
