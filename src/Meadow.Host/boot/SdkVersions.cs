namespace Meadow.Host.Boot;

public enum SdkVersions
{
    Automatic_highest = 0,
    AndroidApiLevel22 = 22,
    AndroidApiLevel23 = 23,
    AndroidApiLevel24 = 24,
    AndroidApiLevel25 = 25,
    AndroidApiLevel26 = 26,
    AndroidApiLevel27 = 27,
    AndroidApiLevel28 = 28,
    AndroidApiLevel29 = 29,
    AndroidApiLevel30 = 30,
    AndroidApiLevel31 = 31,
    AndroidApiLevel32 = 32,
    AndroidApiLevel33 = 33,
    AndroidApiLevel34 = 34,
}
