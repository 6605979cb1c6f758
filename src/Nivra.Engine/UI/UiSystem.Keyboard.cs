using Nivra.Engine.Input;

namespace Nivra.Engine.UI;

public sealed partial class UiSystem
{
    private void RouteKeyboard(InputSystem input)
    {
        if (Selected is not InputField field || !field.IsActiveAndEnabled)
            return;
        // Tab moves to the next input field in drawing order (Shift+Tab to the previous), as forms do.
        if (input.GetKeyDown(Key.Tab))
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            var next = NeighbourField(field, back);
            if (next is not null)
            {
                SetSelected(next);
                input.TakeKeyboard();
                return;
            }
        }
        bool leaving = input.GetKeyDown(Key.Escape);
        field.ProcessKeyboard(input);
        // The Esc that leaves a field does only that; the Enter that ends typing reaches the game
        // too (the chat sends on it).
        if (field.IsFocused || leaving)
            input.TakeKeyboard();
    }

    private InputField? NeighbourField(InputField from, bool backwards)
    {
        var fields = new List<InputField>();
        foreach (var graphic in _graphics)
        {
            var candidate = graphic.GetComponent<InputField>();
            if (candidate is not null && candidate.IsInteractable && candidate.IsActiveAndEnabled && !fields.Contains(candidate))
                fields.Add(candidate);
        }
        int at = fields.IndexOf(from);
        if (at < 0 || fields.Count < 2)
            return null;
        return fields[(at + (backwards ? fields.Count - 1 : 1)) % fields.Count];
    }
}
