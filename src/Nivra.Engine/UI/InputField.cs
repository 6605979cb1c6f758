using Nivra.Engine.UI.Events;

namespace Nivra.Engine.UI;

/// <summary>
/// A one-line text box. Pressing it takes the focus; while focused, typed characters are inserted
/// at the caret (up to <see cref="CharacterLimit"/>, 0 = no limit), Backspace / Delete remove,
/// Left / Right / Home / End move the caret, Enter submits and leaves, Escape leaves keeping the
/// text. <see cref="OnValueChanged"/> runs on every change of the text, also from code;
/// <see cref="OnEndEdit"/> when the focus leaves; <see cref="OnSubmit"/> on Enter.
/// </summary>
public sealed partial class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    private int _characterLimit;
    private int _caret;
    private float _focusedFor;

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    public UiEvent<string> OnSubmit { get; } = new();

    public string Text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    /// <summary>Most characters the field holds; 0 for no limit. Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            SetText(_text, notify: true);
        }
    }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>Shows the text (and is kept in step with it).</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown only while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public bool IsFocused { get; private set; }

    /// <summary>Characters before the caret.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>
    /// Where the window draws the caret while focused: a thin rectangle in screen pixels before
    /// character <see cref="CaretPosition"/> of the first line, or null without a text component.
    /// </summary>
    public Rect? CaretRect
    {
        get
        {
            if (TextComponent is null || TextComponent.LineCount == 0)
                return null;
            var origin = TextComponent.LineOrigin(0);
            var scale = TextComponent.RectTransform.WorldScale;
            var advances = TextComponent.CharacterAdvances;
            float x = origin.X;
            for (int i = 0; i < _caret && i < advances.Count; i++)
                x += advances[i] * scale.X;
            float height = TextComponent.Lines[0].Height * scale.Y;
            return new Rect(x, origin.Y, Math.Max(1, scale.X * 1.5f), height);
        }
    }

    /// <summary>True in the visible half of the caret's blink (half a second on, half off, real time).</summary>
    public bool CaretBlinkOn => IsFocused && _focusedFor % 1f < 0.5f;

    public void SetTextWithoutNotify(string text) => SetText(text ?? "", notify: false);

    /// <summary>Takes the focus, as a press on the field does.</summary>
    public void ActivateInputField() => Select();

    /// <summary>Leaves the focus, as Escape does.</summary>
    public void DeactivateInputField()
    {
        if (IsFocused)
            Runtime.Current?.GetSystem<UiSystem>()?.SetSelected(null);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable && IsFocused)
            _caret = CaretFromPointer(eventData.Position);
    }

    public override void OnSelect()
    {
        base.OnSelect();
        if (!IsInteractable)
            return;
        IsFocused = true;
        _caret = _text.Length;
        _focusedFor = 0;
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        if (!IsFocused)
            return;
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    protected internal override void Awake()
    {
        base.Awake();
        RefreshShown();
    }

    protected internal override void Update()
    {
        base.Update();
        _focusedFor += Time.UnscaledDeltaTime;
    }

    private void SetText(string value, bool notify)
    {
        if (_characterLimit > 0 && value.Length > _characterLimit)
            value = value[.._characterLimit];
        bool changed = value != _text;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        RefreshShown();
        if (changed && notify)
            OnValueChanged.Invoke(_text);
    }

    private void RefreshShown()
    {
        if (TextComponent is not null)
            TextComponent.Content = _text;
        if (Placeholder is not null)
            Placeholder.Enabled = _text.Length == 0;
    }

    private int CaretFromPointer(System.Numerics.Vector2 screen)
    {
        if (TextComponent is null || TextComponent.LineCount == 0)
            return _text.Length;
        var origin = TextComponent.LineOrigin(0);
        float scale = TextComponent.RectTransform.WorldScale.X;
        var advances = TextComponent.CharacterAdvances;
        float x = origin.X;
        for (int i = 0; i < advances.Count && i < _text.Length; i++)
        {
            float w = advances[i] * scale;
            if (screen.X < x + w / 2)
                return i;
            x += w;
        }
        return _text.Length;
    }
}
