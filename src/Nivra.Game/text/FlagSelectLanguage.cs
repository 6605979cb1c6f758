/*
 * Turns the button on its own object into a language picker that calls the shared LanguageManager.
 */
using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>A flag button: a click loads <see cref="language"/>'s table.</summary>
public sealed class FlagSelectLanguage : Component
{
    public LanguageManager? lang;
    public string language = "English";

    protected override void Start()
    {
        lang = LanguageManager.instance;
        var button = GetComponent<Button>();
        if (button is null)
            return;
        button.OnClick.RemoveAllListeners();
        // Both fields are read at click time, so a language assigned after Start still counts.
        button.OnClick.AddListener(() => lang?.SelectLanguage(language));
    }
}
