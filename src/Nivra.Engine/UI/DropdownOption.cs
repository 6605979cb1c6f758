using Nivra.Engine.Rendering;

namespace Nivra.Engine.UI;

/// <summary>One entry of a dropdown: its text and an optional picture.</summary>
public sealed class DropdownOption
{
    public DropdownOption(string text, Picture? picture = null)
    {
        Text = text;
        Picture = picture;
    }

    public string Text { get; set; }

    public Picture? Picture { get; set; }
}
