using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Platform;
using Engine.Storage;
using TamselFramework;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;
using SyncDataAction = TamselScript.Data.NetDataManager.SyncDataAction;

namespace TamselScript.Data;

/// <summary>
/// The local counterpart of the request hub: every synced module keeps a JSON copy of its part of the save in
/// the preference store and can play the server's part for its own commands. This registry dispatches a
/// command ("head/operation") to the module of its head, builds a login-shaped object from the copies (a login
/// without a server), and copies a server save into every module. It also owns the generic "misc" saves
/// (named strings, lists and dictionaries) that no module models. Main thread.
/// </summary>
public sealed class LocalStorageMgr : LocalStorageMgr.ILocalStorageHandler
{
    private static LocalStorageMgr? s_instance;

    /// <summary>The app's instance, created on first use and kept for the run.</summary>
    public static LocalStorageMgr Instance => s_instance ??= new LocalStorageMgr();

    /// <summary>Forgets the app's instance (a new run in the same process: tests).</summary>
    internal static void ResetInstance() => s_instance = null;

    /// <summary>A synced module with a local copy of its save and local handling of its commands.</summary>
    public interface ILocalStorageHandler
    {
        /// <summary>Puts the module's copy into a login-shaped object under its login-data members.</summary>
        void FillLocalData(ref JsonObject data);

        /// <summary>Replaces the module's state with a login-shaped object and writes its copy.</summary>
        void ApplyServerData(JsonObject data);

        /// <summary>Applies one of the module's commands locally (its state already holds the change) and writes its copy.</summary>
        void HandleCommand(string command, JsonObject? body, SyncDataAction? success, SyncDataAction? failure);
    }

    public const string MiscHead = "misc";
    public const string MiscStrKey = "misc_str";
    public const string MiscStrArrayKey = "misc_str_array";
    public const string MiscStrDictKey = "misc_str_dict";

    /// <summary>The heads of the synced modules in the order their copies are filled and applied.</summary>
    public static readonly string[] HeadOrder =
        [MiscHead, "guide", "map", "bag", "hero", "boxopen", "equip", "task", "enchant", "equip_product", "daily_task"];

    public static readonly string[] MiscStringKeys =
    [
        "equip_make_count", "map_id", "DungeonType2.NewestKey", "kill_boss_task", "team_max", "passive_slot_count",
        "task_kill_enemy_finish_uids", "red_lv", "active_slot_count", "main_team", "blue_lv", "role_dead_times",
        "DungeonType1.NewestKey", "enchant_equiping",
    ];

    public static readonly string[] MiscArrayKeys = ["dialog_status", "enter_dungeon", "teleport_oneway", "game_progress", "dead_role", "open_box"];

    public static readonly string[] MiscDictKeys =
    [
        "drawcard_result_card_num", "drawcard_result_card_id", "ad_cumulative_max", "ad_cumulative_current",
        "drawcard_multiple", "reborn_pos", "teleport_point", "drawcard_current_cards", "drawcard_refresh_time",
    ];

    private readonly Dictionary<string, ILocalStorageHandler> _handlers = new(StringComparer.Ordinal);
    private readonly List<string> _registrationOrder = new();
    private Dictionary<string, List<string>> _lists = new(StringComparer.Ordinal);
    private Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private Dictionary<string, Dictionary<string, string>> _dicts = new(StringComparer.Ordinal);

    /// <summary>The misc strings (also read by the daily tasks).</summary>
    public IReadOnlyDictionary<string, string> MiscStrings => _strings;
    public IReadOnlyDictionary<string, List<string>> MiscLists => _lists;
    public IReadOnlyDictionary<string, Dictionary<string, string>> MiscDicts => _dicts;

    /// <summary>A module's handler for its command head; a head is registered once.</summary>
    public void Register(string head, ILocalStorageHandler handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(head);
        ArgumentNullException.ThrowIfNull(handler);
        if (!_handlers.TryAdd(head, handler)) throw new InvalidOperationException($"The command head {head} already has a local handler.");
        _registrationOrder.Add(head);
    }

    /// <summary>Registers the handler of a head unless the head has one (a later run of the same module on the app's copies).</summary>
    public bool TryRegister(string head, ILocalStorageHandler handler)
    {
        if (_handlers.ContainsKey(head)) return false;
        Register(head, handler);
        return true;
    }

