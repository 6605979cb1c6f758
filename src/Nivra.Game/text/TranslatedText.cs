using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>Shows entry <see cref="param"/> of the language table in the text on its object, refreshed on every language change.</summary>
public sealed class TranslatedText : Component
{
    public LanguageManager? lang;
    public Text? myText;
    public string param = "";

    /// <summary>Puts the entry, prepared for right-to-left display, into the text.</summary>
    public void UpdateText()
    {
        if (lang?.langReader is not { } reader)
            return;
        var text = ArabicFixer.FixArabic(reader.getString(param), false, false);
        if (myText is not null)
            myText.Content = text;
    }

    protected override void Start()
    {
        lang = LanguageManager.instance;
        LanguageManager.OnLanguageChange += UpdateText;
        myText = GetComponent<Text>();
        UpdateText();
    }

    protected override void OnDestroy() => LanguageManager.OnLanguageChange -= UpdateText;
}
