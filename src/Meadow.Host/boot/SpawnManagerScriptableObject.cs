using Meadow.Engine.Serialization;

namespace Meadow.Host.Boot;

/// <summary>
/// Build settings shipped among the built-in resources as "ResourcesPathSetting"; the package's remote root is
/// built from <see cref="environmentType"/>, <see cref="version"/> and <see cref="platformType"/>.
/// </summary>
public sealed class SpawnManagerScriptableObject : DataAsset
{
    public string version = string.Empty;
    public int resourcesVersion = 1;
    public int bundleVersionCode;
    public PlatformType2 platformType = PlatformType2.Windows;
    public EnvironmentType environmentType = EnvironmentType.test;
    public ChannelType channelType = ChannelType.official_meadow;
    public MinifyType minifyType = MinifyType.Debug;
    public SdkVersions minimumAPILevel = SdkVersions.AndroidApiLevel30;
    public SdkVersions targetAPILevel = SdkVersions.Automatic_highest;
    public TargetArchitecture targetArchitecture = TargetArchitecture.ARM64;
    public string remoteLoadPath;

    public SpawnManagerScriptableObject()
    {
        remoteLoadPath = NotUpdateData.HttpHost + environmentType + "/" + version + "/" + platformType;
    }
}
