namespace ScreenAdapt;

[Serializable]
public class AnimatorAdaptConfig
{
    /// <summary>设置状态机参数: int|Blend|0</summary>
    public List<string>? animParams;

    /// <summary>The state to play; empty plays none.</summary>
    public string? animName;
}
