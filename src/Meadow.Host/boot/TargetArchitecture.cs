namespace Meadow.Host.Boot;

public enum TargetArchitecture
{
    ARMv7 = 0,
    ARM64 = 1,
    ARMv7_Arm64 = 2,
    X86 = 3,
    x86_64 = 4,
    All = 5,
}
