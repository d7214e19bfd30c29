namespace TamselFramework;

/// <summary>The framework root's owner of the local settings; loads them at start, saves them on pause and quit.</summary>
public sealed class DataManager
{
    public LocalPrefsDataMgr Settings { get; private set; } = new();

    public void LoadSettings() => Settings.Load();

    public void SaveSettings() => Settings.Save();

    public void SetSettings(LocalPrefsDataMgr settings) => Settings = settings ?? throw new ArgumentNullException(nameof(settings));
}
