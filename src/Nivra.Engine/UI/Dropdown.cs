using System.Numerics;
using Nivra.Engine.UI.Events;

namespace Nivra.Engine.UI;

/// <summary>
/// A button showing the chosen option (<see cref="CaptionText"/>, <see cref="CaptionImage"/>);
/// a click opens a list of every option over the rest of the canvas, a click on an item picks it,
/// a click anywhere else closes the list. <see cref="OnValueChanged"/> runs when the chosen index
/// really changes, from the list or from code.
/// </summary>
public sealed partial class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;

    public List<DropdownOption> Options { get; } = new();

    public UiEvent<int> OnValueChanged { get; } = new();

    public Text? CaptionText { get; set; }

    public Image? CaptionImage { get; set; }

    /// <summary>Height of one item of the open list, canvas pixels.</summary>
    public float ItemHeight { get; set; } = 32f;

    public float ItemFontSize { get; set; } = 16f;

    /// <summary>Opaque by default: the open list lies over other controls, whose text must not show through it.</summary>
    public Color ListColor { get; set; } = new(0.15f, 0.15f, 0.18f, 1f);

    public Color ItemTextColor { get; set; } = Color.White;

    /// <summary>Index of the chosen option, clamped to the options (0 when there are none).</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public bool IsExpanded => _list is not null;

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        Options.AddRange(texts.Select(t => new DropdownOption(t)));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>Writes the chosen option into the caption.</summary>
    public void RefreshShownValue()
    {
        var option = _value >= 0 && _value < Options.Count ? Options[_value] : null;
        if (CaptionText is not null)
            CaptionText.Content = option?.Text ?? "";
        if (CaptionImage is not null)
        {
            CaptionImage.Picture = option?.Picture;
            CaptionImage.Enabled = option?.Picture is not null;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable || eventData.Button != Input.MouseButton.Left)
            return;
        if (IsExpanded) Hide();
        else Show();
    }

    protected internal override void Awake()
    {
        base.Awake();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    private void Set(int value, bool notify)
    {
        int clamped = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        bool changed = clamped != _value;
        _value = clamped;
        RefreshShownValue();
        if (changed && notify)
            OnValueChanged.Invoke(_value);
    }

    private static Vector2 TopLeftOf(Rect world, Vector2 scale) => new(world.X / scale.X, world.Y / scale.Y);
}
