using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Storage;
using TamselFramework;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;
using SyncDataAction = TamselScript.Data.NetDataManager.SyncDataAction;

namespace TamselScript.Data;

/// <summary>
/// The treasure boxes standing on the world maps for the player (where, and whether opened) and how many
/// boxes of each limit group were opened today. Boxes are sent one by one with "boxopen/update"; the day's
/// counts are a daily generic save that the server forgets at its midnight. Main thread.
/// </summary>
public sealed class TreasureBoxNetData : NetDataManager.INetDataRecovery, LocalStorageMgr.ILocalStorageHandler
{
    public const string TreasureBoxKey = "treasure_box";
    public const string DailyRedisStringKey = "daily_redis_string";
    public const string BoxDropLimitDailyKey = "box_drop_limit_daily";
    public const string CmdUpdate = "boxopen/update";
    public const string Head = "boxopen";
    /// <summary>Two boxes of a kind closer than this are one box.</summary>
    public const float SamePlace = 0.01f;

    /// <summary>One box; its JSON is {"tid", "has_claimed", "worldpos", "mapid"}.</summary>
    public sealed class TreaureBoxData
    {
        private static int s_nextSaveKey;

        /// <summary>Names the box's saves apart from every other box's.</summary>
        internal readonly string SaveKey = "box:" + Interlocked.Increment(ref s_nextSaveKey).ToString(CultureInfo.InvariantCulture);

        public int Tid;
        public int MapId;
        public Vector2 WorldPos;
        public bool HasClaimed;

