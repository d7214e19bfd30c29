using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Storage;
using Main;

namespace TamselFramework;

/// <summary>
/// The player's device-local settings (volumes, switches, frame rate, screen, language, dungeon speed-up),
/// kept in the preference store as three JSON maps ("dicInt", "dicFloat", "dicString") keyed by the
/// <see cref="PrefKey"/> names. They never go to the server. Every change raises the key's event on this
/// manager's bus. Changes are written by <see cref="Save"/> (on pause, on quit, by the settings screen) and,
/// so that a killed game keeps the player's choice, by <see cref="SaveWhenSettled"/> once a frame.
/// </summary>
public sealed class LocalPrefsDataMgr : DataMgrBase<LocalPrefsDataMgr.PrefKey>
{
    public enum PrefKey
    {
        MasterVolume = 0,
        BGMVolume = 1,
        AudioVolume = 2,
        IsShake = 3,
        GamePause = 4,
        FrameRate = 5,
        Screen = 6,
        QualityLevel = 7,
        BundleVersion = 8,
        NetDataToken = 9,
        NetCurrentSceneGroupName = 10,
        NetCurrentSceneId = 11,
        MusicOpen = 12,
        AudioFxOpen = 13,
        VibrationOpen = 14,
        HurtShowOpen = 15,
        Language = 16,
        BlackMarketToken = 17,
        ExchangeHeroToken = 18,
        DUN_SPD_UP = 19,
        SevenDayGiftShownDay = 20,
    }

    public const string IntMapKey = "dicInt";
    public const string FloatMapKey = "dicFloat";
    public const string StringMapKey = "dicString";

    private Dictionary<PrefKey, int> _ints = new();
    private Dictionary<PrefKey, float> _floats = new();
    private Dictionary<PrefKey, string> _strings = new();
    private bool _dirty = true;
    private bool _unsaved;
    private bool _changedThisFrame;
    private bool _changedLastFrame;

    public IReadOnlyDictionary<PrefKey, int> Ints => _ints;
    public IReadOnlyDictionary<PrefKey, float> Floats => _floats;
    public IReadOnlyDictionary<PrefKey, string> Strings => _strings;

    public int GetInt(PrefKey key, int defaultValue) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(PrefKey key, int value, object? parameter)
    {
        _ints[key] = value;
        MarkChanged();
        Dispatch(key, parameter);
    }

    public void AddInt(PrefKey key, int delta) => SetInt(key, GetInt(key, 0) + delta, null);

    public bool GetBool(PrefKey key) => GetInt(key, 0) == 1;

    public bool GetBoolOr(PrefKey key, bool defaultValue) => GetInt(key, defaultValue ? 1 : 0) == 1;

    /// <summary>Stores the switch as 1 or 0; its event carries no parameter.</summary>
    public void SetIntNoParam(PrefKey key, bool value, object? parameter) => SetInt(key, value ? 1 : 0, null);

    public void SetBoolDefault(PrefKey key, bool value)
    {
        if (!_ints.ContainsKey(key)) SetInt(key, value ? 1 : 0, null);
    }

    public float GetFloat(PrefKey key, float defaultValue) => _floats.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetFloat(PrefKey key, float value, object? parameter)
    {
        _floats[key] = value;
        MarkChanged();
        Dispatch(key, parameter);
    }

    public void SetFloatDefault(PrefKey key, float value)
    {
        if (!_floats.ContainsKey(key)) SetFloat(key, value, null);
    }

    public string GetString(PrefKey key, string defaultValue) => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(PrefKey key, string value, object? parameter)
    {
        _strings[key] = value ?? "";
        MarkChanged();
        Dispatch(key, parameter);
    }

    public void SetStringDefault(PrefKey key, string value)
    {
        if (!_strings.ContainsKey(key)) SetString(key, value, null);
    }

    public void DeleteStoreKey(string storeKey)
    {
        if (Prefs.HasKey(storeKey)) Prefs.DeleteKey(storeKey);
        _dirty = true;
    }