    /// <summary>Fills the registry with the handlers this class owns (the "misc" head).</summary>
    public void RegisterHandlers()
    {
        if (!_handlers.ContainsKey(MiscHead)) Register(MiscHead, this);
    }

    /// <summary>The registered handlers: the known heads in their fixed order, then any others as registered.</summary>
    private IEnumerable<ILocalStorageHandler> Handlers()
    {
        foreach (var head in HeadOrder)
            if (_handlers.TryGetValue(head, out var h)) yield return h;
        foreach (var head in _registrationOrder)
            if (Array.IndexOf(HeadOrder, head) < 0) yield return _handlers[head];
    }

    // ---- the local road ----

    /// <summary>Applies one command locally; the policy is not used. A command that is not "head/operation" is an error.</summary>
    public void Request(string command, JsonObject? body, SyncDataAction? success, SyncDataAction? failure, RetryPolicy policy)
    {
        var parts = command.Split('/');
        if (parts.Length != 2) throw new InvalidOperationException("cmd error");
        if (!_handlers.TryGetValue(parts[0], out var handler))
        {
            EngineLog.Warning("no handler for " + parts[0]);
            return;
        }
        handler.HandleCommand(command, body, success, failure);
        Prefs.Save();
    }

    /// <summary>A login without a server: the login data built from the local copies. The failure callback is never called.</summary>
    public void LocalLogin(SyncDataAction? success, SyncDataAction? failure)
    {
        RegisterHandlers();
        var data = new JsonObject
        {
            ["bag"] = "[]",
            ["pre_card_owned"] = "[]",
            ["main_card_owned"] = "[]",
            ["card_frags"] = "[1002201, 1002301, 1000301]",
            ["team_selected"] = "[]",
            ["team_leader"] = 1001201,
            ["dialog_status"] = "[]",
            ["exp"] = 0,
            // Only a stand-in: the local road has no server to check it.
            ["token"] = RandomNumberGenerator.GetInt32(100000, 1000000).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["equip_list_pre_ids"] = "[2,4,6]",
            ["heros"] = "[]",
        };
        foreach (var handler in Handlers()) handler.FillLocalData(ref data);
        success?.Invoke("login", null, data);
    }

    /// <summary>Loads every registered module from one login-shaped object, saves the store and quits.</summary>
    public void ApplyToAllAndQuit(JsonObject data)
    {
        foreach (var handler in Handlers()) handler.ApplyServerData(data);
        Prefs.Save();
        Application.Quit();
    }

    /// <summary>Success callback of a server login whose answer becomes the local save.</summary>
    public void OnServerLoginForCopy(string path, JsonObject? request, JsonObject? answer)
    {
        EngineLog.Info("登录成功");
        var data = JsonNode.Parse(answer?.ToJsonString() ?? "{}") as JsonObject ?? new JsonObject();
        ApplyToAllAndQuit(data);
    }

    // ---- the misc handler ----

    void ILocalStorageHandler.FillLocalData(ref JsonObject data)
    {
        var strings = Prefs.GetString(MiscStrKey);
        if (strings.Length > 0)
        {
            _strings = ParseTextMap(strings);
            foreach (var (name, text) in _strings) data[name] = text;
        }
        foreach (var name in new[] { "passive_slot_count", "active_slot_count" })
        {
            if (_strings.ContainsKey(name)) continue;
            _strings[name] = "2";
            data[name] = "2";
        }

        var lists = Prefs.GetString(MiscStrArrayKey);
        if (lists.Length > 0)
        {
            _lists = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            foreach (var (name, value) in ParseObject(lists))
            {
                var list = TextsOf(value);
                _lists[name] = list;
                data[name] = new JsonArray(list.Select(t => (JsonNode)t).ToArray());
            }
        }

        var dicts = Prefs.GetString(MiscStrDictKey);
        if (dicts.Length > 0)
        {
            _dicts = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
            // The modules read the dictionaries under "dict_data", as a server login gives them.
            var dictData = data[NetDataConst.DictData] as JsonObject ?? new JsonObject();
            data[NetDataConst.DictData] = dictData;
            foreach (var (name, value) in ParseObject(dicts))
            {
                _dicts[name] = ParseTextMap(value?.ToJsonString() ?? "{}");
                data[name] = value?.DeepClone();
                dictData[name] = value?.DeepClone();
            }
        }
    }

