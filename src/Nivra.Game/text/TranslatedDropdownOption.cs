/*
 * Turns language-table keys into dropdown options shaped for display: Start looks up the language
 * manager and the dropdown, subscribes and fills once, and each later language change rebuilds the
 * list through UpdateOptions.
 */
using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>Fills its dropdown with the entries named in <see cref="OptionsKeys"/>, refreshed on every language change.</summary>
public sealed class TranslatedDropdownOption : Component
{
    public LanguageManager? lang;
    public List<string> OptionsKeys = new();
    public List<string> TranslatedKeys = new();
    public Dropdown? thisDrop;

    public void UpdateOptions()
    {
        if (lang?.langReader is not { } reader)
            return;
        TranslatedKeys.Clear();
        foreach (var key in OptionsKeys)
            TranslatedKeys.Add(ArabicFixer.FixArabic(reader.getString(key), false, false));
        if (thisDrop is null)
            return;
        thisDrop.ClearOptions();
        thisDrop.AddOptions(TranslatedKeys);
    }

    protected override void Start()
    {
        lang = LanguageManager.instance;
        LanguageManager.OnLanguageChange += UpdateOptions;
        thisDrop = GetComponent<Dropdown>();
        UpdateOptions();
    }

    /// <summary>
    /// The event is static and outlives the scene, so without this it would keep calling into a
    /// destroyed dropdown.
    /// </summary>
    protected override void OnDestroy() => LanguageManager.OnLanguageChange -= UpdateOptions;
}
