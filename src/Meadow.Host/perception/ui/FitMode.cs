/*
 * Four fit choices with fixed numbers; Expand is the value of default(FitMode).
 */
namespace Meadow.Host.Perception;

public enum FitMode
{
    Expand = 0,
    Shrink = 1,
    FitWidth = 2,
    FitHeight = 3,
}
