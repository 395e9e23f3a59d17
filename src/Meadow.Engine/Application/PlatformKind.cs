/*
 * Names the platforms; ApplicationInfo.IsMobile counts only Android and IPhonePlayer as mobile.
 */
namespace Meadow.Engine;

public enum PlatformKind
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
    Editor,
}
