/*
 * Holds an on/off state that clicks, submits and code change through one private method, Set. Flip
 * checks that the control is interactable before user input gets there, while IsOn and
 * SetIsOnWithoutNotify go straight to Set and differ in whether listeners are told. A group has
 * the toggle on its list only while the toggle is active and enabled, and is notified when it goes
 * on.
 */
namespace Meadow.Engine.UI;

/// <summary>An on/off selectable: a click or submit flips it, <see cref="ValueChanged"/> tells the new state, and the checkmark graphic shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Serialized]
    private bool _isOn;
    [Serialized]
    private ToggleGroup? _group;
    [Serialized]
    private Graphic? _graphic;

    /// <summary>The checkmark, shown while on.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowGraphic();
        }
    }

    public UiEvent<bool> ValueChanged { get; set; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            // Leaves the old group before joining the new one; a disabled toggle only stores the
            // group and registers later, in OnEnabled.
            _group?.Unregister(this);
            _group = value;
            if (IsActiveAndEnabled)
            {
                _group?.Register(this);
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEvent eventData)
    {
        if (eventData.Button == 0)
        {
            Flip();
        }
    }

    public virtual void OnSubmit(EventData eventData) => Flip();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _group?.Register(this);
        ShowGraphic();
    }

    protected override void OnDisabled()
    {
        _group?.Unregister(this);
        base.OnDisabled();
    }

    private void Flip()
    {
        if (IsInteractable())
        {
            IsOn = !IsOn;
        }
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        if (!value && _group is { AllowSwitchOff: false } && IsActiveAndEnabled && notify)
        {
            // The group keeps one toggle on: switching the last one off is refused.
            return;
        }

        // Stored before the group and listeners are called, so a handler that reads IsOn sees the
        // new value, and one that sets the same value again returns at the top.
        _isOn = value;
        if (value && _group is not null && IsActiveAndEnabled)
        {
            _group.NotifyToggleOn(this, notify);
        }

        ShowGraphic();
        if (notify)
        {
            ValueChanged.Invoke(value);
        }
    }

    private void ShowGraphic()
    {
        if (_graphic is { IsAlive: true } g)
        {
            g.Enabled = _isOn;
        }
    }
}
