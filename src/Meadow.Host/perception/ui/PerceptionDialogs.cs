using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;

namespace Meadow.Host.Perception;

/// <summary>
/// Dialog templates and the modal panel made in code (the scene content of the perception screens): each template
/// is inactive and places its controls at the paths the dialogs look them up by. Main thread.
/// </summary>
public static class PerceptionDialogs
{
    public const string RowsRoot = "Scroll View/Viewport/Contents";

    /// <summary>The size of a dialog before the modal panel scales it.</summary>
    public static readonly Vector2 DialogSize = new(900f, 540f);

    /// <summary>The width of a row's label; every control starts right of it, so their edges line up.</summary>
    public const float LabelWidth = 300f;

    /// <summary>The width and height of a row's control.</summary>
    public static readonly Vector2 ControlSize = new(420f, 44f);

    public const int FontSize = 24;

    private static readonly Color s_dialogColour = new(0.95f, 0.95f, 0.96f, 1f);
    private static readonly Color s_shade = new(0f, 0f, 0f, 0.6f);
    private static readonly Color s_toggleBox = new(0.7f, 0.72f, 0.76f, 1f);

    /// <summary>The modal panel (inactive until a dialog opens), stretched over <paramref name="parent"/>, shading what lies behind.</summary>
    public static Modal CreateModalPanel(Transform parent, Solution? solution)
    {
        SceneObject panel = UiFactory.CreatePanel(parent, "Modal Panel");
        panel.GetComponent<Image>()!.Color = s_shade;
        Modal modal = panel.AddComponent<Modal>();
        modal.solution = solution;
        panel.SetActive(false);
        return modal;
    }

