namespace Meadow.Platform.Singletons;

/// <summary>Lets the system clear a destroyed singleton's static instance.</summary>
internal interface IInstanceRelease
{
    void Release();
}
