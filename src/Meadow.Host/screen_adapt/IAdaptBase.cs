namespace ScreenAdapt;

/// <summary>What the manager calls on an adapter when the screen turns. Main thread.</summary>
public interface IAdaptBase
{
    void OnChange();

    void OnLandscape();

    void OnPortrait();
}
