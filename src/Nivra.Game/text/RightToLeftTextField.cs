using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>A text whose assigned value (a room name, which may be Arabic) is shown joined and right to left.</summary>
public sealed class RightToLeftTextField : Component
{
    private string _value = "";

    /// <summary>The value in reading order; the text on this object shows its display form.</summary>
    public string text
    {
        get => _value;
        set
        {
            _value = value ?? "";
            if (GetComponent<Text>() is { } shown)
                shown.Content = ArabicFixer.FixArabic(_value, false, false);
        }
    }
}
