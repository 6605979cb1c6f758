using Nivra.Engine.UI.Events;

namespace Nivra.Engine.UI;

/// <summary>
/// An on/off control. A click flips it; <see cref="OnValueChanged"/> runs whenever the state really
/// changes, from a click or from code. In a <see cref="ToggleGroup"/> switching one on switches the
/// others off (each raising its own event), and the last one on cannot be switched off unless the
/// group allows it. <see cref="Graphic"/> (the check mark) is enabled only while on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_group is not null && _isOn)
                _group.NotifyOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable || eventData.Button != Input.MouseButton.Left)
            return;
        IsOn = !IsOn;
    }

    protected internal override void OnDestroy()
    {
        _group?.Unregister(this);
        base.OnDestroy();
    }

    private void Set(bool value, bool notify)
    {
        if (!value && _isOn && _group is not null && !_group.AllowSwitchOff && _group.OnlyOneOn(this))
            return;
        if (value == _isOn)
        {
            RefreshGraphic();
            return;
        }
        _isOn = value;
        RefreshGraphic();
        if (_isOn)
            _group?.NotifyOn(this, notify);
        if (notify)
            OnValueChanged.Invoke(_isOn);
    }

    private void RefreshGraphic()
    {
        if (Graphic is not null)
            Graphic.Enabled = _isOn;
    }
}
