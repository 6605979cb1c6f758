using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>Shows the table's "TestText2" entry shaped for display, set again every frame (a check of the tables in a scene).</summary>
public sealed class TestTransText : Component
{
    public const string Entry = "TestText2";

    public Text? text;
    public LanguageManager? lang;

    protected override void Start()
    {
        lang = LanguageManager.instance;
        text = GetComponent<Text>();
        Show();
    }

    protected override void Update() => Show();

    private void Show()
    {
        if (text is not null && lang?.langReader is { } reader)
            text.Content = ArabicFixer.FixArabic(reader.getString(Entry));
    }
}
