/*
 * Shows a version label and opens UIAboutWindow from a button. OnCreate looks up the elements
 * once, and OnRefresh fills the label.
 */
using Meadow.Engine;
using Meadow.Engine.UI;
using Meadow.Platform.Assets;
using Meadow.Platform.Windows;

namespace Meadow.Host.Boot;

/// <summary>The home window: the package version and the Start and About buttons.</summary>
[Window(100, false)]
public class UIHomeWindow : UIWindow
{
    public const string AboutLocation = "UIAbout";

    private Text? _version;

    public override void OnCreate()
    {
        _version = GetComponentAt<Text>("version");
        GetComponentAt<Button>("Start")?.OnClick.AddListener(OnClickStartBtn);
        GetComponentAt<Button>("About")?.OnClick.AddListener(OnClickAboutBtn);
    }

    public override void OnRefresh()
    {
        if (_version is not null)
        {
            // Read on each refresh and not in OnCreate, so the label shows the version the package
            // has at that moment.
            _version.Content = "Ver : " + AssetBundles.GetPackage("DefaultPackage").GetPackageVersion();
        }
    }

    public override void OnUpdate()
    {
    }

    public override void OnDestroy()
    {
    }

    private void OnClickStartBtn()
    {
    }

    /// <summary>
    /// The handler does not wait for the window to open.
    /// </summary>
    private void OnClickAboutBtn() => UIWindowManager.OpenWindowAsync<UIAboutWindow>(AboutLocation).Forget();
}
