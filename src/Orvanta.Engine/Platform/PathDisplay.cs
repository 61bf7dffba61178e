namespace Orvanta.Engine;

/// <summary>Paths as the user reads them on screen: doubled separators and a trailing one dropped, the home folder as "~".</summary>
public static class PathDisplay
{
    /// <summary>
    /// <paramref name="path"/> tidied for reading, with <paramref name="home"/> (the user's home folder
    /// when not given) written as "~": "/home/ann/Documents/Projects/" reads "~/Documents/Projects".
    /// </summary>
    public static string ForUser(string path, string? home = null)
    {
        if (path.Length == 0) return path;
        var tidy = Tidy(path);
        home = Tidy(home ?? AppPaths.Home());
        if (home.Length <= 1) return tidy;
        if (tidy == home) return "~";
        if (tidy.StartsWith(home, StringComparison.Ordinal) && tidy[home.Length] is '/' or '\\') return "~" + tidy[home.Length..];
        return tidy;
    }

    /// <summary>One separator where there were several (a UNC path's leading pair stays), none at the end but for the root.</summary>
    public static string Tidy(string path)
    {
        if (path.Length == 0) return path;
        var sb = new System.Text.StringBuilder(path.Length);
        for (int i = 0; i < path.Length; i++)
        {
            char c = path[i];
            bool separator = c is '/' or '\\';
            if (separator && i > 1 && path[i - 1] is '/' or '\\') continue;
            sb.Append(c);
        }
        while (sb.Length > 1 && sb[^1] is '/' or '\\' && !(sb.Length == 3 && sb[1] == ':')) sb.Length--;
        return sb.ToString();
    }
}
