using Nivra.Engine.Input;

namespace Nivra.Engine.UI;

public sealed partial class InputField
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.05f;

    private static readonly Key[] EditKeys = { Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End };

    /// <summary>
    /// Key.None while nothing repeats.
    /// </summary>
    private Key _repeatKey;
    private float _repeatTimer;

    /// <summary>
    /// Applies this frame's typing and editing keys in the order they were pressed, so that letters
    /// and Backspaces typed within one frame, and the last letter before Enter, all count. The UI
    /// system calls it while focused.
    /// </summary>
    internal void ProcessKeyboard(InputSystem input)
    {
        if (!IsFocused || !IsInteractable)
            return;
        string typed = input.TypedText;
        int used = 0;
        foreach (var key in input.KeyPresses)
        {
            if (TypesCharacter(key))
            {
                used += TakeCharacter(typed, used);
                continue;
            }
            if (key == Key.Escape)
            {
                DeactivateInputField();
                return;
            }
            if (key == Key.Enter)
            {
                OnSubmit.Invoke(_text);
                DeactivateInputField();
                return;
            }
            if (Array.IndexOf(EditKeys, key) >= 0)
            {
                _repeatKey = key;
                _repeatTimer = RepeatDelay;
                Edit(key);
            }
        }
        // Characters without a key of their own (the keypad, a composed letter) come last.
        if (used < typed.Length)
            Insert(typed[used..]);
        RepeatHeldEditKey(input);
    }

    private void RepeatHeldEditKey(InputSystem input)
    {
        if (_repeatKey == Key.None)
            return;
        if (!input.GetKey(_repeatKey))
        {
            _repeatKey = Key.None;
            return;
        }
        if (input.GetKeyDown(_repeatKey))
            return;
        _repeatTimer -= Time.UnscaledDeltaTime;
        while (_repeatTimer <= 0)
        {
            Edit(_repeatKey);
            _repeatTimer += RepeatInterval;
        }
    }

    /// <summary>Inserts the character at <paramref name="at"/> of this frame's text; returns how many chars it took.</summary>
    private int TakeCharacter(string typed, int at)
    {
        if (at >= typed.Length)
            return 0;
        int length = CaretSkip(typed, at);
        Insert(typed.Substring(at, length));
        return length;
    }

    /// <summary>The keys that type a character (letters, digits, space, punctuation) in any layout.</summary>
    private static bool TypesCharacter(Key key) =>
        key is >= Key.A and <= Key.Digit9 or Key.Space or >= Key.Minus and <= Key.Grave;

    private void Edit(Key key)
    {
        switch (key)
        {
            case Key.Backspace when _caret > 0:
                int from = _caret - 1;
                // Removes both halves of a surrogate pair, so no lone half stays behind.
                if (from > 0 && char.IsLowSurrogate(_text[from]) && char.IsHighSurrogate(_text[from - 1]))
                    from--;
                var remaining = _text[..from] + _text[_caret..];
                // Moved before SetText so that OnValueChanged listeners see the caret that belongs
                // to the new text.
                _caret = from;
                SetText(remaining, notify: true);
                break;
            case Key.Delete when _caret < _text.Length:
                SetText(_text[.._caret] + _text[(_caret + CaretSkip(_text, _caret))..], notify: true);
                break;
            case Key.Left:
                _caret = Math.Max(0, _caret - 1);
                break;
            case Key.Right:
                _caret = Math.Min(_text.Length, _caret + 1);
                break;
            case Key.Home:
                _caret = 0;
                break;
            case Key.End:
                _caret = _text.Length;
                break;
        }
    }

    private void Insert(string typed)
    {
        var accepted = new System.Text.StringBuilder();
        foreach (char c in typed)
        {
            if (char.IsControl(c))
                continue;
            // A minus passes only as the first accepted character at the very start of a text
            // without one: typing "1-2" into an empty field gives "12".
            if (ContentType == InputContentType.IntegerNumber && !char.IsAsciiDigit(c)
                && !(c == '-' && _caret == 0 && accepted.Length == 0 && !_text.StartsWith('-')))
                continue;
            accepted.Append(c);
        }
        if (_characterLimit > 0)
        {
            // Cuts the new characters here because SetText would cut the end of the whole text
            // instead. With limit 10 and 8 characters present, 5 typed ones shrink to 2.
            int room = Math.Max(0, _characterLimit - _text.Length);
            if (accepted.Length > room)
                accepted.Length = room;
        }
        if (accepted.Length == 0)
            return;
        var text = _text.Insert(_caret, accepted.ToString());
        // May exceed the old text's length for a moment; SetText clamps it against the new text.
        _caret += accepted.Length;
        SetText(text, notify: true);
    }

    /// <summary>1, or 2 when the character at <paramref name="at"/> starts a surrogate pair.</summary>
    private static int CaretSkip(string text, int at) =>
        at + 1 < text.Length && char.IsHighSurrogate(text[at]) && char.IsLowSurrogate(text[at + 1]) ? 2 : 1;
}
