namespace Meadow.Host.Boot;

public enum PlatformType2
{
    Windows = 0,
    Android = 1,
    IOS = 2,
    Mac = 3,
}
