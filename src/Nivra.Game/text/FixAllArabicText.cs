using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>Fills each listed text with the display form of its paired string, once, when it starts.</summary>
public sealed class FixAllArabicText : Component
{
    public List<Text>? textMeshProUGUIs;
    public List<string> ListStringFortextMesh = new();
    public List<Text>? texts;
    public List<string> ListStringForText = new();

    protected override void Start()
    {
        Fill(textMeshProUGUIs, ListStringFortextMesh);
        Fill(texts, ListStringForText);
    }

    private static void Fill(List<Text>? fields, List<string> strings)
    {
        if (fields is null)
            return;
        for (int i = 0; i < fields.Count && i < strings.Count; i++)
            fields[i].Content = ArabicFixer.FixArabic(strings[i]);
    }
}
