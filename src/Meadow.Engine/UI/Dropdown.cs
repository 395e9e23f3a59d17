using System.Numerics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.UI;

/// <summary>
/// A list of text options with one chosen (<see cref="Value"/>), or none (-1: the caption is empty). A click or
/// submit opens a copy of <see cref="Template"/> with one item per option drawn above everything; picking an item
/// sets the value and closes it, cancel or a click outside closes it. Clearing and adding options keep the value;
/// a value past the options shows as no selection. Main thread.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    [Serialized]
    private int _value;
    private SceneObject? _list;
    private SceneObject? _blocker;

    /// <summary>The inactive list template: a child holding a <see cref="Toggle"/> item with a <see cref="Text"/> label.</summary>
    public RectTransform? Template { get; set; }

    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>The item label inside the template.</summary>
    public Text? ItemText { get; set; }

    public List<DropdownOption> Options { get; set; } = [];

    public UiEvent<int> ValueChanged { get; set; } = new();

    /// <summary>The chosen index, -1 for none. Setting it clamps to the options and notifies on change.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public bool HasSelection => _value >= 0 && _value < Options.Count;

    public bool IsExpanded => _list is { IsAlive: true };

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>; -1 clears the selection.</summary>
    public void SetValueWithoutNotify(int value) => Set(value, false);

    public void ClearOptions()
    {
        Options.Clear();
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        foreach (string o in options)
        {
            Options.Add(new DropdownOption(o));
        }

        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>Puts the chosen option's text (or nothing) into the caption.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText is { IsAlive: true } caption)
        {
            caption.Content = HasSelection ? Options[_value].Text : string.Empty;
        }
    }

    public virtual void OnPointerClick(PointerEvent eventData)
    {
        if (eventData.Button == 0)
        {
            Show();
        }
    }

    public virtual void OnSubmit(EventData eventData) => Show();

    public virtual void OnCancel(EventData eventData) => Hide();

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (!IsInteractable() || Template is not { IsAlive: true } template || IsExpanded)
        {
            return;
        }

        Toggle? itemTemplate = template.SceneObject.GetComponentInChildren<Toggle>(includeInactive: true);
        if (itemTemplate is null)
        {
            (Player?.Logger ?? Logger.Global).Error($"The dropdown template of {Name} has no item with a toggle.");
            return;
        }

        Canvas? root = SceneObject.GetComponentInParent<Canvas>()?.RootCanvas;
        int order = (root?.SortingOrder ?? 0) + 30000;
        _blocker = MakeBlocker(root, order - 1);

        SceneObject list = Instantiator.Instantiate(template.SceneObject, Transform);
        list.Name = "Dropdown List";
        var listCanvas = list.AddComponent<Canvas>();
        listCanvas.OverrideSorting = true;
        listCanvas.SortingOrder = order;
        _list = list;

        Toggle item = FindCopy(list, template.SceneObject, itemTemplate);
        Transform contents = item.Transform.Parent ?? list.Transform;
        float itemHeight = item.RectTransform?.Rect.Height ?? 20f;
        for (int i = 0; i < Options.Count; i++)
        {
            SceneObject copy = Instantiator.Instantiate(item.SceneObject, contents);
            copy.Name = $"Item {i}: {Options[i].Text}";
            copy.SetActive(true);
            Toggle toggle = copy.GetComponent<Toggle>()!;
            Text? label = copy.GetComponentInChildren<Text>(includeInactive: true);
            if (label is not null)
            {
                label.Content = Options[i].Text;
            }

            if (copy.Transform is RectTransform rt)
            {
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, (item.RectTransform?.AnchoredPosition.Y ?? 0f) - i * itemHeight);
            }

            toggle.SetIsOnWithoutNotify(i == _value);
            int index = i;
            toggle.ValueChanged.RemoveAllListeners();
            toggle.ValueChanged.AddListener(_ => OnSelectItem(index));
        }

        item.SceneObject.SetActive(false);
        if (contents is RectTransform contentRect)
        {
            contentRect.SizeDelta = new Vector2(contentRect.SizeDelta.X, itemHeight * Options.Count);
        }

        list.SetActive(true);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (_list is not null)
        {
            EngineObject.Destroy(_list);
            _list = null;
        }

        if (_blocker is not null)
        {
            EngineObject.Destroy(_blocker);
            _blocker = null;
        }
    }

    protected override void OnDisabled()
    {
        Hide();
        base.OnDisabled();
    }

    private void OnSelectItem(int index)
    {
        Value = index;
        Hide();
        Select();
    }

    private void Set(int value, bool notify)
    {
        int v = value < 0 ? -1 : Math.Min(value, Options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify)
        {
            ValueChanged.Invoke(v);
        }
    }

    private SceneObject? MakeBlocker(Canvas? root, int order)
    {
        if (root is null)
        {
            return null;
        }

        var blocker = new SceneObject("Blocker", typeof(RectTransform));
        blocker.Transform.SetParent(root.Transform, false);
        ((RectTransform)blocker.Transform).Stretch();
        var canvas = blocker.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = order;
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);
        return blocker;
    }

    /// <summary>The copy of <paramref name="original"/> inside the instantiated <paramref name="copyRoot"/>, found by its path.</summary>
    private static Toggle FindCopy(SceneObject copyRoot, SceneObject templateRoot, Toggle original)
    {
        var path = new List<string>();
        for (Transform? t = original.Transform; t is not null && !ReferenceEquals(t, templateRoot.Transform); t = t.Parent)
        {
            path.Insert(0, t.Name);
        }

        Transform? found = path.Count == 0 ? copyRoot.Transform : copyRoot.Transform.Find(string.Join('/', path));
        return found?.SceneObject.GetComponent<Toggle>() ?? copyRoot.GetComponentInChildren<Toggle>(includeInactive: true)!;
    }
}
