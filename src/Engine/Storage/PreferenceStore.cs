using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Serialization;

namespace Engine.Storage;

/// <summary>
/// Int, float and string values by key, kept in one JSON file. Saving writes a temporary file and renames it
/// over the old one, so a crash mid-save leaves the previous file whole. A file that cannot be read is moved
/// aside (never overwritten) and reported through <see cref="LoadError"/>.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "prefs.json";
    private const string TempSuffix = ".tmp";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private bool _dirty;

    public PreferenceStore(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Why the stored file could not be read, or null when it loaded (or did not exist).</summary>
    public string? LoadError { get; private set; }

    /// <summary>Where an unreadable file was moved, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Test hook: runs after the temporary file is written and before it replaces the store file.</summary>
    internal Action? BeforeRename { get; set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock) return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock) return _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock) return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key)
    {
        lock (_lock) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_lock) _dirty |= _values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _dirty |= _values.Count > 0;
            _values.Clear();
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (_lock) return _values.Keys.ToArray(); }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            _values[key] = value;
            _dirty = true;
        }
    }

    /// <summary>Writes the values to disk if anything changed since the last save.</summary>
    public void Save() => Save(durable: true);

    /// <summary>
    /// Like <see cref="Save()"/>; with <paramref name="durable"/> false the file is not forced to the disk first, so the
    /// save survives the process dying but maybe not the machine losing power. For values whose loss is harmless.
    /// </summary>
    public void Save(bool durable)
    {
        string json;
        lock (_lock)
        {
            if (!_dirty && File.Exists(FilePath)) return;
            json = Serialize();
            _dirty = false;
        }

        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var temp = FilePath + TempSuffix;
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(json);
                fs.Write(bytes);
                fs.Flush(flushToDisk: durable);
            }
            BeforeRename?.Invoke();
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still to be saved: the next save tries again.
            lock (_lock) _dirty = true;
            throw new IOException($"The preferences could not be saved to {FilePath}: {e.Message}", e);
        }
    }

    private string Serialize()
    {
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        // Keys in order; sorted as an array of strings, whose sort is precompiled, where a query over the pairs was
        // compiled on the main thread at the first save.
        var keys = new string[_values.Count];
        _values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        foreach (var k in keys)
        {
            var v = _values[k];
            switch (v)
            {
                case int i: ints[k] = i; break;
                case float f: floats[k] = f.ToString("R", CultureInfo.InvariantCulture); break;
                case string s: strings[k] = s; break;
            }
        }
        var root = new JsonObject { ["version"] = 1, ["int"] = ints, ["float"] = floats, ["string"] = strings };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private void Load()
    {
        // A leftover temporary file is a save that never finished: the store file (if any) is the last good one.
        var temp = FilePath + TempSuffix;
        if (Directory.Exists(FilePath))
        {
            Fail("it is a folder, not a file");
            return;
        }
        if (!File.Exists(FilePath))
        {
            if (!File.Exists(temp)) return;
            // The very first save crashed before its rename: use the temporary file if it is whole.
            if (TryParse(File.ReadAllText(temp), out _)) File.Move(temp, FilePath, overwrite: true);
            else { TryDelete(temp); return; }
        }
        else if (File.Exists(temp))
        {
            TryDelete(temp);
        }

        string text;
        try { text = File.ReadAllText(FilePath); }
        catch (Exception e) { Fail($"cannot read {FilePath}: {e.Message}"); return; }

        if (!TryParse(text, out var error)) Fail(error);

        void Fail(string why)
        {
            _values.Clear();
            LoadError = why;
            SetAsidePath = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try
            {
                if (Directory.Exists(FilePath)) Directory.Move(FilePath, SetAsidePath);
                else File.Move(FilePath, SetAsidePath, overwrite: true);
            }
            catch (Exception e) { SetAsidePath = null; why += $" (could not move it aside: {e.Message})"; }
            EngineLog.Error($"Preference store {FilePath} is unreadable and was set aside as {SetAsidePath}: {why}");
        }
    }

    private bool TryParse(string text, out string error)
    {
        error = "";
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            if (StrictJson.Parse(text) is not JsonObject root) { error = "the file is not a JSON object"; return false; }
            if (root["int"] is JsonObject ints)
                foreach (var (k, v) in ints) values[k] = v!.GetValue<int>();
            if (root["float"] is JsonObject floats)
                foreach (var (k, v) in floats) values[k] = float.Parse(v!.GetValue<string>(), CultureInfo.InvariantCulture);
            if (root["string"] is JsonObject strings)
                foreach (var (k, v) in strings) values[k] = v!.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NullReferenceException or OverflowException or ArgumentException)
        {
            error = $"the file is not a valid preference store: {e.Message}";
            return false;
        }
        lock (_lock)
        {
            _values.Clear();
            foreach (var (k, v) in values) _values[k] = v;
        }
        return true;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
