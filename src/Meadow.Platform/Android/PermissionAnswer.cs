namespace Meadow.Platform.Android;

/// <summary>How the stand-in's user answers a runtime permission request.</summary>
public enum PermissionAnswer
{
    Deny = 0,
    Grant = 1,
    DenyAndDontAskAgain = 2,
}
