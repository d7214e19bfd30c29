namespace ContentBuilder;

/// <summary>A content build that failed; the message lists every error.</summary>
public sealed class ContentBuildException(IReadOnlyList<string> errors)
    : Exception("the content build failed:\n  " + string.Join("\n  ", errors))
{
    public IReadOnlyList<string> Errors { get; } = errors;
}

/// <summary>
/// The shipped content as the game reads it (the folder <c>Application.ContentPath</c> points at): built from the
/// authored sources when it is missing or stale, left alone when it is up to date.
/// </summary>
public static class ShippedContent
{
    /// <summary>
    /// Builds <paramref name="contentDir"/> into <paramref name="outDir"/> unless that output is up to date, and returns
    /// the full path of <paramref name="outDir"/>. Raises <see cref="ContentBuildException"/> when the sources have errors.
    /// Two processes preparing the same folder take turns.
    /// </summary>
    public static string Prepare(string contentDir, string outDir)
    {
        contentDir = Path.GetFullPath(contentDir);
        outDir = Path.GetFullPath(outDir);
        if (!File.Exists(Path.Combine(contentDir, ContentBuild.ManifestFile)))
            throw new ContentBuildException([$"{contentDir} has no {ContentBuild.ManifestFile}"]);
        if (ContentBuild.IsUpToDate(contentDir, outDir) && ContentBuild.DamagedOutput(outDir) is null) return outDir;
        Directory.CreateDirectory(outDir);
        using (TakeLock(outDir))
        {
            if (ContentBuild.IsUpToDate(contentDir, outDir))
            {
                if (ContentBuild.DamagedOutput(outDir) is not { } damaged) return outDir;
                // The build writes every file whose bytes differ from what the sources give: the damaged one too.
                Engine.Logging.EngineLog.Warning($"The shipped content {damaged}; it is built again from {contentDir}.");
            }
            var result = ContentBuild.Build(contentDir, outDir);
            if (!result.Succeeded) throw new ContentBuildException(result.Errors);
        }
        return outDir;
    }

    /// <summary>
    /// The authored content folder of a source checkout: "content" beside the solution file, looked for from
    /// <paramref name="startDir"/> upwards; null outside a checkout.
    /// </summary>
    public static string? FindSourceFolder(string startDir)
    {
        for (var d = new DirectoryInfo(Path.GetFullPath(startDir)); d is not null; d = d.Parent)
        {
            var content = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(d.FullName, "Game.slnx")) && File.Exists(Path.Combine(content, ContentBuild.ManifestFile)))
                return content;
        }
        return null;
    }

    private static FileStream TakeLock(string outDir)
    {
        var path = Path.Combine(outDir, ".build.lock");
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose); }
            catch (IOException) when (watch.Elapsed < TimeSpan.FromMinutes(2)) { Thread.Sleep(50); }
        }
    }
}