    /// <summary>
    /// An empty dialog template of type <typeparamref name="T"/>: an opaque box centred on its parent with the close
    /// button in its top right corner and, below that, its scrolling row list.
    /// </summary>
    public static (SceneObject Template, Transform Rows) CreateDialog<T>(Transform? parent, string name)
        where T : ModalContents
    {
        SceneObject dialog = UiFactory.CreatePanel(parent, name);
        UiFactory.PlaceCentred(dialog, Vector2.Zero, DialogSize);
        dialog.GetComponent<Image>()!.Color = s_dialogColour;
        dialog.SetActive(false);
        SceneObject scroll = UiFactory.CreateScrollView(dialog.Transform, "Scroll View", "Contents");
        var scrollRect = (RectTransform)scroll.Transform;
        scrollRect.Stretch();
        scrollRect.OffsetMin = new Vector2(16f, 16f);
        scrollRect.OffsetMax = new Vector2(-16f, -76f);
        Transform rows = dialog.Transform.Find(RowsRoot)!;
        VerticalLayoutGroup layout = rows.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildForceExpandHeight = false;
        layout.Spacing = 8f;
        layout.Padding = new RectOffset(8f, 8f, 8f, 8f);
        rows.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentFit.PreferredSize;
        dialog.AddComponent<T>();
        SceneObject close = UiFactory.CreateButton(dialog.Transform, "Close", "Close Button");
        ((RectTransform)close.Transform).Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(140, 48), new Vector2(-16f, -16f));
        close.GetComponent<Image>()!.Color = new Color(0.82f, 0.84f, 0.88f, 1f);
        close.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = FontSize;
        close.GetComponent<Button>()!.OnClick.AddPersistentListener(dialog.GetComponent<T>()!, nameof(ModalContents.Exit));
        return (dialog, rows);
    }

    /// <summary>
    /// A row under <paramref name="rows"/> named <paramref name="label"/>: the label (or <paramref name="text"/>) in a
    /// column of its own, then the control made by <paramref name="make"/>.
    /// </summary>
    public static SceneObject AddRow(Transform rows, string label, Func<Transform, SceneObject> make, string? text = null)
    {
        var row = new SceneObject(label, typeof(RectTransform));
        row.Transform.SetParent(rows, false);
        ((RectTransform)row.Transform).SizeDelta = new Vector2(LabelWidth + ControlSize.X, ControlSize.Y);
        HorizontalLayoutGroup layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        SceneObject labelObject = UiFactory.CreateText(row.Transform, text ?? label, "Label");
        Text labelText = labelObject.GetComponent<Text>()!;
        labelText.FontSize = FontSize;
        labelText.Alignment = TextAnchor.MiddleLeft;
        Fix(labelObject, new Vector2(LabelWidth, ControlSize.Y));
        SceneObject control = make(row.Transform);
        Fix(control, ControlSize);
        foreach (Text t in control.GetComponentsInChildren<Text>(includeInactive: true))
        {
            t.FontSize = FontSize;
        }

        return control;
    }

    public static SceneObject AddDropdownRow(Transform rows, string label, IEnumerable<string>? options = null, string? text = null)
    {
        SceneObject dropdown = AddRow(rows, label, t => UiFactory.CreateDropdown(t, options, "Dropdown"), text);
        var labelRect = (RectTransform)dropdown.Transform.Find("Label")!;
        labelRect.OffsetMin = new Vector2(12f, 0f);
        labelRect.OffsetMax = new Vector2(-40f, 0f);
        labelRect.SceneObject.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft;
        ((RectTransform)dropdown.Transform.Find("Template/Viewport/Content/Item/Item Label")!).SceneObject.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft;
        ((RectTransform)dropdown.Transform.Find("Arrow")!).SizeDelta = new Vector2(24f, 24f);
        ((RectTransform)dropdown.Transform.Find("Template")!).SizeDelta = new Vector2(0f, 200f);
        ((RectTransform)dropdown.Transform.Find("Template/Viewport/Content")!).SizeDelta = new Vector2(0f, 40f);
        ((RectTransform)dropdown.Transform.Find("Template/Viewport/Content/Item")!).SizeDelta = new Vector2(0f, 36f);
        return dropdown;
    }

    /// <summary>A toggle row; the box sits at the left of its cell, beside its label.</summary>
    public static SceneObject AddToggleRow(Transform rows, string label, string? text = null)
    {
        SceneObject toggle = AddRow(rows, label, t => UiFactory.CreateToggle(t, string.Empty, "Toggle"), text);
        ((RectTransform)toggle.Transform.Find("Background")!).Set(
            new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(32f, 32f), new Vector2(4f, 0f));
        toggle.Transform.Find("Background")!.SceneObject.GetComponent<Image>()!.Color = s_toggleBox;
        ((RectTransform)toggle.Transform.Find("Background/Checkmark")!).SizeDelta = new Vector2(22f, 22f);
        ((RectTransform)toggle.Transform.Find("Label")!).OffsetMin = new Vector2(48f, 0f);
        return toggle;
    }

    public static SceneObject AddInputRow(Transform rows, string label, string? text = null) =>
        AddRow(rows, label, t => UiFactory.CreateInputField(t, string.Empty, "InputField"), text);

    /// <summary>The image-source dialog template.</summary>
    public static SceneObject CreateImageSourceConfig(Transform? parent)
    {
        (SceneObject template, Transform rows) = CreateDialog<ImageSourceConfig>(parent, "Image Source Config");
        AddDropdownRow(rows, "SourceType", text: "Source type");
        AddDropdownRow(rows, "Source");
        AddDropdownRow(rows, "Resolution");
        AddToggleRow(rows, "IsHorizontallyFlipped", "Flip horizontally");
        return template;
    }

    /// <summary>
    /// The solution-scene menu template: the grid of rows at <see cref="SolutionMenu.GridPath"/> and, beside the
    /// template under <paramref name="parent"/>, the inactive row template of two buttons.
    /// </summary>
    public static SceneObject CreateSolutionMenu(Transform parent)
    {
        (SceneObject template, Transform rows) = CreateDialog<SolutionMenu>(parent, "Solution Menu");
        var grid = new SceneObject("Solution Grid", typeof(RectTransform));
        grid.Transform.SetParent(rows, false);
        ((RectTransform)grid.Transform).SizeDelta = new Vector2(420, 0);
        grid.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        grid.AddComponent<ContentSizeFitter>().VerticalFit = ContentFit.PreferredSize;

        var row = new SceneObject("Solution Row", typeof(RectTransform));
        row.Transform.SetParent(parent, false);
        ((RectTransform)row.Transform).SizeDelta = new Vector2(420, 44);
        row.AddComponent<HorizontalLayoutGroup>();
        UiFactory.CreateButton(row.Transform, string.Empty, "Left");
        UiFactory.CreateButton(row.Transform, string.Empty, "Right");
        row.SetActive(false);
        template.GetComponent<SolutionMenu>()!.rowTemplate = row;
        return template;
    }

    /// <summary>Gives a row's cell a fixed size the row's layout keeps.</summary>
    private static void Fix(SceneObject cell, Vector2 size)
    {
        ((RectTransform)cell.Transform).SizeDelta = size;
        LayoutElement element = cell.GetComponent<LayoutElement>() ?? cell.AddComponent<LayoutElement>();
        (element.MinWidth, element.PreferredWidth, element.FlexibleWidth) = (size.X, size.X, 0f);
        (element.MinHeight, element.PreferredHeight, element.FlexibleHeight) = (size.Y, size.Y, 0f);
    }

    /// <summary>The logging-flags dialog template; its save button stores and commits.</summary>
    public static SceneObject CreateGlobalConfig(Transform? parent)
    {
        (SceneObject template, Transform rows) = CreateDialog<GlobalConfig>(parent, "Global Config");
        string[] severities = ["INFO", "WARNING", "ERROR", "FATAL"];
        AddToggleRow(rows, "GlogLogtostderr");
        AddDropdownRow(rows, "GlogStderrthreshold", severities);
        AddDropdownRow(rows, "GlogMinloglevel", severities);
        AddDropdownRow(rows, "GlogV", ["0", "1", "2", "3", "4", "5"]);
        AddInputRow(rows, "GlogLogDir");
        SceneObject save = UiFactory.CreateButton(template.Transform, "Save", "Save Button");
        ((RectTransform)save.Transform).Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(140, 48), new Vector2(-172f, -16f));
        save.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = FontSize;
        save.GetComponent<Button>()!.OnClick.AddPersistentListener(template.GetComponent<GlobalConfig>()!, nameof(GlobalConfig.SaveAndExit));
        return template;
    }

    /// <summary>
    /// A solution settings dialog template with the rows named by <paramref name="rowLabels"/>; each row gets the control
    /// its kind needs: a dropdown for the enumerations and the running mode, a toggle for switches, a text field otherwise.
    /// </summary>
    public static SceneObject CreateSolutionDialog<T>(Transform? parent, params string[] rowLabels)
        where T : ModalContents
    {
        (SceneObject template, Transform rows) = CreateDialog<T>(parent, typeof(T).Name);
        foreach (string label in rowLabels)
        {
            if (label is "Model Complexity" or "Model Selection" or "Running Mode")
            {
                AddDropdownRow(rows, label);
            }
            else if (label.StartsWith("Max Num", StringComparison.Ordinal) || label.StartsWith("Min ", StringComparison.Ordinal) || label == "Timeout Millisec")
            {
                AddInputRow(rows, label);
            }
            else
            {
                AddToggleRow(rows, label);
            }
        }

        return template;
    }
}
