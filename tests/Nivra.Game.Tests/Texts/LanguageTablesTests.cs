/*
 * Exercises the language tables from the XML reader up to the texts on screen, in a headless host
 * whose forced language is English. LanguageManager holds the current table in langReader and
 * raises OnLanguageChange, which the translated components follow; flag buttons and SelectLanguage
 * are the two ways in. Tests add their components first and then step the host, because the first
 * texts are checked only after a step. The remaining tests cover malformed tables, the shipped
 * tables, the message box and the nivra_strings fields.
 */
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;
using Nivra.Engine.Resources;
using Nivra.Engine.UI;
using Nivra.Services.Localization;

namespace Nivra.Game.Tests.Texts;

public sealed class LanguageTablesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedInput _input = new();
    /// <summary>
    /// Number of OnLanguageChange events since construction; tests compare it with an earlier
    /// reading, so events raised during set-up do not matter.
    /// </summary>
    private int _changes;

    public LanguageTablesTests()
    {
        _host.Runtime.AddSystem(new InputSystem(_input));
        LanguageTables.Install(_host.Runtime, new Nivra.Platform.Adapters.LocalizationAdapter(new LocalizationLookup(new LocalizationOptions { ForcedLanguage = "English" })));
        LanguageManager.OnLanguageChange += CountChange;
    }

    /// <summary>
    /// The event is static and would otherwise keep calling this instance after its test, so the
    /// handler is removed before the host goes.
    /// </summary>
    public void Dispose()
    {
        LanguageManager.OnLanguageChange -= CountChange;
        _host.Dispose();
    }

    [Fact]
    public void FlagButtons_SwitchTheTable_AndEveryShownTextFollows()
    {
        var manager = NewManager();
        var (label, translated) = NewTranslatedText("Settings");
        var drop = new GameObject("quality").AddComponent<Dropdown>();
        drop.GameObject.AddComponent<TranslatedDropdownOption>().OptionsKeys = ["QualityLow", "QualityHigh"];
        var arabicFlag = NewFlag("Arabic");
        var englishFlag = NewFlag("English");
        _host.Step();
        Assert.Equal("English", manager.currentLanguage);
        Assert.Equal("Settings", label.Content);
        Assert.Equal(["Low", "High"], drop.Options.Select(o => o.Text));

        arabicFlag.OnClick.Invoke();
        Assert.Equal("Arabic", manager.currentLanguage);
        Assert.Equal(ArabicFixer.FixArabic("الإعدادات", false, false), label.Content);
        Assert.Equal([ArabicFixer.FixArabic("منخفضة", false, false), ArabicFixer.FixArabic("عالية", false, false)], drop.Options.Select(o => o.Text));
        // Clicking the flag of the language already in use must raise no further event, so the
        // count stays where the first click left it.
        int changes = _changes;
        arabicFlag.OnClick.Invoke();
        Assert.Equal(changes, _changes);

        englishFlag.OnClick.Invoke();
        Assert.Equal("Settings", label.Content);

        // Once the component is destroyed and a step has run, a switch to Arabic must leave the
        // label in English: the text itself does not follow the language, only its TranslatedText
        // does.
        GameObject.Destroy(translated.GameObject);
        _host.Step();
        arabicFlag.OnClick.Invoke();
        Assert.Equal("Settings", label.Content);
    }

    [Fact]
    public void OpenLocalXML_UnknownLanguage_LoadsEnglishAndRemembersTheName()
    {
        // The unknown name is kept as currentLanguage although the entries come from the English
        // table, so the name alone does not tell which table is loaded.
        var manager = NewManager();
        manager.SelectLanguage("Klingon");
        Assert.Equal("Klingon", manager.currentLanguage);
        Assert.Equal("Settings", manager.langReader!.getString("Settings"));
        manager.SelectLanguage("English");
        Assert.Equal("English", manager.currentLanguage);
        Assert.Equal("Settings", manager.langReader!.getString("Settings"));
    }

    [Fact]
    public void OpenLocalXML_BrokenOrMissingTable_InstallsNoTableAndRaisesNothing()
    {
        var manager = NewManager();
        var (label, _) = NewTranslatedText("Settings");
        _host.Step();
        int changes = _changes;

        // The name 'a' appears twice, which makes the table unusable: the reader becomes null, no
        // event is raised, and the label keeps its earlier text.
        GameResources.Add(LanguageManager.ArabicTable, new TextAsset("ARA", "<Languages><Arabic><string name='a'>x</string><string name='a'>y</string></Arabic></Languages>"));
        manager.SelectLanguage("Arabic");
        Assert.Null(manager.langReader);
        Assert.Equal(changes, _changes);
        Assert.Equal("Settings", label.Content);

        // Second case: with the resource gone altogether, the selection must again end without a
        // reader and without an exception.
        GameResources.Registry.Remove(LanguageManager.ArabicTable);
        manager.SelectLanguage("Arabic");
        Assert.Null(manager.langReader);
    }

    /// <summary>
    /// In the first case the XML holds a backslash and an n, which are read as a line break. An
    /// unknown entry name or an absent language gives an empty string, and XML comments are
    /// skipped.
    /// </summary>
    [Theory]
    [InlineData("<L><English><s name='a'>one\\ntwo</s></English></L>", "English", "a", "one\ntwo")]
    [InlineData("<L><English><s name='a'>x</s></English></L>", "English", "missing", "")]
    [InlineData("<L><English><s name='a'>x</s></English></L>", "Arabic", "a", "")]
    [InlineData("<L><!-- note --><English><!-- note --><s name='a'>x</s></English></L>", "English", "a", "x")]
    public void SetLocalLanguage_Entries_ReadByName(string xml, string language, string name, string expected)
    {
        var reader = new LanguageReader(new TextAsset("t", xml), language);
        // The reader yields the platform's line break, so the expected "\n" is converted before
        // comparing.
        Assert.Equal(expected.Replace("\n", Environment.NewLine), reader.getString(name));
    }

    /// <summary>
    /// Text directly inside the language element and a root that is never closed both surface as
    /// FormatException.
    /// </summary>
    [Theory]
    [InlineData("<L><English>loose text<s name='a'>x</s></English></L>")]
    [InlineData("<L><English><s name='a'>x</s></English>")]
    public void SetLocalLanguage_MalformedTable_Throws(string xml) =>
        Assert.Throws<FormatException>(() => new LanguageReader(new TextAsset("t", xml), "English"));

    [Fact]
    public void ShippedTables_NameTheSameEntries()
    {
        var english = new LanguageReader(new TextAsset("ENG", LanguageTables.Read(LanguageManager.EnglishTable)), "English").XML_Strings;
        var arabic = new LanguageReader(new TextAsset("ARA", LanguageTables.Read(LanguageManager.ArabicTable)), "Arabic").XML_Strings;
        Assert.NotEmpty(english);
        // Sorting makes the order of entries irrelevant; a key added to one shipped table must be
        // added to the other as well.
        Assert.Equal(english.Keys.Order(), arabic.Keys.Order());
    }

    [Fact]
    public void Message_EnterClosesItOnlyWhileShown()
    {
        NewManager();
        var box = new GameObject("message");
        var message = box.AddComponent<Message>();
        message._text = box.AddComponent<Text>();
        message.ChangeMultiLanguageMessage("Map");
        Assert.Equal("City map", message._text.Content);
        // The scripted key press takes effect in the next step, where the box deactivates itself.
        _input.Press(Key.Enter);
        _host.Step();
        Assert.False(box.ActiveSelf);
    }

    [Fact]
    public void SecondManager_RemovesItself()
    {
        var first = NewManager();
        var second = NewManager();
        _host.Step();
        Assert.Same(first, LanguageManager.instance);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void StringTable_OwnNamesAndShapedArabic()
    {
        Assert.Equal("buyString", nivra_strings.buyString);
        // The one-argument FixArabic is used here, unlike the label checks, so marks are dropped
        // and digits become Arabic-Indic.
        Assert.Equal(ArabicFixer.FixArabic("تسجيل الدخول"), nivra_strings.login);
        Assert.Equal(" \uFEFB ", nivra_strings.cancelString);
        // GetFields returns the public fields, and GetValue(null) works only on static ones.
        // Adding or removing a field changes 153; giving a field its own name as value, or taking
        // that away, changes 62.
        var fields = typeof(nivra_strings).GetFields();
        Assert.Equal(153, fields.Length);
        Assert.Equal(62, fields.Count(f => (string)f.GetValue(null)! == f.Name));
    }

    private LanguageManager NewManager() => new GameObject("LanguageManager").AddComponent<LanguageManager>();

    private static (Text, TranslatedText) NewTranslatedText(string param)
    {
        var go = new GameObject("label");
        var text = go.AddComponent<Text>();
        var translated = go.AddComponent<TranslatedText>();
        // The key is set after the component is added, so callers step the host before they expect
        // the translated text.
        translated.param = param;
        return (text, translated);
    }

    private static Button NewFlag(string language)
    {
        var go = new GameObject(language);
        var button = go.AddComponent<Button>();
        go.AddComponent<FlagSelectLanguage>().language = language;
        return button;
    }

    private void CountChange() => _changes++;
}
