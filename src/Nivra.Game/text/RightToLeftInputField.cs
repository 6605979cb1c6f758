using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>
/// Beside an input field: the field keeps what the player types in reading order (that is what the
/// game reads), while its text shows the Arabic joined and right to left.
/// </summary>
public sealed class RightToLeftInputField : Component
{
    private InputField? _field;

    protected override void Awake() => _field = GetComponent<InputField>();

    // After the field's own update, which shows the typed text as it is.
    protected override void LateUpdate()
    {
        if (_field?.TextComponent is not { } shown)
            return;
        var display = ArabicFixer.FixArabic(_field.Text, false, false);
        if (shown.Content != display)
            shown.Content = display;
    }
}
