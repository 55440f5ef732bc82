namespace Rivulet.Engine.Content;

/// <summary>
/// Turns a content path such as "Sluvia/Levels/Level (3)" into a file under the content root. Paths
/// come from code and from data (level numbers, skin names), so only a plain set of characters is
/// accepted and the result must stay inside the root.
/// </summary>
internal static class ContentPath
{
    public const int MaxLength = 260;

    /// <summary>The file name as errors show it: the path with its extension.</summary>
    public static string Display(string? path, string extension)
        => (path ?? "") + (extension.Length > 0 ? "." + extension : "");

    /// <summary>Why <paramref name="path"/> is not a content path, or null when it is one.</summary>
    public static string? Problem(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "the path is empty";
        if (path.Length > MaxLength) return $"the path is longer than {MaxLength} characters";
        foreach (char c in path)
            if (!IsAllowed(c))
                return c == '\\' ? "use '/' between folders, not '\\'"
                     : $"the character '{Printable(c)}' is not allowed (letters, digits, space and _ - ( ) . / only)";
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0) return "the path has an empty folder name (a leading, trailing or double '/')";
            if (segment is "." or "..") return "'.' and '..' are not allowed in a path";
            // Windows drops trailing dots and spaces, which would let two paths name one file.
            if (segment[^1] is '.' or ' ' || segment[0] == ' ')
                return $"the name '{segment}' starts or ends with a space or ends with a dot";
        }
        return null;
    }

    public static string? ExtensionProblem(string extension)
    {
        foreach (char c in extension)
            if (!char.IsAsciiLetterOrDigit(c)) return $"the extension '{extension}' may hold letters and digits only";
        return null;
    }

    /// <summary>Full path of <paramref name="path"/> plus <paramref name="extension"/> under <paramref name="root"/>, or the reason it is refused.</summary>
    public static bool TryResolve(string root, string? path, string extension, out string fullPath, out string? problem)
    {
        fullPath = "";
        problem = Problem(path) ?? ExtensionProblem(extension);
        if (problem != null) return false;
        var rootFull = Path.GetFullPath(root);
        var candidate = Path.GetFullPath(Path.Combine(rootFull, Display(path, extension)));
        var relative = Path.GetRelativePath(rootFull, candidate);
        if (relative == "." || relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative))
        {
            problem = "the path leads outside the content folder";
            return false;
        }
        fullPath = candidate;
        return true;
    }

    /// <summary>Strips a leading dot so both "json" and ".json" work.</summary>
    public static string NormalizeExtension(string? extension)
        => string.IsNullOrEmpty(extension) ? "" : extension[0] == '.' ? extension[1..] : extension;

    private static bool IsAllowed(char c)
        => char.IsAsciiLetterOrDigit(c) || c is ' ' or '_' or '-' or '(' or ')' or '.' or '/';

    private static string Printable(char c) => char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString();
}
