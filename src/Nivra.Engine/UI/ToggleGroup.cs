namespace Nivra.Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>When true, the toggle that is on may be switched off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn);

    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    public void SetAllTogglesOff(bool notify = true)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var toggle in _toggles.ToArray())
        {
            if (notify) toggle.IsOn = false;
            else toggle.SetIsOnWithoutNotify(false);
        }
        AllowSwitchOff = allow;
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
            _toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal bool OnlyOneOn(Toggle toggle) => _toggles.All(t => t == toggle || !t.IsOn);

    /// <summary>Switches every other toggle off after <paramref name="toggle"/> went on.</summary>
    internal void NotifyOn(Toggle toggle, bool notify = true)
    {
        foreach (var other in _toggles.ToArray())
        {
            if (other == toggle || !other.IsOn)
                continue;
            bool allow = AllowSwitchOff;
            AllowSwitchOff = true;
            if (notify) other.IsOn = false;
            else other.SetIsOnWithoutNotify(false);
            AllowSwitchOff = allow;
        }
    }
}
