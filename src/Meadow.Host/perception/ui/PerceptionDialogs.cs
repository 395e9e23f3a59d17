using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.UI;

namespace Meadow.Host.Perception;

/// <summary>
/// Dialog templates and the modal panel made in code (the scene content of the perception screens): each template
/// is inactive and places its controls at the paths the dialogs look them up by. Main thread.
/// </summary>
public static class PerceptionDialogs
{
    public const string RowsRoot = "Scroll View/Viewport/Contents";

    /// <summary>The modal panel (inactive until a dialog opens), stretched over <paramref name="parent"/>.</summary>
    public static Modal CreateModalPanel(Transform parent, Solution? solution)
    {
        SceneObject panel = UiFactory.CreatePanel(parent, "Modal Panel");
        Modal modal = panel.AddComponent<Modal>();
        modal.solution = solution;
        panel.SetActive(false);
        return modal;
    }

    /// <summary>An empty dialog template of type <typeparamref name="T"/> with its scrolling row list.</summary>
    public static (SceneObject Template, Transform Rows) CreateDialog<T>(Transform? parent, string name)
        where T : ModalContents
    {
        SceneObject dialog = UiFactory.CreatePanel(parent, name);
        ((RectTransform)dialog.Transform).Stretch();
        dialog.SetActive(false);
        SceneObject scroll = UiFactory.CreateScrollView(dialog.Transform, "Scroll View", "Contents");
        ((RectTransform)scroll.Transform).Stretch();
        Transform rows = dialog.Transform.Find(RowsRoot)!;
        VerticalLayoutGroup layout = rows.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildForceExpandHeight = false;
        dialog.AddComponent<T>();
        SceneObject close = UiFactory.CreateButton(dialog.Transform, "Close", "Close Button");
        ((RectTransform)close.Transform).Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(120, 40), Vector2.Zero);
        close.GetComponent<Button>()!.OnClick.AddPersistentListener(dialog.GetComponent<T>()!, nameof(ModalContents.Exit));
        return (dialog, rows);
    }

    /// <summary>A labelled row under <paramref name="rows"/> holding a control made by <paramref name="make"/> and named <paramref name="controlName"/>.</summary>
    public static SceneObject AddRow(Transform rows, string label, Func<Transform, SceneObject> make)
    {
        var row = new SceneObject(label, typeof(RectTransform));
        row.Transform.SetParent(rows, false);
        ((RectTransform)row.Transform).SizeDelta = new Vector2(400, 36);
        row.AddComponent<HorizontalLayoutGroup>();
        UiFactory.CreateText(row.Transform, label, "Label");
        return make(row.Transform);
    }

    public static SceneObject AddDropdownRow(Transform rows, string label, IEnumerable<string>? options = null) =>
        AddRow(rows, label, t => UiFactory.CreateDropdown(t, options, "Dropdown"));

    public static SceneObject AddToggleRow(Transform rows, string label) => AddRow(rows, label, t => UiFactory.CreateToggle(t, string.Empty, "Toggle"));

    public static SceneObject AddInputRow(Transform rows, string label) => AddRow(rows, label, t => UiFactory.CreateInputField(t, string.Empty, "InputField"));

    /// <summary>The image-source dialog template.</summary>
    public static SceneObject CreateImageSourceConfig(Transform? parent)
    {
        (SceneObject template, Transform rows) = CreateDialog<ImageSourceConfig>(parent, "Image Source Config");
        AddDropdownRow(rows, "SourceType");
        AddDropdownRow(rows, "Source");
        AddDropdownRow(rows, "Resolution");
        AddToggleRow(rows, "IsHorizontallyFlipped");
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
