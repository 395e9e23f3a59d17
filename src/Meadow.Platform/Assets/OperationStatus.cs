namespace Meadow.Platform.Assets;

/// <summary>Where an operation or a handle stands.</summary>
public enum OperationStatus
{
    None = 0,
    Processing = 1,
    Succeeded = 2,
    Failed = 3,
}
