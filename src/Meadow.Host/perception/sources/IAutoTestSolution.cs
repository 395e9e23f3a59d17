namespace Meadow.Host.Perception;

/// <summary>
/// What the auto-test video source asks of the pose solution on its object at every clip end: re-arm the presence
/// vote, and take the new clip's size and texture on the screen.
/// </summary>
public interface IAutoTestSolution
{
    /// <summary>Sets every entry of the presence ring to true. Main thread.</summary>
    void ResetPresence();

    /// <summary>Re-runs the screen set-up for <paramref name="imageSource"/>. Main thread.</summary>
    void SetupScreen_ForAutoTest(ImageSource imageSource);
}