        /// <summary>"(x, y)" with two decimals and a point as the decimal mark.</summary>
        public string WorldPosText => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2})", WorldPos.X, WorldPos.Y);

        public JsonObject ToJson() => new()
        {
            ["tid"] = Tid,
            ["has_claimed"] = HasClaimed,
            ["worldpos"] = WorldPosText,
            ["mapid"] = MapId,
        };

        /// <summary>A box of a login or local copy; none (with an error line) when its position does not read.</summary>
        public static TreaureBoxData? FromJson(JsonObject obj)
        {
            var text = NetJson.Text(obj["worldpos"]) ?? "";
            if (!TryParsePosition(text, out var pos))
            {
                GameEntry.LogError(LogCategory.World, "a treasure box of kind {0} has the position \"{1}\"; it is left out", NetJson.Text(obj["tid"]), text);
                return null;
            }
            return new TreaureBoxData { Tid = NetJson.Int(obj["tid"]), MapId = NetJson.Int(obj["mapid"]), WorldPos = pos, HasClaimed = NetJson.Bool(obj["has_claimed"]) };
        }

        public static bool TryParsePosition(string text, out Vector2 pos)
        {
            pos = Vector2.Zero;
            var parts = text.Replace("(", "").Replace(")", "").Trim().Split(',');
            if (parts.Length != 2
                || !float.TryParse(parts[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                || !float.TryParse(parts[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
                return false;
            pos = new Vector2(x, y);
            return true;
        }
    }

    private readonly NetDataManager _hub;
    private readonly LatestSaves _saves;
    private readonly List<TreaureBoxData> _boxes = new();
    private readonly Dictionary<int, int> _dailyDropCounts = new();

    public TreasureBoxNetData(NetDataManager hub)
    {
        _hub = hub;
        _saves = new LatestSaves(hub);
    }

    public IReadOnlyList<TreaureBoxData> Boxes => _boxes;
    public IReadOnlyDictionary<int, int> DailyDropCounts => _dailyDropCounts;

    /// <summary>Takes the module's login-data slot, its step after all modules (the box list) and its command head.</summary>
    public void Register(LocalStorageMgr local)
    {
        _hub.RegisterRecovery(NetDataSlot.TreasureBoxNetData, this);
        _hub.RegisterStep(LoginDataStep.TreasureBoxes, LoadBoxes);
        local.Register(Head, this);
    }

    // ---- login data ----

    public void Recover(ref JsonObject data)
    {
        if (data[DailyRedisStringKey] is not JsonObject daily || !daily.TryGetPropertyValue(BoxDropLimitDailyKey, out var node)) return;
        _dailyDropCounts.Clear();
        if (NetJson.ObjectOrText(node) is not { } counts) return;
        foreach (var (group, count) in counts)
            if (int.TryParse(group, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) _dailyDropCounts[id] = NetJson.Int(count);
    }

    /// <summary>Appends a record for every box of the login data's "treasure_box".</summary>
    public void LoadBoxes(JsonObject data)
    {
        if (NetJson.ArrayOrText(data[TreasureBoxKey]) is not { } list) return;
        foreach (var node in list)
            if (node is JsonObject { Count: > 0 } obj && TreaureBoxData.FromJson(obj) is { } box) _boxes.Add(box);
    }

    // ---- boxes ----

    /// <summary>The first box of the kind on the map within 0.01 of the position, or none.</summary>
    public TreaureBoxData? FindBox(int tid, int mapId, Vector2 pos)
    {
        foreach (var box in _boxes)
            if (box.Tid == tid && box.MapId == mapId && Vector2.Distance(box.WorldPos, pos) <= SamePlace) return box;
        return null;
    }

    public bool IsClaimed(int tid, int mapId, Vector3 pos) => FindBox(tid, mapId, new Vector2(pos.X, pos.Y)) is { HasClaimed: true };

    public void MarkClaimed(int tid, int mapId, Vector2 pos) => Record(tid, mapId, pos, claimed: true);

    public void AddUnclaimed(int tid, int mapId, Vector2 pos) => Record(tid, mapId, pos, claimed: false);

    private void Record(int tid, int mapId, Vector2 pos, bool claimed)
    {
        var box = FindBox(tid, mapId, pos);
        if (box is null)
        {
            box = new TreaureBoxData { Tid = tid, MapId = mapId, WorldPos = pos };
            _boxes.Add(box);
        }
        box.HasClaimed = claimed;
        SyncBox(box);
    }

    /// <summary>(false, none) without any record; else the kinds and positions of the boxes not opened, in record order.</summary>
    public (bool Any, List<int>? Tids, List<Vector2>? Positions) UnclaimedBoxes()
    {
        if (_boxes.Count == 0) return (false, null, null);
        var tids = new List<int>();
        var positions = new List<Vector2>();
        foreach (var box in _boxes)
        {
            if (box.HasClaimed) continue;
            tids.Add(box.Tid);
            positions.Add(box.WorldPos);
        }
        return (true, tids, positions);
    }

    public void SyncBox(TreaureBoxData? box)
    {
        if (box is null || box.Tid <= 0) return;
        var subType = DataTableManager.Instance?.Find<Sys_TreasureBoxDBModel>()?.Get(box.Tid)?.SubType ?? 0;
        _saves.Send(box.SaveKey, CmdUpdate, new JsonObject
        {
            ["tid"] = box.Tid,
            ["has_claimed"] = box.HasClaimed,
            ["sub_type"] = subType,
            ["worldpos"] = box.WorldPosText,
            ["mapid"] = box.MapId,
        });
    }

    // ---- daily counts ----

    public int DailyDropCount(int group) => _dailyDropCounts.GetValueOrDefault(group);

    public void AddDailyDropCount(int group, int n)
    {
        _dailyDropCounts[group] = DailyDropCount(group) + n;
        var counts = new JsonObject();
        foreach (var (g, count) in _dailyDropCounts) counts[NetJson.Decimal(g)] = count;
        GameEntry.Log(LogCategory.World, "{0}>>\n{1}", BoxDropLimitDailyKey, counts.ToJsonString());
        _saves.Send(BoxDropLimitDailyKey, NetDataConst.CmdUpdateDailyRedisString, new JsonObject { [NetDataConst.Key] = BoxDropLimitDailyKey, [NetDataConst.Value] = counts.ToJsonString() });
    }

    public void Request(string command, JsonObject? body) => _hub.Request(command, body, null, null, RetryPolicy.AutoRetry);

    // ---- local copy ----

    public void SaveLocalCopy() =>
        Prefs.SetString(TreasureBoxKey, new JsonArray(_boxes.Select(b => (JsonNode)b.ToJson()).ToArray()).ToJsonString());

    void LocalStorageMgr.ILocalStorageHandler.FillLocalData(ref JsonObject data)
    {
        var text = Prefs.GetString(TreasureBoxKey);
        if (text.Length == 0) return;
        if (JsonNode.Parse(text) is JsonArray boxes) data[TreasureBoxKey] = boxes;
        else throw new JsonException($"the local copy \"{TreasureBoxKey}\" is not a list");
    }

    void LocalStorageMgr.ILocalStorageHandler.ApplyServerData(JsonObject data)
    {
        _boxes.Clear();
        LoadBoxes(data);
        SaveLocalCopy();
    }

    void LocalStorageMgr.ILocalStorageHandler.HandleCommand(string command, JsonObject? body, SyncDataAction? success, SyncDataAction? failure) => SaveLocalCopy();
}