    /// <summary>Reads the three maps, then sets the defaults of the keys they lack (each default raises its event).</summary>
    public void Load()
    {
        _ints = LoadMap(IntMapKey, static n => n.GetValueKind() == JsonValueKind.Number && n.AsValue().TryGetValue<int>(out var i) ? (true, i) : (false, 0));
        _floats = LoadMap(FloatMapKey, static n => n.GetValueKind() == JsonValueKind.Number && n.AsValue().TryGetValue<float>(out var f) ? (true, f) : (false, 0f));
        _strings = LoadMap(StringMapKey, static n => n.GetValueKind() == JsonValueKind.String ? (true, n.GetValue<string>()) : (false, ""));
        _dirty = true;

        SetFloatDefault(PrefKey.MasterVolume, 1f);
        SetFloatDefault(PrefKey.AudioVolume, 1f);
        SetFloatDefault(PrefKey.BGMVolume, 1f);
        SetBoolDefault(PrefKey.MusicOpen, true);
        SetBoolDefault(PrefKey.AudioFxOpen, true);
        SetBoolDefault(PrefKey.VibrationOpen, true);
        SetBoolDefault(PrefKey.HurtShowOpen, true);
        // What was just read (and the defaults) is not a change of the player's: it is written at the next save.
        _unsaved = false;
        _changedThisFrame = false;
    }

    private void MarkChanged()
    {
        _dirty = true;
        _unsaved = true;
        _changedThisFrame = true;
    }

    /// <summary>
    /// Called once a frame, after the frame's changes: writes the settings when they changed, so a kill or a crash
    /// loses none of them. A change in a frame right after another one (a dragged slider) waits for the first frame
    /// without one, so a burst of changes writes the file at its start and at its end, not every frame.
    /// </summary>
    public void SaveWhenSettled()
    {
        var held = _changedThisFrame && _changedLastFrame;
        _changedLastFrame = _changedThisFrame;
        _changedThisFrame = false;
        if (_unsaved && !held) Save();
    }

    /// <summary>Writes the three maps and saves the store to disk.</summary>
    public void Save()
    {
        // The maps are written again only when a value changed (or the store lost them): the settings screen saves
        // at every close, and writing them builds three JSON texts.
        if (_dirty || !Prefs.HasKey(IntMapKey) || !Prefs.HasKey(FloatMapKey) || !Prefs.HasKey(StringMapKey))
        {
            SaveMap(IntMapKey, _ints, static v => v);
            SaveMap(FloatMapKey, _floats, static v => v);
            SaveMap(StringMapKey, _strings, static v => v);
            _dirty = false;
        }
        _unsaved = false;
        Prefs.Save();
    }

    /// <summary>
    /// A stored map. A text that is not a JSON object of known keys is reported and read as empty (its entries
    /// get their defaults), so one bad write cannot stop every later start; the bad text stays in the store
    /// until the next save.
    /// </summary>
    private static Dictionary<PrefKey, T> LoadMap<T>(string storeKey, Func<JsonNode, (bool Ok, T Value)> read)
    {
        var map = new Dictionary<PrefKey, T>();
        var text = Prefs.GetString(storeKey);
        if (string.IsNullOrEmpty(text)) return map;
        JsonObject? obj;
        try { obj = JsonNode.Parse(text) as JsonObject; }
        catch (JsonException e)
        {
            GameEntry.LogError(LogCategory.Framework, "local settings \"{0}\" are not valid JSON ({1}); the defaults are used", storeKey, e.Message);
            return map;
        }
        if (obj is null)
        {
            GameEntry.LogError(LogCategory.Framework, "local settings \"{0}\" are not a JSON object; the defaults are used", storeKey);
            return map;
        }
        foreach (var (name, node) in obj)
        {
            if (!Enum.TryParse<PrefKey>(name, ignoreCase: false, out var key) || !Enum.IsDefined(key) || node is null)
            {
                EngineLog.Warning($"local settings \"{storeKey}\": unknown or empty entry {name} skipped");
                continue;
            }
            var (ok, value) = read(node);
            if (ok) map[key] = value;
            else EngineLog.Warning($"local settings \"{storeKey}\": entry {name} has the wrong type and is skipped");
        }
        return map;
    }

    private static void SaveMap<T>(string storeKey, Dictionary<PrefKey, T> map, Func<T, JsonNode?> write)
    {
        // In key order, so the file reads the same however the map was filled. The keys are sorted as plain
        // numbers: a query over the map's pairs has no precompiled code and was compiled on the spot at the first save.
        var keys = new int[map.Count];
        var n = 0;
        foreach (var (key, _) in map) keys[n++] = (int)key;
        Array.Sort(keys);
        var obj = new JsonObject();
        foreach (var key in keys) obj[((PrefKey)key).ToString()] = write(map[(PrefKey)key]);
        Prefs.SetString(storeKey, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
