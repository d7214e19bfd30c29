namespace Engine.Storage;

/// <summary>The app's preference store (in the persistent data folder), set up by the host.</summary>
public static class Prefs
{
    private static PreferenceStore? s_store;

    public static PreferenceStore Store => s_store ?? throw new InvalidOperationException("No preference store is set up; start a host first.");

    public static void Use(PreferenceStore store) => s_store = store;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    /// <summary>
    /// Writes the store when it changed. A save the disk refuses (full, read-only, a folder in the file's place) is
    /// logged once, naming the file and why, and the values wait for the next save; the caller goes on.
    /// </summary>
    public static void Save() => Save(durable: true);

    /// <summary>A save that is not forced to the disk (see <see cref="PreferenceStore.Save(bool)"/>).</summary>
    public static void SaveQuickly() => Save(durable: false);

    private static string? s_lastFailure;

    private static void Save(bool durable)
    {
        try
        {
            s_store?.Save(durable);
            s_lastFailure = null;
        }
        catch (IOException e)
        {
            if (e.Message == s_lastFailure) return;
            s_lastFailure = e.Message;
            Logging.EngineLog.Error(e.Message);
        }
    }
}
