using Meadow.Engine;
using Meadow.Host.Boot;
using Meadow.Platform.Windows;

namespace Meadow.Logic;

/// <summary>
/// The application's first view, carried by boot.prefab: opens the home window, reports "加载完成！" to the patch
/// window, hides the splash and then the patch window (the road is over; the home window is the view now). Stands in
/// for the application's own logic.
/// </summary>
public sealed class BootView : Behaviour
{
    public const string HomeWindowLocation = "Assets/_App/Prefabs/UI/UIHome.prefab";

    private bool _opened;

    public bool Opened => _opened;

    protected override void OnFirstFrame() => Open().Forget();

    private async Task Open()
    {
        Log.Info("BootView: opening the home window");
        await UIWindowManager.OpenWindowAsync<UIHomeWindow>(HomeWindowLocation);
        PatchEventDefine.PatchStatesChange.SendEventMessage("加载完成！");
        InitBootNative.Instance?.HideSplash();
        if (Player.Current.Scenes.FindFirst<PatchWindow>() is { } patchWindow)
        {
            patchWindow.SceneObject.SetActive(false);
        }

        _opened = true;
    }
}
