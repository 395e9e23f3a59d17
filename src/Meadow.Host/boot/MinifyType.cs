namespace Meadow.Host.Boot;

public enum MinifyType
{
    Debug = 0,
    Release = 1,
}
