namespace Nivra.Engine.Platform;

/// <summary>Which links the game may hand to the desktop: absolute http, https and mailto links only.</summary>
public static class LinkPolicy
{
    public const int MaxLength = 2048;

    /// <summary>Checks a link; on refusal <paramref name="reason"/> says why (without repeating the link).</summary>
    public static bool TryAccept(string? text, out Uri link, out string reason)
    {
        link = null!;
        if (string.IsNullOrWhiteSpace(text))
        {
            reason = "the link is empty";
            return false;
        }
        if (text.Length > MaxLength)
        {
            reason = $"the link is longer than {MaxLength} characters";
            return false;
        }
        foreach (char c in text)
        {
            if (char.IsControl(c))
            {
                reason = "the link holds control characters";
                return false;
            }
        }
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var parsed))
        {
            reason = "the link is not an absolute address";
            return false;
        }
        switch (parsed.Scheme)
        {
            case "http" or "https" when !string.IsNullOrEmpty(parsed.Host):
            case "mailto" when parsed.AbsoluteUri.Length > "mailto:".Length:
                link = parsed;
                reason = "";
                return true;
            case "http" or "https" or "mailto":
                reason = $"the {parsed.Scheme} link names no destination";
                return false;
            default:
                reason = $"links of the scheme '{parsed.Scheme}' are not opened";
                return false;
        }
    }

    /// <summary>The part of a link that is safe to log: its host, or the mail domain. Never the path or query.</summary>
    public static string Describe(Uri link)
    {
        if (link.Scheme != "mailto")
            return link.Host;
        var address = link.AbsoluteUri["mailto:".Length..];
        int at = address.IndexOf('@');
        int end = address.IndexOfAny(new[] { '?', ',' });
        return at < 0 ? "(no domain)" : address[(at + 1)..(end > at ? end : address.Length)];
    }
}
