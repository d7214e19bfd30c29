namespace Engine.Platform;

/// <summary>Where the writable data folder is: a command-line option, then an environment variable, then the XDG data folder.</summary>
public static class AppPaths
{
    public const string AppFolderName = "tamsel";
    public const string DataDirEnvironmentVariable = "TAMSEL_DATA_DIR";
    public const string DataDirOption = "--data-dir";

    public static string DefaultPersistentDataPath()
    {
        var env = Environment.GetEnvironmentVariable(DataDirEnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            xdg = Path.Combine(home, ".local", "share");
        }
        return Path.Combine(xdg, AppFolderName);
    }

    /// <summary>The data folder for a command line: "--data-dir DIR" wins over the environment and the default.</summary>
    public static string ResolvePersistentDataPath(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count - 1; i++)
            if (args[i] == DataDirOption) return Path.GetFullPath(args[i + 1]);
        return DefaultPersistentDataPath();
    }
}
