using System.Text;

namespace Nivra;

/// <summary>
/// Replaces the Arabic letters of one line by their joined presentation forms, still in reading
/// order: each letter takes the form its neighbours call for, lam before alef becomes one
/// ligature, and vowel marks are kept after their letter or dropped.
/// </summary>
internal static class ArabicShaping
{
    public static string Shape(string line, bool keepMarks)
    {
        var output = new StringBuilder(line.Length);
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (ArabicLetters.IsMark(c))
            {
                if (keepMarks)
                    output.Append(c);
                continue;
            }
            if (c is '\u200C' or '\u200D')
                continue; // joiners steer the joining only; the window's font has no glyph for them
            if (!ArabicLetters.IsShaped(c))
            {
                output.Append(c);
                continue;
            }
            bool joinsPrevious = ArabicLetters.JoinsBackward(c) && ArabicLetters.JoinsForward(Neighbour(line, i, -1));
            int next = NextBase(line, i);
            if (c == ArabicLetters.Lam && next < line.Length && ArabicLetters.LamAlef(line[next]) is char ligature)
            {
                output.Append(joinsPrevious ? (char)(ligature + 1) : ligature);
                // The lam's and the alef's marks follow the ligature, so none sits between its halves.
                for (int m = i + 1; m < line.Length && (m <= next || ArabicLetters.IsMark(line[m])); m++)
                    if (keepMarks && ArabicLetters.IsMark(line[m]))
                        output.Append(line[m]);
                i = SkipMarks(line, next);
                continue;
            }
            bool joinsNext = ArabicLetters.JoinsForward(c) && next < line.Length && ArabicLetters.JoinsBackward(JoiningOf(line[next]));
            output.Append(ArabicLetters.Shape(c, joinsPrevious, joinsNext));
        }
        return output.ToString();
    }

    // The nearest character before or after i that is not a mark; a zero-width joiner counts as a tatweel.
    private static char Neighbour(string line, int i, int step)
    {
        for (int j = i + step; j >= 0 && j < line.Length; j += step)
            if (!ArabicLetters.IsMark(line[j]))
                return JoiningOf(line[j]);
        return '\0';
    }

    private static char JoiningOf(char c) => c == '\u200D' ? ArabicLetters.Tatweel : c;

    private static int NextBase(string line, int i)
    {
        int j = i + 1;
        while (j < line.Length && ArabicLetters.IsMark(line[j]))
            j++;
        return j;
    }

    // The last index of the marks that follow position i (i itself when none follow).
    private static int SkipMarks(string line, int i)
    {
        while (i + 1 < line.Length && ArabicLetters.IsMark(line[i + 1]))
            i++;
        return i;
    }
}
