namespace Meadow.Engine.UI;

/// <summary>
/// Turns input into UI events. Every frame (its frame hook) it updates the input modules on its object, makes
/// the first one that is supported and asks to be active the current module (deactivating the previous one; with
/// none asking, the first supported module), and lets the current module process. It holds the selection:
/// <see cref="SetSelected"/> tells the old object it was deselected and the new one it was selected, and refuses
/// to be re-entered from those handlers. Only the most recently enabled event system of a player is current.
/// Main thread.
/// </summary>
public sealed class EventSystem : Behaviour
{
    [Serialized]
    private SceneObject? _firstSelected;
    private SceneObject? _currentSelected;
    private bool _selecting;
    private InputModule? _currentModule;
    private EventData? _selectionData;

    /// <summary>The event system of the current player, or null.</summary>
    public static EventSystem? Current => Player.CurrentOrNull is { } p ? UiSystem.For(p).EventSystem : null;

    /// <summary>Selected when a module activates and nothing is selected.</summary>
    public SceneObject? FirstSelected
    {
        get => _firstSelected;
        set => _firstSelected = value;
    }

    /// <summary>The selected object; null when nothing is selected or it was destroyed.</summary>
    public SceneObject? CurrentSelected => _currentSelected is { IsAlive: true } s ? s : null;

    /// <summary>True while select and deselect handlers of a selection change run.</summary>
    public bool AlreadySelecting => _selecting;

    /// <summary>Whether move, submit and cancel events are sent.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>Pixels the pointer must move before a press becomes a drag.</summary>
    public int DragThreshold { get; set; } = 10;

    /// <summary>Whether the application window has focus.</summary>
    public bool IsFocused => Player?.Input.HasFocus ?? true;

    public InputModule? CurrentInputModule => _currentModule;

    /// <summary>Changes the selection; re-entry from a select or deselect handler is refused with an error in the log.</summary>
    public void SetSelected(SceneObject? selected, EventData? data = null)
    {
        if (_selecting)
        {
            (Player?.Logger ?? Logger.Global).Error($"Cannot select {selected?.Name ?? "nothing"} while already selecting an object.");
            return;
        }

        _selecting = true;
        try
        {
            if (ReferenceEquals(selected, CurrentSelected))
            {
                return;
            }

            data ??= SelectionData();
            SceneObject? previous = CurrentSelected;
            UiEvents.Execute(previous, data, UiEvents.Deselect);
            _currentSelected = selected;
            UiEvents.Execute(selected, data, UiEvents.Select);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Graphics under the pointer of <paramref name="pointer"/>, topmost first.</summary>
    public void RaycastAll(PointerEvent pointer, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        if (Player is null)
        {
            results.Clear();
            return;
        }

        UiSystem.For(Player).Raycast(pointer.Position, results);
    }

    protected override void OnEnabled()
    {
        if (Player is not null)
        {
            UiSystem.For(Player).EventSystem = this;
        }
    }

    protected override void OnDisabled()
    {
        _currentModule?.DeactivateModule();
        _currentModule = null;
        if (Player is not null && ReferenceEquals(UiSystem.For(Player).EventSystem, this))
        {
            UiSystem.For(Player).EventSystem = null;
        }
    }

    protected override void OnFrame()
    {
        if (Player is null || !ReferenceEquals(UiSystem.For(Player).EventSystem, this))
        {
            return;
        }

        IReadOnlyList<Component> components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is InputModule m && m.IsActiveAndEnabled)
            {
                m.UpdateModule();
            }
        }

        if (_currentModule is not null && !_currentModule.IsActiveAndEnabled)
        {
            _currentModule.DeactivateModule();
            _currentModule = null;
        }

        InputModule? chosen = null;
        InputModule? firstSupported = null;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not InputModule m || !m.IsActiveAndEnabled || !m.IsModuleSupported())
            {
                continue;
            }

            firstSupported ??= m;
            if (m.ShouldActivateModule())
            {
                chosen = m;
                break;
            }
        }

        chosen ??= _currentModule ?? firstSupported;
        if (!ReferenceEquals(chosen, _currentModule))
        {
            _currentModule?.DeactivateModule();
            _currentModule = chosen;
            _currentModule?.ActivateModule();
        }

        _currentModule?.Process();
    }

    private EventData SelectionData()
    {
        _selectionData ??= new EventData(this);
        _selectionData.Reset();
        return _selectionData;
    }
}
