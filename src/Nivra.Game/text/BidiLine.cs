using System.Text;

namespace Nivra;

/// <summary>
/// Puts one line of right-to-left text into the order a left-to-right text field draws: the line
/// is reversed, while each run of Latin words and each number keeps its own reading order. A line
/// without right-to-left characters is left as it is. A small subset of the bidirectional
/// algorithm: one right-to-left paragraph level, numbers after Latin text join the Latin run,
/// spaces and punctuation between two runs of one direction take that direction, and brackets
/// inside right-to-left text are mirrored.
/// </summary>
internal static class BidiLine
{
    private enum Kind { Right, Left, Number, Neutral }

    public static string ToVisual(string line)
    {
        if (!line.Any(ArabicLetters.IsRightToLeft))
            return line;
        var clusters = Clusters(line);
        var kinds = clusters.Select(cluster => KindOf(cluster[0])).ToArray();
        JoinNumberSeparators(clusters, kinds);
        NumbersAfterLatinAreLatin(kinds);
        ResolveNeutrals(kinds);

        var output = new StringBuilder(line.Length);
        int end = clusters.Count;
        while (end > 0)
        {
            // Walk from the line's end; a left-to-right run is copied forwards as a whole.
            int start = end - 1;
            if (kinds[start] == Kind.Right)
            {
                output.Append(Mirror(clusters[start]));
            }
            else
            {
                while (start > 0 && kinds[start - 1] != Kind.Right)
                    start--;
                for (int i = start; i < end; i++)
                    output.Append(clusters[i]);
            }
            end = start;
        }
        return output.ToString();
    }

    // A base character with the marks that follow it, so a reversal keeps each mark after its letter.
    private static List<string> Clusters(string line)
    {
        var clusters = new List<string>();
        var current = new StringBuilder();
        foreach (char c in line)
        {
            bool attaches = current.Length > 0 && (ArabicLetters.IsMark(c) || char.IsLowSurrogate(c));
            if (!attaches && current.Length > 0)
            {
                clusters.Add(current.ToString());
                current.Clear();
            }
            current.Append(c);
        }
        if (current.Length > 0)
            clusters.Add(current.ToString());
        return clusters;
    }

    private static Kind KindOf(char c)
    {
        if (char.IsAsciiDigit(c) || ArabicLetters.IsArabicIndicDigit(c))
            return Kind.Number;
        if (ArabicLetters.IsRightToLeft(c))
            return Kind.Right;
        if (char.IsLetter(c) || char.IsHighSurrogate(c))
            return Kind.Left;
        return Kind.Neutral;
    }

    // "3.5", "10:30", "1,000" and "50%" stay one number.
    private static void JoinNumberSeparators(List<string> clusters, Kind[] kinds)
    {
        for (int i = 0; i < kinds.Length; i++)
        {
            if (kinds[i] != Kind.Neutral)
                continue;
            char c = clusters[i][0];
            bool before = i > 0 && kinds[i - 1] == Kind.Number;
            bool after = i + 1 < kinds.Length && kinds[i + 1] == Kind.Number;
            if ((c is '.' or ',' or ':' or '/' or '\u066B' or '\u066C' && before && after) || (c is '%' or '\u066A' && before))
                kinds[i] = Kind.Number;
        }
    }

    private static void NumbersAfterLatinAreLatin(Kind[] kinds)
    {
        var lastStrong = Kind.Right;
        for (int i = 0; i < kinds.Length; i++)
        {
            if (kinds[i] is Kind.Right or Kind.Left)
                lastStrong = kinds[i];
            else if (kinds[i] == Kind.Number && lastStrong == Kind.Left)
                kinds[i] = Kind.Left;
        }
    }

    // Neutrals between two left-to-right runs read left to right; all others take the line's direction.
    private static void ResolveNeutrals(Kind[] kinds)
    {
        for (int i = 0; i < kinds.Length; i++)
        {
            if (kinds[i] != Kind.Neutral)
                continue;
            int end = i;
            while (end < kinds.Length && kinds[end] == Kind.Neutral)
                end++;
            bool leftBefore = i > 0 && kinds[i - 1] is Kind.Left;
            bool leftAfter = end < kinds.Length && kinds[end] is Kind.Left;
            var resolved = leftBefore && leftAfter ? Kind.Left : Kind.Right;
            for (int j = i; j < end; j++)
                kinds[j] = resolved;
            i = end - 1;
        }
    }

    private static string Mirror(string cluster) => cluster[0] switch
    {
        '(' => ")" + cluster[1..],
        ')' => "(" + cluster[1..],
        '[' => "]" + cluster[1..],
        ']' => "[" + cluster[1..],
        '{' => "}" + cluster[1..],
        '}' => "{" + cluster[1..],
        '<' => ">" + cluster[1..],
        '>' => "<" + cluster[1..],
        '\u00AB' => "\u00BB" + cluster[1..],
        '\u00BB' => "\u00AB" + cluster[1..],
        _ => cluster,
    };
}
