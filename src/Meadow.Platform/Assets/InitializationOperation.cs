/*
 * Adds only a constructor, callable just inside this assembly, to AsyncOperationBase.
 */
namespace Meadow.Platform.Assets;

/// <summary>A package initialisation.</summary>
public sealed class InitializationOperation : AsyncOperationBase
{
    internal InitializationOperation()
    {
    }
}
