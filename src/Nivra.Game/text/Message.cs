using Nivra.Engine;
using Nivra.Engine.Input;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>A message box on its object: shows a text or a table entry; Enter closes it.</summary>
public sealed class Message : Component
{
    public LanguageManager? lang;
    public Text? _text;

    public void ChangeMessage(string message)
    {
        if (_text is not null)
            _text.Content = message;
    }

    public void ChangeMultiLanguageMessage(string code)
    {
        GameObject.SetActive(true);
        ChangeMessage(ArabicFixer.FixArabic(lang?.langReader?.getString(code) ?? "", false, false));
    }

    public void CloseButton() => GameObject.SetActive(false);

    protected override void Awake() => lang = LanguageManager.instance;

    protected override void Update()
    {
        if (GameInput.GetKeyDown(Key.Enter))
            CloseButton();
    }
}
