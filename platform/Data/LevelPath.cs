namespace Runner.Platform;

/// <summary>Checks paths written in level data: relative, '/'-separated, never leaving the levels folder.</summary>
public static class LevelPath
{
    /// <summary>Null when the path is acceptable, else the reason it is not.</summary>
    public static string? Problem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the path is empty";
        if (path.Contains('\0')) return "the path contains a NUL character";
        if (path.Contains('\\')) return $"'{path}': use '/' to separate folders";
        if (path.StartsWith('/') || path.Contains(':') || path.StartsWith('~')) return $"'{path}' is absolute; paths are relative to the levels folder";
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) return $"'{path}' has an empty folder name";
            if (part == "..") return $"'{path}' leaves the levels folder";
            if (part == ".") return $"'{path}': write the path without '.'";
        }
        return null;
    }

    /// <summary>A name of a scene, prefab, asset or clip: a relative path without extension.</summary>
    public static string? NameProblem(string name)
    {
        var p = Problem(name);
        if (p != null) return p;
        foreach (var c in name)
            if (char.IsControl(c) || c is '*' or '?' or '"' or '<' or '>' or '|') return $"'{name}' contains the character '{c}'";
        return null;
    }
}
