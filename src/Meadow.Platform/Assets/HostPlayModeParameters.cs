namespace Meadow.Platform.Assets;

/// <summary>Host: a remote server, the local download cache and the built-in copy, through the three host services.</summary>
public sealed class HostPlayModeParameters : InitializeParameters
{
    public override PlayMode PlayMode => PlayMode.Host;

    public IDecryptionServices? DecryptionServices { get; set; }

    /// <summary>Which bundles the built-in copy holds; null means none.</summary>
    public IBuildinQueryServices? BuildinQueryServices { get; set; }

    public IRemoteServices? RemoteServices { get; set; }
}
