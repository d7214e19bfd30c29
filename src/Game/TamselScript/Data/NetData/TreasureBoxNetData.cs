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

        /// <summary><see cref="WorldPosText"/> into characters of the caller's.</summary>
        public bool TryWritePosition(Span<char> into, out int written)
        {
            // Each number formatted on its own: through an interpolation a number may be boxed before the code is tuned.
            written = 0;
            if (into.Length < 1) return false;
            into[written++] = '(';
            if (!WorldPos.X.TryFormat(into[written..], out var n, "F2", CultureInfo.InvariantCulture) || into.Length < written + n + 2) return false;
            written += n;
            into[written++] = ',';
            into[written++] = ' ';
            if (!WorldPos.Y.TryFormat(into[written..], out n, "F2", CultureInfo.InvariantCulture) || into.Length < written + n + 1) return false;
            written += n;
            into[written++] = ')';
            return true;
        }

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
    // Records and saves made ahead for boxes opened at new spots (a kill's, a dug one): made as a map loads, so a box
    // opened in play makes neither.
    private readonly Stack<TreaureBoxData> _readyRecords = new(RecordsReady);
    /// <summary>Records (and their saves) kept ready at a map's load.</summary>
    public const int RecordsReady = 8;

    public TreasureBoxNetData(NetDataManager hub)
    {
        _hub = hub;
        _saves = new LatestSaves(hub);
        // A box's save and the day's counts are written from their records.
        NetDataManager.PrepareWritten<(TreaureBoxData, int)>();
        NetDataManager.PrepareWritten<Dictionary<int, int>>();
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
            box = _readyRecords.Count > 0 ? _readyRecords.Pop() : new TreaureBoxData();
            (box.Tid, box.MapId, box.WorldPos) = (tid, mapId, pos);
            _boxes.Add(box);
        }
        box.HasClaimed = claimed;
        SyncBox(box);
    }

    /// <summary>
    /// Makes ahead what <see cref="RecordsReady"/> boxes opened at new spots would make: their records, the list's room
    /// and their saves (a map's load calls it).
    /// </summary>
    public void KeepRecordsReady()
    {
        while (_readyRecords.Count < RecordsReady) _readyRecords.Push(new TreaureBoxData());
        _boxes.EnsureCapacity(_boxes.Count + RecordsReady);
        _saves.KeepReady(RecordsReady);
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
        _saves.SendWritten(box.SaveKey, CmdUpdate, (box, subType), s_writeBox);
    }

    /// <summary>A box's save as a tree: {"tid", "has_claimed", "sub_type", "worldpos", "mapid"}.</summary>
    public static JsonObject SyncBody(TreaureBoxData box, int subType) => new()
    {
        ["tid"] = box.Tid,
        ["has_claimed"] = box.HasClaimed,
        ["sub_type"] = subType,
        ["worldpos"] = box.WorldPosText,
        ["mapid"] = box.MapId,
    };

    // Written straight from the record, the bytes of its tree: a box opened makes no tree and no position text.
    private static readonly NetDataManager.BodyWriter<(TreaureBoxData Box, int SubType)> s_writeBox = static (writer, save) =>
    {
        Span<char> position = stackalloc char[PositionRoom];
        if (!save.Box.TryWritePosition(position, out var n)) throw new InvalidOperationException("a box's position does not fit its text");
        writer.WriteStartObject();
        writer.WriteNumber("tid", save.Box.Tid);
        writer.WriteBoolean("has_claimed", save.Box.HasClaimed);
        writer.WriteNumber("sub_type", save.SubType);
        writer.WriteString("worldpos", position[..n]);
        writer.WriteNumber("mapid", save.Box.MapId);
        writer.WriteEndObject();
    };

    // Two floats of two decimals and the marks: the largest float has 39 digits before its point.
    private const int PositionRoom = 2 * 48 + 8;

    // ---- daily counts ----

    public int DailyDropCount(int group) => _dailyDropCounts.GetValueOrDefault(group);

    public void AddDailyDropCount(int group, int n)
    {
        _dailyDropCounts[group] = DailyDropCount(group) + n;
        GameEntry.Log(LogCategory.World, "{0}>>\n{1}", BoxDropLimitDailyKey, DailyCountsBody(_dailyDropCounts)[NetDataConst.Value]!.GetValue<string>());
        _saves.SendWritten(BoxDropLimitDailyKey, NetDataConst.CmdUpdateDailyRedisString, _dailyDropCounts, s_writeDailyCounts);
    }

    /// <summary>The day's counts' save as a tree: {"key": "box_drop_limit_daily", "value": the JSON text of group → count}.</summary>
    public static JsonObject DailyCountsBody(IReadOnlyDictionary<int, int> counts)
    {
        var tree = new JsonObject();
        foreach (var (g, count) in counts) tree[NetJson.Decimal(g)] = count;
        return new JsonObject { [NetDataConst.Key] = BoxDropLimitDailyKey, [NetDataConst.Value] = tree.ToJsonString() };
    }

    // The counts' text written into characters and straight into the body: a box counted makes no tree and no text.
    private static readonly NetDataManager.BodyWriter<Dictionary<int, int>> s_writeDailyCounts = static (writer, counts) =>
    {
        // {"group":count,...}: at most 2 + 26 characters a group.
        var room = 2 + counts.Count * 28;
        char[]? rented = null;
        Span<char> text = room <= 512 ? stackalloc char[room] : (rented = System.Buffers.ArrayPool<char>.Shared.Rent(room));
        var n = 0;
        text[n++] = '{';
        foreach (var (g, count) in counts)
        {
            if (n > 1) text[n++] = ',';
            text[n++] = '"';
            g.TryFormat(text[n..], out var w, default, CultureInfo.InvariantCulture);
            n += w;
            text[n++] = '"';
            text[n++] = ':';
            count.TryFormat(text[n..], out w, default, CultureInfo.InvariantCulture);
            n += w;
        }
        text[n++] = '}';
        writer.WriteStartObject();
        writer.WriteString(NetDataConst.Key, BoxDropLimitDailyKey);
        writer.WriteString(NetDataConst.Value, text[..n]);
        writer.WriteEndObject();
        if (rented is not null) System.Buffers.ArrayPool<char>.Shared.Return(rented);
    };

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
