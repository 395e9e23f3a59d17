using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.UI;
using ScreenAdapt;

/// <summary>
/// The adaptation sample's menu: one button at (20, 40), 200 × 50 pixels from the screen's top left, reading
/// "关闭Main" while the main UI's "Root" is shown and "打开Main" otherwise; pressing it plays "MainOut" or "MainIn"
/// on the main UI's animator. The button lives on an overlay canvas of its own, relabelled every frame. Main thread.
/// </summary>
public class Samples : Behaviour
{
    public const string CloseLabel = "关闭Main";

    public const string OpenLabel = "打开Main";

    /// <summary>The main UI: carries an <see cref="Animator"/> and a child named "Root".</summary>
    public SceneObject? MainUI;

    private Transform? MainUIRoot;
    private Text? _label;

    /// <summary>The menu button (made when the component is created).</summary>
    public Button? MenuButton { get; private set; }

    private bool MainUIIsOpen
    {
        get
        {
            if (MainUIRoot is null && MainUI is { IsAlive: true })
            {
                MainUIRoot = MainUI.Transform.Find("Root");
            }

            return MainUIRoot is { IsAlive: true } root && root.SceneObject.ActiveSelf;
        }
    }

    /// <summary>What the button does: close the main UI when it is open, else open it.</summary>
    public void Press()
    {
        if (MainUIIsOpen)
        {
            CloseMainUI();
        }
        else
        {
            OpenMainUI();
        }
    }

    protected override void OnCreated()
    {
        SceneObject canvas = UiFactory.CreateCanvas("Samples GUI", sortingOrder: 100);
        canvas.Transform.SetParent(Transform, worldPositionStays: false);
        SceneObject button = UiFactory.CreateButton(canvas.Transform, OpenLabel, "MainButton");
        var rect = (RectTransform)button.Transform;
        rect.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(200f, 50f), new Vector2(20f, -40f));
        MenuButton = button.GetComponent<Button>();
        MenuButton!.OnClick.AddListener(Press);
        _label = button.GetComponentInChildren<Text>();
        Relabel();
    }

    protected override void OnFrame() => Relabel();

    private void Relabel()
    {
        if (_label is { IsAlive: true })
        {
            _label.Content = MainUIIsOpen ? CloseLabel : OpenLabel;
        }
    }

    private void CloseMainUI() => MainUI?.GetComponent<Animator>()?.Play("MainOut");

    private void OpenMainUI() => MainUI?.GetComponent<Animator>()?.Play("MainIn");
}