    void ILocalStorageHandler.ApplyServerData(JsonObject data)
    {
        _strings.Clear();
        foreach (var name in MiscStringKeys)
            if (data[name] is { } node) _strings[name] = TextOf(node);
        WriteStrings();

        _lists.Clear();
        foreach (var name in MiscArrayKeys)
            if (data[name] is { } node) _lists[name] = TextsOf(node.GetValueKind() == JsonValueKind.String ? JsonNode.Parse(node.GetValue<string>()) : node);
        WriteLists();

        _dicts.Clear();
        var dictData = data[NetDataConst.DictData] as JsonObject;
        foreach (var name in MiscDictKeys)
        {
            // A server login carries the dictionaries under "dict_data"; a local one at the top level too.
            var node = data[name] ?? dictData?[name];
            if (node is not null) _dicts[name] = ParseTextMap(node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : node.ToJsonString());
        }
        WriteDicts();
    }

    void ILocalStorageHandler.HandleCommand(string command, JsonObject? body, SyncDataAction? success, SyncDataAction? failure)
    {
        var slash = command.IndexOf('/');
        var operation = slash < 0 ? "" : command[(slash + 1)..];
        if (body is null) return;
        switch (operation)
        {
            case "update_string_array":
            {
                var name = TextOf(body[NetDataConst.Key]);
                var value = body[NetDataConst.Value];
                if (value is null) return;
                if (_lists.TryGetValue(name, out var list) && list.Contains(TextOf(value))) return;
                if (list is null) _lists[name] = list = new List<string>();
                if (value.GetValueKind() == JsonValueKind.String) list.Add(value.GetValue<string>());
                else list.AddRange(TextsOf(JsonNode.Parse(value.ToJsonString())));
                WriteLists();
                break;
            }
            case "update_string":
                _strings[TextOf(body[NetDataConst.Key])] = TextOf(body[NetDataConst.Value]);
                WriteStrings();
                break;
            case "update_dict":
            {
                var dict = TextOf(body[NetDataConst.Dict]);
                if (!_dicts.TryGetValue(dict, out var entries)) _dicts[dict] = entries = new Dictionary<string, string>(StringComparer.Ordinal);
                entries[TextOf(body[NetDataConst.Key])] = TextOf(body[NetDataConst.Value]);
                WriteDicts();
                break;
            }
            // "update_daily_redis_string" and anything else: the local road keeps no daily values.
        }
    }

    private void WriteStrings() => Prefs.SetString(MiscStrKey, ToObject(_strings).ToJsonString());

    private void WriteLists()
    {
        var obj = new JsonObject();
        foreach (var (name, list) in _lists) obj[name] = new JsonArray(list.Select(t => (JsonNode)t).ToArray());
        Prefs.SetString(MiscStrArrayKey, obj.ToJsonString());
    }

    private void WriteDicts()
    {
        var obj = new JsonObject();
        foreach (var (name, entries) in _dicts) obj[name] = ToObject(entries);
        Prefs.SetString(MiscStrDictKey, obj.ToJsonString());
    }

    private static JsonObject ToObject(IEnumerable<KeyValuePair<string, string>> map)
    {
        var obj = new JsonObject();
        foreach (var (k, v) in map) obj[k] = v;
        return obj;
    }

    private static JsonObject ParseObject(string text) =>
        JsonNode.Parse(text) as JsonObject ?? throw new JsonException("expected a JSON object");

    private static Dictionary<string, string> ParseTextMap(string text)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, value) in ParseObject(text)) map[name] = value is null ? "" : TextOf(value);
        return map;
    }

    private static List<string> TextsOf(JsonNode? node) => node switch
    {
        JsonArray array => array.Select(e => e is null ? "" : TextOf(e)).ToList(),
        null => new List<string>(),
        _ => throw new JsonException("expected a JSON array"),
    };

    /// <summary>A text node's text, any other node's JSON text.</summary>
    private static string TextOf(JsonNode? node) => node switch
    {
        null => "",
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => node.ToJsonString(),
    };
}
