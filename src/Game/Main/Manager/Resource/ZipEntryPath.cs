namespace Main;

/// <summary>Where an entry of a zip archive may be written: inside the extraction folder, never outside it.</summary>
public static class ZipEntryPath
{
    /// <summary>
    /// The full target path of <paramref name="entryName"/> under <paramref name="folder"/>, or null when the name is
    /// rooted, has a drive, a ".." segment, or would otherwise resolve outside the folder.
    /// </summary>
    public static string? Resolve(string folder, string entryName)
    {
        if (string.IsNullOrEmpty(entryName)) return null;
        if (entryName.Contains(':') || entryName.Contains('\0') || entryName.StartsWith('/') || entryName.StartsWith('\\') || Path.IsPathRooted(entryName))
            return null;
        foreach (var segment in entryName.Split('/', '\\'))
            if (segment == "..") return null;
        var root = Path.GetFullPath(folder);
        if (!root.EndsWith(Path.DirectorySeparatorChar)) root += Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, entryName));
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }
}
