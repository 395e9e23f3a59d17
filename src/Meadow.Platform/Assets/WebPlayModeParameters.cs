namespace Meadow.Platform.Assets;

/// <summary>Web play mode; initialisation with these parameters fails on this platform.</summary>
public sealed class WebPlayModeParameters : InitializeParameters
{
    public override PlayMode PlayMode => PlayMode.Web;
}
