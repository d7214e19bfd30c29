namespace Main;

/// <summary>
/// Names read from content files (bundle names in version files and "AssetInfo.bytes") become file paths.
/// Only plain relative names are accepted: "/"-separated, no empty, "." or ".." segment, not rooted, no drive or
/// backslash, no control characters.
/// </summary>
public static class RelativePath
{
    public static bool IsSafe(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (name.Contains('\\') || name.Contains(':') || name.Any(char.IsControl)) return false;
        foreach (var segment in name.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == ".." || segment.Trim().Length == 0) return false;
        return true;
    }

    /// <summary>The name joined to a folder with "/", after checking it.</summary>
    public static string Join(string folder, string name)
    {
        if (!IsSafe(name)) throw new ArgumentException($"\"{name}\" is not a plain relative content name");
        return folder + "/" + name;
    }
}

/// <summary>A content file (version file, "AssetInfo.bytes") that cannot be read; the message names the file and where.</summary>
public sealed class ContentFileException : Exception
{
    public ContentFileException(string file, string message, Exception? inner = null) : base($"{file}: {message}", inner) => File = file;
    public string File { get; }
}
