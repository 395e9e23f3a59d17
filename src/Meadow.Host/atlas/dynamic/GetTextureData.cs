namespace Zandor;

/// <summary>One pending request for a texture of an atlas.</summary>
public sealed class GetTextureData
{
    public string name = string.Empty;

    public OnCallBackTexRect? callback;
}
