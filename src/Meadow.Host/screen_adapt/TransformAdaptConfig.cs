using System.Numerics;

namespace ScreenAdapt;

[Serializable]
public class TransformAdaptConfig
{
    /// <summary>Re-applies the config after every frame's updates.</summary>
    public bool updateApply;

    public bool isActive;

    public Vector3 localPosition;

    public Vector3 localEulerAngles;

    public Vector3 localScale;
}
