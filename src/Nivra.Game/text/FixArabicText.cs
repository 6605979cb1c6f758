using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>Shows the Arabic word for login, already shaped in the string table.</summary>
public sealed class FixArabicText : Component
{
    public Text? textMeshPro;

    protected override void Start()
    {
        if (textMeshPro is not null)
            textMeshPro.Content = nivra_strings.login;
    }
}
