using System.Collections;
using System.Text;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.Timing;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>
/// Shows a multi-line Arabic text in a left-to-right field that wraps it. A shaped paragraph is
/// stored backwards, so the field's first laid-out line holds the paragraph's end; the lines are
/// cut out where the field broke them and stacked last to first, each ending in a line feed so the
/// field does not wrap them again.
/// </summary>
public sealed class TextFixer : Component
{
    public const int MaxLines = 30;

    public Text? myText;
    public string EnterText = "";
    public string[] Holder = Array.Empty<string>();
    public string[] FixedText = new string[MaxLines];
    public int startIndex, endIndex, length;
    public string TextHolder = "";

    protected override void Start()
    {
        myText = GetComponent<Text>();
        Holder = EnterText.Split('\n');
        StartCoroutine(FixText());
    }

    public IEnumerator FixText()
    {
        if (myText is null)
            yield break;
        var result = new StringBuilder(TextHolder);
        foreach (var paragraph in Holder)
        {
            myText.Content = ArabicFixer.FixArabic(paragraph, false, false);
            Canvas.ForceUpdateCanvases();
            Array.Fill(FixedText, "");
            var text = myText.Content;
            var lines = myText.Lines;
            if (lines.Count > MaxLines)
                Log.Warning("text", $"'{Name}' lays a paragraph out in {lines.Count} lines; only the last {MaxLines} are kept");
            // Keep the paragraph's beginning: it sits in the last laid-out lines.
            int first = Math.Max(0, lines.Count - MaxLines);
            for (int k = first; k < lines.Count; k++)
            {
                startIndex = lines[k].StartCharIdx;
                endIndex = k + 1 < lines.Count ? lines[k + 1].StartCharIdx : text.Length;
                length = endIndex - startIndex;
                FixedText[k - first] = text.Substring(startIndex, length).TrimEnd(' ', '\n');
            }
            myText.Content = "";
            for (int k = MaxLines - 1; k >= 0; k--)
                if (FixedText[k] is not ("" or "\n"))
                    result.Append(FixedText[k]).Append('\n');
        }
        TextHolder = result.ToString();
        myText.Content = TextHolder;
        yield return new WaitForEndOfFrame();
    }
}
