/*
 * Checks how LocalStorageMgr answers commands from local preferences instead of a server. A
 * command has the form head/action: the head picks the registered handler, and the misc commands
 * end up in three preference keys for strings, lists and dictionaries. The tests send commands
 * through Run or Request and then read the stored JSON, or build login data from it with
 * LocalLogin. The misc tests call RegisterHandlers first, while others register a Recording
 * handler to see what is passed on.
 */
using System.Text.Json.Nodes;
using Engine.Storage;
using Game.Tests.Support;
using TamselScript.Data;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;
using SyncDataAction = TamselScript.Data.NetDataManager.SyncDataAction;

namespace Game.Tests.TamselScript.Data.NetData;

public sealed class LocalStorageMgrTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and field initialisers run in text order, so the
    /// host exists before the log capture and the store. Dispose undoes this in reverse.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly LogCapture _log = new();
    private readonly LocalStorageMgr _store = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Both callbacks are null, so a test using this sees only the stored result or a thrown
    /// exception.
    /// </summary>
    private void Run(string command, JsonObject body) => _store.Request(command, body, null, null, RetryPolicy.AutoRetry);

    private sealed class Recording : LocalStorageMgr.ILocalStorageHandler
    {
        public readonly List<string> Commands = new();
        /// <summary>
        /// Supplies bag as a string, which lets the login test tell the handler's value from one
        /// set by the store itself.
        /// </summary>
        public void FillLocalData(ref JsonObject data) => data["bag"] = "[{\"item_id\":1}]";
        public void ApplyServerData(JsonObject data) => Commands.Add("apply");
        public void HandleCommand(string command, JsonObject? body, SyncDataAction? success, SyncDataAction? failure)
        {
            Commands.Add(command);
            // The body is cloned because a JsonNode can have only one parent; putting the caller's
            // node into a second object would throw.
            success?.Invoke(command, new JsonObject { ["cmd"] = command, ["body"] = body?.DeepClone() }, null);
        }
    }

    [Fact]
    public void A_list_value_already_there_changes_nothing_and_a_json_array_value_appends_every_item()
    {
        _store.RegisterHandlers();
        Run("misc/update_string_array", new JsonObject { ["key"] = "dead_role", ["value"] = "a_1_2_3" });
        var stored = Prefs.GetString(LocalStorageMgr.MiscStrArrayKey);
        // Removing the key makes a second write visible. The list in memory still holds a_1_2_3,
        // so if the repeated command saved anything, the key would be back.
        Prefs.DeleteKey(LocalStorageMgr.MiscStrArrayKey);
        Run("misc/update_string_array", new JsonObject { ["key"] = "dead_role", ["value"] = "a_1_2_3" });
        Assert.False(Prefs.HasKey(LocalStorageMgr.MiscStrArrayKey)); // nothing written
        // An array is appended item by item as strings with its duplicates kept, so 3, 3, 4 gives
        // "3", "3", "4", unlike the single repeated value above.
        Run("misc/update_string_array", new JsonObject { ["key"] = "open_box", ["value"] = new JsonArray(3, 3, 4) });

        Assert.Equal("""{"dead_role":["a_1_2_3"]}""", stored);
        Assert.Equal(new[] { "3", "3", "4" }, _store.MiscLists["open_box"]);
    }

    [Fact]
    public void Strings_and_dictionaries_are_written_and_a_daily_value_is_not_kept_locally()
    {
        _store.RegisterHandlers();
        Run("misc/update_string", new JsonObject { ["key"] = "map_id", ["value"] = "332" });
        Run("misc/update_dict", new JsonObject { ["dict"] = "reborn_pos", ["key"] = "331", ["value"] = "17" });
        // The text of the whole preference file is compared, so a daily value saved there under an
        // unexpected key would show up too.
        var before = Prefs.Store.FilePath is { } f ? File.ReadAllText(f) : "";
        Run("misc/update_daily_redis_string", new JsonObject { ["key"] = "box_drop_limit_daily", ["value"] = "{}" });

        Assert.Equal("""{"map_id":"332"}""", Prefs.GetString(LocalStorageMgr.MiscStrKey));
        Assert.Equal("""{"reborn_pos":{"331":"17"}}""", Prefs.GetString(LocalStorageMgr.MiscStrDictKey));
        Assert.Equal(before, File.ReadAllText(Prefs.Store.FilePath));
    }

    [Fact]
    public void Commands_go_to_the_handler_of_their_head_and_malformed_ones_are_refused()
    {
        var bag = new Recording();
        _store.Register("bag", bag);
        var answered = new List<string>();
        _store.Request("bag/add", new JsonObject { ["n"] = 1 }, (p, r, _) => answered.Add(p + " " + r!.ToJsonString()), null, RetryPolicy.AutoRetry);
        // A well-formed command whose head has no handler is only logged; it does not throw.
        _store.Request("gem/create", new JsonObject(), null, null, RetryPolicy.AutoRetry);

        Assert.Equal(new[] { "bag/add" }, bag.Commands);
        Assert.Equal("""bag/add {"cmd":"bag/add","body":{"n":1}}""", Assert.Single(answered));
        Assert.Contains("no handler for gem", _log.Lines);
        // A command needs exactly two parts: three parts here and one part below both throw before
        // a handler is reached, as bag is registered.
        Assert.Equal("cmd error", Assert.Throws<InvalidOperationException>(() => Run("bag/add/more", new JsonObject())).Message);
        Assert.Equal("cmd error", Assert.Throws<InvalidOperationException>(() => Run("bag", new JsonObject())).Message);
    }

    [Fact]
    public void The_local_login_builds_the_login_data_from_the_copies_with_the_dictionaries_where_a_server_login_has_them()
    {
        // The store already exists at this point, so the login must read these copies when it runs
        // and not when the store is built.
        Prefs.SetString(LocalStorageMgr.MiscStrKey, """{"map_id":"332"}""");
        Prefs.SetString(LocalStorageMgr.MiscStrArrayKey, """{"open_box":["12"]}""");
        Prefs.SetString(LocalStorageMgr.MiscStrDictKey, """{"teleport_point":{"101":"{}"}}""");
        _store.Register("bag", new Recording());
        JsonObject? data = null;
        // The login data arrives as the third callback argument and the second stays null. The
        // failure callback throws, so calling it would fail the test.
        _store.LocalLogin((p, r, a) => { Assert.Equal("login", p); Assert.Null(r); data = a; }, (_, _, _) => throw new InvalidOperationException("never"));

        Assert.NotNull(data);
        Assert.Equal(1001201, data!["team_leader"]!.GetValue<int>());
        Assert.Equal(0, data["exp"]!.GetValue<int>());
        Assert.Equal("[1002201, 1002301, 1000301]", data["card_frags"]!.GetValue<string>());
        Assert.Matches("^[0-9]{6}$", data["token"]!.GetValue<string>());
        Assert.Equal("[{\"item_id\":1}]", data["bag"]!.GetValue<string>()); // the bag's own copy won
        Assert.Equal("332", data["map_id"]!.GetValue<string>());
        // The stored strings hold only map_id, so the slot counts are defaults that the login
        // fills in, and they also land in MiscStrings.
        Assert.Equal("2", data["passive_slot_count"]!.GetValue<string>());
        Assert.Equal("2", _store.MiscStrings["active_slot_count"]);
        Assert.Equal("""["12"]""", data["open_box"]!.ToJsonString());
        Assert.Equal("{}", data["teleport_point"]!["101"]!.GetValue<string>());
        // The same dictionary appears twice in the data: at the top level and under dict_data.
        Assert.Equal("{}", data["dict_data"]!["teleport_point"]!["101"]!.GetValue<string>());
    }

    [Fact]
    public void A_server_save_is_copied_into_the_local_copies_dictionaries_from_dict_data_included()
    {
        _store.RegisterHandlers();
        var login = JsonNode.Parse("""
            {"map_id":"333","team_max":4,"uid":"9","dead_role":["a","b"],
             "dict_data":{"reborn_pos":{"331":"17"},"not_ours":{"1":"2"}}}
            """)!.AsObject();
        ((LocalStorageMgr.ILocalStorageHandler)_store).ApplyServerData(login);

        // The number 4 is stored as the string "4", and uid is not among the kept strings.
        Assert.Equal("""{"map_id":"333","team_max":"4"}""", Prefs.GetString(LocalStorageMgr.MiscStrKey));
        Assert.Equal("""{"dead_role":["a","b"]}""", Prefs.GetString(LocalStorageMgr.MiscStrArrayKey));
        // Only reborn_pos is copied out of dict_data; the unknown name not_ours is dropped.
        Assert.Equal("""{"reborn_pos":{"331":"17"}}""", Prefs.GetString(LocalStorageMgr.MiscStrDictKey));
    }
}
