/*
 * Plays the server's part for the task commands by editing one JSON document and building each
 * answer from it. FillLocalData loads the stored text, applies due resets and passes the document
 * to ApplyDocument, which fills the readable records, boxes and totals. HandleCommand applies
 * resets again, lets one of the Local methods change the document, hands over the answer and then
 * saves. Commands change only the document, so the readable state does not follow until an answer
 * or the document is applied to it. The chain position lives outside the document, in a misc
 * string that updates advance and the next daily list is built from.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Storage;
using SyncDataAction = TamselScript.Data.NetDataManager.SyncDataAction;

namespace TamselScript.Data;

/// <summary>
/// The local road of the daily tasks (a build without a game server): the task document is kept in the preference
/// store under "daily_task" and the four commands are answered from it in the server's formats. Day and week
/// follow one basis, the server clock in UTC: a day ends at a whole multiple of 86 400 s, a week on Monday 00:00.
/// Claims are checked here as on the server: a task or box only in state Reward, once.
/// </summary>
public sealed partial class NetDataDailyTask : LocalStorageMgr.ILocalStorageHandler
{
    public const string Head = "daily_task";
    /// <summary>
    /// Preference key of the whole serialized document; changing it abandons the progress already
    /// stored.
    /// </summary>
    public const string LocalKey = "daily_task";
    public const string ChainKey = "kill_boss_task";
    private const long DaySeconds = 86_400;

    /// <summary>Seconds since 1970 on the server clock.</summary>
    public Func<long> LocalNowSeconds { get; set; } =
        static () => (long)(NetDataManager.Instance.SyncTime.NowUtc() - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>The task and box tables of the local road.</summary>
    public Func<IEnumerable<DailyTask_BasicEntity>> LocalTasks { get; set; } =
        static () => (IEnumerable<DailyTask_BasicEntity>?)TamselFramework.DataTableManager.Instance?.DailyTask_Basic?.GetList() ?? [];

    public Func<IEnumerable<DailyTask_ProgressEntity>> LocalBoxes { get; set; } =
        static () => (IEnumerable<DailyTask_ProgressEntity>?)TamselFramework.DataTableManager.Instance?.DailyTask_Progress?.GetList() ?? [];

    /// <summary>The misc string "kill_boss_task": read and written through the misc saves.</summary>
    public Func<string?> ReadChainTask { get; set; } =
        static () => LocalStorageMgr.Instance.MiscStrings.TryGetValue(ChainKey, out var v) ? v : null;

    public Action<string> WriteChainTask { get; set; } = static value =>
        ((LocalStorageMgr.ILocalStorageHandler)LocalStorageMgr.Instance).HandleCommand(
            NetDataConst.CmdUpdateString, new JsonObject { [NetDataConst.Key] = ChainKey, [NetDataConst.Value] = value }, null, null);

    /// <summary>
    /// The live state that commands edit in place; entries go into answers as clones or new
    /// objects, so a receiver cannot change it.
    /// </summary>
    public JsonObject Document { get; private set; } = new();

    /// <summary>
    /// Leaves the passed data untouched. With no stored text the current document is kept, and JSON
    /// that parses to something other than an object becomes an empty document.
    /// </summary>
    void LocalStorageMgr.ILocalStorageHandler.FillLocalData(ref JsonObject data)
    {
        var text = Prefs.GetString(LocalKey);
        if (!string.IsNullOrEmpty(text))
        {
            try { Document = JsonNode.Parse(text) as JsonObject ?? new JsonObject(); }
            catch (JsonException e)
            {
                // A broken copy starts a fresh day and week rather than stopping the login.
                EngineLog.Error($"daily_task: the local copy is not JSON ({e.Message}); starting afresh.");
                Document = new JsonObject();
            }
        }
        // Resets come before ApplyDocument, so lists from a day or week that ended while the game
        // was closed are not shown.
        ApplyLocalResets(Document, LocalNowSeconds());
        ApplyDocument(Document);
    }

    void LocalStorageMgr.ILocalStorageHandler.ApplyServerData(JsonObject data) { }

    void LocalStorageMgr.ILocalStorageHandler.HandleCommand(string command, JsonObject? body, SyncDataAction? success, SyncDataAction? failure)
    {
        // Runs before the command is read, so a claim sent after the day has turned meets the new
        // list, where the task is back at state 0, and pays nothing.
        ApplyLocalResets(Document, LocalNowSeconds());
        body ??= new JsonObject();
        switch (command)
        {
            case "daily_task/get":
                // Returns without saving; a reset made just above stays in memory until another
                // command writes the document.
                success?.Invoke(command, body, Document.DeepClone().AsObject());
                return;
            case "daily_task/update":
                success?.Invoke(command, body, LocalUpdate(body));
                break;
            case "daily_task/finish_task":
                success?.Invoke(command, body, LocalFinishTasks(body));
                break;
            case "daily_task/finish_box":
                success?.Invoke(command, body, LocalFinishBox(body));
                break;
        }
        Prefs.SetString(LocalKey, Document.ToJsonString());
    }

    /// <summary>The day's part is rebuilt once the server clock passes its refresh time, the week's likewise.</summary>
    public void ApplyLocalResets(JsonObject doc, long now)
    {
        if (NetJson.Long(doc[KeyRefreshDaily]) <= now)
        {
            // Rounds up to the next day boundary, strictly after now: 100000 / 86400 = 1, giving 2
            // * 86400 = 172800, and exactly 86400 also gives 172800. The same second therefore
            // cannot reset twice.
            doc[KeyRefreshDaily] = (now / DaySeconds + 1) * DaySeconds;
            // Boxes opened but not yet claimed are dropped with the old day.
            doc[KeyBox] = new JsonArray();
            doc[KeyExp] = 0;
            doc[KeyRecord] = FreshDaily();
        }
        if (NetJson.Long(doc[KeyRefreshWeekly]) <= now)
        {
            doc[KeyRefreshWeekly] = NextMondaySeconds(now);
            doc[KeyWeekBox] = new JsonArray();
            doc[KeyExpWeekly] = 0;
            doc[KeyWeekRecord] = Fresh(LocalTasks().Where(t => t.Period == DailyTaskPeriod.Weekly && t.ChainOrder <= 0));
        }
    }

    /// <summary>Monday 00:00 (UTC) after the day of <paramref name="now"/>; 1970-01-01 was a Thursday.</summary>
    public static long NextMondaySeconds(long now)
    {
        var day = now / DaySeconds;
        var weekday = (int)((day + 3) % 7); // 0 = Monday
        // Day 0 has weekday 3, so the result is day 4, a Monday. On day 4 itself the weekday is 0
        // and the result is day 11, a full week on.
        return (day + 7 - weekday) * DaySeconds;
    }

    /// <summary>
    /// Lists the unchained daily tasks plus two neighbouring chain tasks, in table order; a chain
    /// of fewer than two rows adds none.
    /// </summary>
    private JsonArray FreshDaily()
    {
        var tasks = LocalTasks().ToList();
        var chain = tasks.Where(t => t.ChainOrder > 0).ToList();
        var rows = tasks.Where(t => t.Period == DailyTaskPeriod.Daily && t.ChainOrder <= 0).ToList();
        if (chain.Count >= 2)
        {
            var at = int.TryParse(ReadChainTask(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? chain.FindIndex(t => t.Id == id) : -1;
            // The window starts at the stored task but is pulled back so two rows fit: in a chain
            // of 5 with the last stored, Min(4, 3) = 3 takes rows 3 and 4. An unreadable or
            // unknown id starts at the first row.
            var start = at < 0 ? 0 : Math.Min(at, chain.Count - 2);
            rows.AddRange(chain.Skip(start).Take(2));
        }
        return Fresh(rows);
    }

    private static JsonArray Fresh(IEnumerable<DailyTask_BasicEntity> rows) =>
        new(rows.Select(r => (JsonNode)new JsonObject { [KeyConfigId] = r.Id, [KeyCurrent] = 0, [KeyState] = 0 }).ToArray());

    /// <summary>
    /// Callers write progress and state into the entry found here, and that edit is what gets
    /// saved.
    /// </summary>
    private JsonObject? Entry(string key, int id) =>
        Entries(Document[key]).FirstOrDefault(e => NetJson.Int(e[KeyConfigId]) == id);

    /// <summary>
    /// Body keys are task ids, and each value is an object whose numbers are added up as progress.
    /// Only entries that changed are returned.
    /// </summary>
    private JsonObject LocalUpdate(JsonObject body)
    {
        var changed = new JsonArray();
        foreach (var (key, value) in body)
        {
            if (!int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || _taskRow(id) is not { } row) continue;
            // The stored chain id only moves up: with 12 stored, task 15 replaces it, but 12 does
            // not replace 15. This happens before the list check, so a chain task missing from
            // today's list still moves the next window.
            if (row.IsInChain && (!int.TryParse(ReadChainTask(), out var chained) || chained < id))
                WriteChainTask(id.ToString(CultureInfo.InvariantCulture));
            if (Entry(row.IsWeekly ? KeyWeekRecord : KeyRecord, id) is not { } entry) continue;
            // Negative amounts count as zero, so an update cannot lower progress.
            var amount = (value as JsonObject)?.Sum(p => Math.Max(0, NetJson.Int(p.Value))) ?? 0;
            if (ReadState(entry[KeyState]) != DailyTaskState.Unfinish || amount <= 0) continue;
            var current = NetJson.Int(entry[KeyCurrent]) + amount;
            // Overshoot is kept: 8 + 5 against a target of 10 stores 13 and makes the task
            // claimable, after which the state check above ignores further progress.
            entry[KeyCurrent] = current;
            if (current >= row.TargetValue.Y) entry[KeyState] = (int)DailyTaskState.Reward;
            // A JSON node can have only one parent, so adding the entry itself would throw.
            changed.Add(entry.DeepClone());
        }
        return new JsonObject { ["records"] = changed };
    }

    /// <summary>
    /// Body values are the task ids; the keys are ignored.
    /// </summary>
    private JsonObject LocalFinishTasks(JsonObject body)
    {
        var rewards = new JsonObject();
        var opened = new JsonArray();
        var periods = new HashSet<DailyTaskPeriod>();
        foreach (var (_, value) in body)
        {
            if (!NetJson.TryInt(value, out var id) || _taskRow(id) is not { } row) continue;
            // Only a task waiting for its claim is claimed, and only once.
            if (Entry(row.IsWeekly ? KeyWeekRecord : KeyRecord, id) is not { } entry || ReadState(entry[KeyState]) != DailyTaskState.Reward) continue;
            entry[KeyState] = (int)DailyTaskState.Finish;
            var expKey = row.IsWeekly ? KeyExpWeekly : KeyExp;
            Document[expKey] = NetJson.Int(Document[expKey]) + row.ActivityPoints;
            AddRewards(rewards, row.RewardList);
            periods.Add(row.Period);
        }
        // Boxes are opened after all claims are added, once per period touched. A total going from
        // 15 to 45 opens boxes at 20 and 40 together.
        foreach (var period in periods)
        {
            var weekly = period == DailyTaskPeriod.Weekly;
            var total = NetJson.Int(Document[weekly ? KeyExpWeekly : KeyExp]);
            var boxKey = weekly ? KeyWeekBox : KeyBox;
            if (NetJson.ArrayOrText(Document[boxKey]) is not { } boxes) Document[boxKey] = boxes = new JsonArray();
            // Includes boxes already claimed, so a later claim does not open them again.
            var listed = Entries(boxes).Select(b => NetJson.Int(b[KeyConfigId])).ToHashSet();
            foreach (var box in LocalBoxes().Where(b => b.Period == period && b.Num <= total && !listed.Contains(b.Id)))
            {
                boxes.Add(new JsonObject { [KeyConfigId] = box.Id, [KeyState] = (int)DailyTaskState.Reward });
                opened.Add(new JsonObject { [KeyConfigId] = box.Id, [KeyState] = (int)DailyTaskState.Reward });
            }
        }
        return new JsonObject
        {
            ["reward_boxes"] = opened,
            [KeyExp] = NetJson.Int(Document[KeyExp]),
            [KeyExpWeekly] = NetJson.Int(Document[KeyExpWeekly]),
            ["rewards"] = rewards,
        };
    }

    /// <summary>
    /// A box without a table row, not yet opened or already claimed gives an empty answer without
    /// rewards, still through the success callback.
    /// </summary>
    private JsonObject LocalFinishBox(JsonObject body)
    {
        var id = NetJson.Int(body[KeyConfigId]);
        var row = LocalBoxes().FirstOrDefault(b => b.Id == id);
        if (row is null) return new JsonObject();
        var entry = Entry(row.Period == DailyTaskPeriod.Weekly ? KeyWeekBox : KeyBox, id);
        if (entry is null || ReadState(entry[KeyState]) != DailyTaskState.Reward) return new JsonObject();
        entry[KeyState] = (int)DailyTaskState.Finish;
        var rewards = new JsonObject();
        AddRewards(rewards, row.RewardList);
        return new JsonObject { ["rewards"] = rewards };
    }

    /// <summary>
    /// Sums amounts by item id across tasks: 5 and then 3 of one item become a single entry of 8.
    /// </summary>
    private static void AddRewards(JsonObject into, List<ItemModule.DropItemStruct>? list)
    {
        if (list is null) return;
        foreach (var r in list)
        {
            var key = r.DropItemId.ToString(CultureInfo.InvariantCulture);
            into[key] = NetJson.Int(into[key]) + r.DropItemNum;
        }
    }
}
