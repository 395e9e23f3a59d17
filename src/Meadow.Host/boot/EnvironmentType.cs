namespace Meadow.Host.Boot;

public enum EnvironmentType
{
    test = 0,
    release = 1,
}
