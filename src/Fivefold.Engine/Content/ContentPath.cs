namespace Fivefold.Engine.Content;

/// <summary>
/// The rules for paths into content: relative, '/'-separated, with no empty, "." or ".." segment,
/// no backslash, colon or NUL. Nothing outside the content folder can be named this way.
/// </summary>
public static class ContentPath
{
    /// <summary>Why <paramref name="path"/> is refused, or null when it is a plain content path.</summary>
    public static string? Problem(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "the path is empty";
        if (path.Contains('\\')) return $"the path '{path}' contains a backslash; use '/'";
        if (path.Contains('\0')) return $"the path '{path}' contains a NUL character";
        if (path[0] == '/' || path.Contains(':') || Path.IsPathRooted(path)) return $"the path '{path}' is absolute; content paths are relative to the content folder";
        foreach (var segment in path.Split('/'))
        {
            if (segment == "..") return $"the path '{path}' leaves the content folder";
            if (segment.Length == 0 || segment == ".") return $"the path '{path}' has an empty or '.' segment";
        }
        return null;
    }

    /// <summary>
    /// The full path of a file inside <paramref name="root"/>, following symbolic links and refusing
    /// any that lead outside the root. False with the reason when the path is refused.
    /// </summary>
    public static bool TryResolveFile(string root, string path, out string fullPath, out string problem)
    {
        fullPath = "";
        var p = Problem(path);
        if (p != null) { problem = p; return false; }
        try
        {
            var realRoot = RealPath(Path.GetFullPath(root), 0);
            var real = RealPath(Path.GetFullPath(Path.Combine(realRoot, path.Replace('/', Path.DirectorySeparatorChar))), 0);
            if (!IsInside(real, realRoot))
            {
                problem = $"the path '{path}' leaves the content folder through a symbolic link";
                return false;
            }
            fullPath = real;
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = $"the path '{path}' cannot be resolved: {e.Message}";
            return false;
        }
    }

    static bool IsInside(string path, string root)
    {
        var cmp = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        var withSep = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return path.StartsWith(withSep, cmp);
    }

    /// <summary>The path with every symbolic link along it replaced by what it points at.</summary>
    static string RealPath(string full, int depth)
    {
        if (depth > 32) throw new IOException("too many levels of symbolic links");
        var pathRoot = Path.GetPathRoot(full) ?? "";
        var current = pathRoot;
        foreach (var segment in full[pathRoot.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, segment);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            var target = info.LinkTarget;
            if (target != null) next = RealPath(Path.GetFullPath(target, current), depth + 1);
            current = next;
        }
        return current;
    }
}
