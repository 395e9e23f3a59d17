namespace Meadow.Engine.UI;

/// <summary>How a <see cref="ContentSizeFitter"/> sizes one axis.</summary>
public enum ContentFit
{
    Unconstrained,
    MinSize,
    PreferredSize,
}
