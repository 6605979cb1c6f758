namespace Nivra;

/// <summary>
/// The Arabic letters the shaper knows, with how each joins and where its contextual forms sit in
/// the Arabic Presentation Forms-B block (isolated, final, then initial and medial for letters that
/// join on both sides).
/// </summary>
internal static class ArabicLetters
{
    public const char Lam = '\u0644';
    public const char Tatweel = '\u0640';

    private static readonly Dictionary<char, (char Isolated, bool DualJoining)> Forms = Build();

    /// <summary>Whether <paramref name="c"/> is a letter with contextual forms (or the hamza, which has one form).</summary>
    public static bool IsShaped(char c) => Forms.ContainsKey(c);

    /// <summary>Letters that join the letter after them: dual-joining ones and the tatweel.</summary>
    public static bool JoinsForward(char c) => c == Tatweel || (Forms.TryGetValue(c, out var f) && f.DualJoining);

    /// <summary>Letters that join the letter before them: every shaped letter but the hamza, and the tatweel.</summary>
    public static bool JoinsBackward(char c) => c == Tatweel || (Forms.ContainsKey(c) && c != '\u0621');

    /// <summary>Vowel marks and other signs drawn over or under a letter; they do not break joining.</summary>
    public static bool IsMark(char c) =>
        c is >= '\u064B' and <= '\u065F' or '\u0670' or >= '\u06D6' and <= '\u06DC' or >= '\u06DF' and <= '\u06E4'
            or '\u06E7' or '\u06E8' or >= '\u06EA' and <= '\u06ED' or >= '\u0610' and <= '\u061A';

    /// <summary>Arabic letters, marks and punctuation: characters that read right to left.</summary>
    public static bool IsRightToLeft(char c) =>
        (c is >= '\u0600' and <= '\u06FF' && !IsArabicIndicDigit(c) && c != '\u060C')
        || c is >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF'
        || c is >= '\u0590' and <= '\u05FF';

    public static bool IsArabicIndicDigit(char c) => c is >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9';

    /// <summary>The form of <paramref name="c"/> for its neighbours; right-joining letters have no initial or medial form.</summary>
    public static char Shape(char c, bool joinsPrevious, bool joinsNext)
    {
        var (isolated, dual) = Forms[c];
        if (c == '\u0621')
            return isolated;
        if (!dual)
            return joinsPrevious ? (char)(isolated + 1) : isolated;
        return (joinsPrevious, joinsNext) switch
        {
            (true, true) => (char)(isolated + 3),
            (false, true) => (char)(isolated + 2),
            (true, false) => (char)(isolated + 1),
            _ => isolated,
        };
    }

    /// <summary>The isolated lam-alef ligature for an alef (plain, with madda or with hamza above or below); its final form follows it.</summary>
    public static char? LamAlef(char alef) => alef switch
    {
        '\u0622' => '\uFEF5',
        '\u0623' => '\uFEF7',
        '\u0625' => '\uFEF9',
        '\u0627' => '\uFEFB',
        _ => null,
    };

    private static Dictionary<char, (char, bool)> Build()
    {
        var forms = new Dictionary<char, (char, bool)>();
        // From hamza (U+0621) to yeh (U+064A) the letters and their forms run in the same order;
        // right-joining letters take two code points, dual-joining ones four.
        const string rightJoining = "\u0622\u0623\u0624\u0625\u0627\u0629\u062F\u0630\u0631\u0632\u0648\u0649";
        char next = '\uFE80';
        for (char c = '\u0621'; c <= '\u064A'; c++)
        {
            if (c is > '\u063A' and < '\u0641')
                continue; // tatweel and unassigned: no forms
            bool dual = c != '\u0621' && !rightJoining.Contains(c);
            forms[c] = (next, dual);
            next += (char)(c == '\u0621' ? 1 : dual ? 4 : 2);
        }
        return forms;
    }
}
