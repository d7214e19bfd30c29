using System.Text.RegularExpressions;
using Engine.Logging;
using Engine.Platform;
using Engine.Storage;

namespace Main;

/// <summary>
/// The device's identity. On the desktop the id is a random one made on first use. It is the player's account, so
/// it is kept twice: in the preference store and in a small file of its own beside it, written whole or not at all.
/// A damaged preference file (set aside by the store) therefore never costs the account; where neither copy is left,
/// a set-aside preference file that still holds the id gives it back.
/// </summary>
public static partial class DeviceUtil
{
    public const string DeviceIdKey = "DeviceUtil.DeviceId";
    public const string DeviceIdFileName = "device-id";

    private static readonly object s_lock = new();
    // The preference store (one per run) for which the id file was checked: the id is asked for with every request.
    private static PreferenceStore? s_checkedStore;

    public static string GetDeviceId()
    {
        lock (s_lock)
        {
            var id = Prefs.GetString(DeviceIdKey);
            if (IsDeviceId(id) && ReferenceEquals(s_checkedStore, Prefs.Store)) return id;

            var file = Path.Combine(Application.PersistentDataPath, DeviceIdFileName);
            var fromFile = ReadIdFile(file);
            if (!IsDeviceId(id))
            {
                id = fromFile ?? FromSetAsideCopies() ?? NewId();
                Prefs.SetString(DeviceIdKey, id);
                Prefs.Save();
            }
            if (fromFile != id) WriteIdFile(file, id);
            s_checkedStore = Prefs.Store;
            return id;
        }
    }

    private static string NewId()
    {
        EngineLog.Info("A new device id was made.");
        return Guid.NewGuid().ToString("N");
    }

    public static string GetDeviceModel() => Application.DeviceModel;

    private static bool IsDeviceId(string? text) => text is { Length: > 0 and <= 64 } && IdPattern().IsMatch(text);

    private static string? ReadIdFile(string path)
    {
        try
        {
            return File.Exists(path) ? IdFromIdFile(File.ReadAllText(path)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static void WriteIdFile(string path, string id)
    {
        try
        {
            // A folder in the file's place is moved aside, as the preference store does with its own file.
            if (Directory.Exists(path))
            {
                var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
                Directory.Move(path, aside);
                EngineLog.Error($"The device id file {path} was a folder and was set aside as {aside}.");
            }
            AtomicFile.WriteText(path, id + "\n", durable: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The device id could not be kept in {path}: {e.Message}");
        }
    }

    /// <summary>The id from the newest set-aside preference file that still holds it (a cut file, a repeated member).</summary>
    private static string? FromSetAsideCopies()
    {
        var store = Prefs.Store.FilePath;
        var dir = Path.GetDirectoryName(Path.GetFullPath(store));
        if (dir is null || !Directory.Exists(dir)) return null;
        try
        {
            // Newest first; a list's own sort, where a query ordered by time was compiled on the main thread at start.
            var copies = new List<FileInfo>(new DirectoryInfo(dir).EnumerateFiles(Path.GetFileName(store) + ".corrupt-*"));
            copies.Sort(static (a, b) => b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc));
            foreach (var copy in copies)
            {
                if (IdFromPreferenceText(File.ReadAllText(copy.FullName)) is { } id)
                {
                    EngineLog.Info($"The device id was read back from {copy.FullName}.");
                    return id;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>The id the id file holds, or null when the text is no id.</summary>
    internal static string? IdFromIdFile(string text)
    {
        var id = text.Trim();
        return IsDeviceId(id) ? id : null;
    }

    /// <summary>The id a preference file's text still holds, however damaged the rest of it is, or null.</summary>
    internal static string? IdFromPreferenceText(string text)
    {
        var match = StoredIdPattern().Match(text);
        return match.Success && IsDeviceId(match.Groups[1].Value) ? match.Groups[1].Value : null;
    }

    [GeneratedRegex("^[0-9A-Za-z_-]+$")]
    private static partial Regex IdPattern();

    [GeneratedRegex("\"DeviceUtil\\.DeviceId\"\\s*:\\s*\"([0-9A-Za-z_-]{1,64})\"")]
    private static partial Regex StoredIdPattern();
}
