namespace Nivra.Realtime.Server.Checks;

/// <summary>
/// Which resource paths the server lets a player create objects by. Every client builds the object
/// from the path, so a path is relative, of plain segments ("Cars/Coupe"): no "..", no root, no drive
/// or backslash, no control characters. (Each game still builds only the paths it registered.)
/// </summary>
public static class ResourcePaths
{
    /// <summary>Null when <paramref name="path"/> may be created; else what is wrong with it.</summary>
    public static string? Problem(string path)
    {
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment is "." or "..")
                return "resource paths are relative, of non-empty segments without '.' or '..'";
            if (!segment.All(IsPlain))
                return "resource paths take letters, digits, spaces, '_', '-' and '.' only";
        }
        return null;
    }

    private static bool IsPlain(char c) => char.IsLetterOrDigit(c) || c is ' ' or '_' or '-' or '.';
}
