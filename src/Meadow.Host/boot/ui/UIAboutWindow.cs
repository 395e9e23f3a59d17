/*
 * Fills a text element from a raw file that loads asynchronously: OnCreate finds the element,
 * starts the load and subscribes, Handle_Completed writes the text, and OnDestroy releases the
 * handle.
 */
using Meadow.Engine.UI;
using Meadow.Platform.Assets;
using Meadow.Platform.Windows;

namespace Meadow.Host.Boot;

/// <summary>The about window: shows the package's raw file "about"; the mask closes it.</summary>
[Window(100, false)]
public class UIAboutWindow : UIWindow
{
    private Text? _info;
    private RawFileHandle? _handle;

    public override void OnCreate()
    {
        GetComponentAt<Button>("mask")?.OnClick.AddListener(OnClickMaskBtn);
        _info = GetComponentAt<Text>("bg/info");
        _handle = AssetBundles.LoadRawFileAsync("about");
        _handle.Completed += Handle_Completed;
    }

    public override void OnRefresh()
    {
    }

    public override void OnUpdate()
    {
    }

    public override void OnDestroy() => _handle?.Release();

    private void Handle_Completed(RawFileHandle handle)
    {
        // _info is null when nothing was found at "bg/info"; the loaded text is then dropped.
        if (_info is not null)
        {
            _info.Content = handle.GetRawFileText() ?? string.Empty;
        }
    }

    private void OnClickMaskBtn() => UIWindowManager.CloseWindow<UIAboutWindow>();
}
