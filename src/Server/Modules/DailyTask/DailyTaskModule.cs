/*
 * Keeps one JSON task document per player and serves four commands over it. Register routes each
 * command through Run, which loads the row, lets ApplyResets renew lists that are due, hands the
 * document to the command and writes it back. Commands edit the document in place and return a
 * separate answer; one that throws leaves the stored row untouched. Update moves a task to
 * claimable, FinishTask pays it and opens the boxes its points reach, and FinishBox pays those.
 * Chain carries the last claimed chain task from one daily reset to the next.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server.Api;
using Server.Protocol;

namespace Server.Modules.DailyTask;

/// <summary>
/// The daily and weekly tasks, owned by the server. Each player's state is one task document (the format the
/// client reads: refresh times, activity totals, task and box arrays). Every call first applies the resets of
/// the server's clock: a new day (midnight in the server's zone) lists the day's tasks afresh with two tasks of
/// the chain and empties the daily boxes and points; a new week (Monday 00:00) does the same for the weekly part.
/// "daily_task/update" counts progress of listed tasks; "daily_task/finish_task" and "daily_task/finish_box"
/// claim a task or box once, only when complete. An unknown id is refused.
/// </summary>
public sealed class DailyTaskModule : ServerModule
{
    public const string CmdGet = "daily_task/get";
    public const string CmdUpdate = "daily_task/update";
    public const string CmdFinishTask = "daily_task/finish_task";
    public const string CmdFinishBox = "daily_task/finish_box";

    /// <summary>The task or box is not in the player's current lists.</summary>
    public const int UnknownId = 4250;
    /// <summary>The task or box has not reached its target yet.</summary>
    public const int NotComplete = 4251;
    /// <summary>The task or box reward was claimed already.</summary>
    public const int AlreadyClaimed = 4252;

    /// <summary>At most this many tasks in one update.</summary>
    public const int MaxUpdateTasks = 64;

    /// <summary>
    /// Stored as numbers in the document's "state". A task goes 0 to 1 in Update and 1 to 2 when
    /// claimed; a box is first listed at 1.
    /// </summary>
    private const int Unfinish = 0, Reward = 1, Finish = 2;
    /// <summary>
    /// A Monday, so the days counted from it modulo 7 give the weekday with Monday as 0.
    /// </summary>
    private static readonly DateTime s_firstMonday = new(1970, 1, 5);

    private readonly DailyTaskTables _tables;
    /// <summary>
    /// Draws the whole number from 0 to 100 that DropText.Roll asks for in a group of several
    /// entries; tests can pass a fixed one.
    /// </summary>
    private readonly Func<int> _percent;

    public DailyTaskModule(DailyTaskTables tables, Func<int>? percent = null)
    {
        _tables = tables;
        // The upper bound of Next is exclusive, so 101 makes 100 possible.
        _percent = percent ?? (static () => Random.Shared.Next(0, 101));
    }

    public override string Name => "daily_task";

    public override int SchemaVersion => 1;

    public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
    {
        // Only a database below version 1 gets the table; creating it a second time would fail.
        if (fromVersion >= 1) return;
        using var create = connection.CreateCommand();
        create.Transaction = transaction;
        // A player without a row is normal: Run inserts it on the first successful command. A
        // chain_last of 0 is the start value, before any chain task is claimed.
        create.CommandText = """
            CREATE TABLE daily_tasks (
                uid INTEGER PRIMARY KEY REFERENCES accounts(uid) ON DELETE CASCADE,
                document TEXT NOT NULL,
                chain_last INTEGER NOT NULL DEFAULT 0);
            """;
        create.ExecuteNonQuery();
    }

    public override void Register(ServerRegistry registry)
    {
        // Answers with a copy, detached from the document that Run saves.
        registry.AddBizHandler(CmdGet, c => Run(c, (doc, _) => doc.DeepClone().AsObject()));
        registry.AddBizHandler(CmdUpdate, c => Run(c, (doc, _) => Update(doc, c.BodyObject)));
        registry.AddBizHandler(CmdFinishTask, c => Run(c, (doc, chain) => FinishTask(doc, TaskId(c), chain)));
        registry.AddBizHandler(CmdFinishBox, c => Run(c, (doc, _) => FinishBox(doc, TaskId(c))));
    }

    private static int TaskId(BizContext c)
    {
        if (!BodyValues.TryInt(c.BodyObject["config_id"], out var id)) throw BodyValues.Bad("\"config_id\" must be a whole number.");
        return id;
    }

    /// <summary>Loads the player's document, applies the resets, runs the command and saves.</summary>
    private BizResult Run(BizContext context, Func<JsonObject, Chain, JsonObject> command)
    {
        // With no row the document starts empty. Its refresh times then read as 0, so ApplyResets
        // fills both the daily and the weekly part for a new player.
        using var read = context.CreateCommand("SELECT document, chain_last FROM daily_tasks WHERE uid = $u;");
        read.Parameters.AddWithValue("$u", context.Uid);
        JsonObject doc;
        var chain = new Chain();
        using (var row = read.ExecuteReader())
        {
            if (row.Read())
            {
                doc = JsonNode.Parse(row.GetString(0)) as JsonObject ?? new JsonObject();
                chain.Last = row.GetInt32(1);
            }
            else doc = new JsonObject();
        }

        // Must come before the command, so that progress and claims are judged against the current
        // lists and not those of a past day or week.
        ApplyResets(doc, chain.Last, context.Now, context.TimeZone);
        var answer = command(doc, chain);

        // Runs for "daily_task/get" too, which keeps a reset made while reading. When the command
        // throws, this is not reached, and the next call works out the reset again from the old
        // row.
        using var put = context.CreateCommand("""
            INSERT INTO daily_tasks(uid, document, chain_last) VALUES($u, $d, $c)
            ON CONFLICT(uid) DO UPDATE SET document = $d, chain_last = $c;
            """);
        put.Parameters.AddWithValue("$u", context.Uid);
        put.Parameters.AddWithValue("$d", doc.ToJsonString());
        put.Parameters.AddWithValue("$c", chain.Last);
        put.ExecuteNonQuery();
        return BizResult.Ok(answer);
    }

    /// <summary>
    /// A class, so that the value FinishTask sets inside the command is the one Run then saves.
    /// </summary>
    private sealed class Chain
    {
        public int Last;
    }

    // ---- resets ----

    /// <summary>Rebuilds the daily part once its refresh time has come, and the weekly part likewise.</summary>
    public void ApplyResets(JsonObject doc, int chainLast, DateTimeOffset now, TimeZoneInfo zone)
    {
        var nowSeconds = now.ToUnixTimeSeconds();
        var today = TimeZoneInfo.ConvertTime(now, zone).Date;
        // A missing or unreadable time counts as 0 and so as due. The moment of the refresh time
        // itself belongs to the new day.
        if (Long(doc["dailytask_refresh_time_daily"]) <= nowSeconds)
        {
            // Counted from today and not from the old refresh time, so a player away for five days
            // gets one reset, not five.
            doc["dailytask_refresh_time_daily"] = UnixSeconds(today.AddDays(1), zone);
            doc["dailytask_exp"] = 0;
            doc["dailytask_progress_box"] = new JsonArray();
            // The chain pair is chosen here only, so claiming a chain task during the day does not
            // change that day's list.
            var rows = _tables.Tasks.Where(t => t.Period == DailyTaskTables.Daily && t.ChainOrder <= 0).Concat(_tables.ChainPair(chainLast));
            doc["dailytask_record"] = Fresh(rows);
        }
        if (Long(doc["dailytask_refresh_time_weekly"]) <= nowSeconds)
        {
            doc["dailytask_refresh_time_weekly"] = UnixSeconds(NextMonday(today), zone);
            doc["dailytask_exp_weekly"] = 0;
            doc["dailytask_week_progress_box"] = new JsonArray();
            doc["dailytask_week_record"] = Fresh(_tables.Tasks.Where(t => t.Period == DailyTaskTables.Weekly && t.ChainOrder <= 0));
        }
    }

    public static DateTime NextMonday(DateTime date)
    {
        // Wednesday 7 January 1970 gives 2, and 7 - 2 = 5 days lead to Monday the 12th. A Monday
        // gives 0 and so moves a full week on, never to itself.
        var days = (int)Math.Floor((date.Date - s_firstMonday).TotalDays) % 7;
        // The remainder keeps the sign of a date before the first Monday: Sunday 4 January 1970
        // gives -1, which becomes 6 and leads to the next day.
        if (days < 0) days += 7;
        return date.Date.AddDays(7 - days);
    }

    /// <summary>A zone's wall-clock time in seconds since 1970; a time the zone skips moves to the next valid hour.</summary>
    public static long UnixSeconds(DateTime local, TimeZoneInfo zone)
    {
        // The conversion below rejects a time whose kind contradicts the zone, so the kind is
        // cleared first.
        var t = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        while (zone.IsInvalidTime(t)) t = t.AddHours(1);
        // A time that occurs twice when clocks go back is taken as standard time.
        return new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(t, zone)).ToUnixTimeSeconds();
    }

    private static JsonArray Fresh(IEnumerable<DailyTaskRow> rows) =>
        new(rows.Select(r => (JsonNode)new JsonObject { ["config_id"] = r.Id, ["current"] = 0, ["state"] = Unfinish }).ToArray());

    // ---- commands ----

    private JsonObject Update(JsonObject doc, JsonObject body)
    {
        // An update is all or nothing: a refusal at any task throws before Run saves, so progress
        // already added for earlier tasks is dropped too.
        if (body.Count > MaxUpdateTasks) throw BodyValues.Bad($"An update names at most {MaxUpdateTasks} tasks.");
        var changed = new JsonArray();
        foreach (var (key, value) in body)
        {
            // NumberStyles.None accepts digits only, so "-5" or " 5" is refused as a key.
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || value is not JsonObject pairs)
                throw BodyValues.Bad("An update maps task ids to {filter: amount}.");
            var (row, entry) = FindTask(doc, id);
            var amount = 0;
            foreach (var (filter, count) in pairs)
            {
                // Checked before the filter, so a bad amount under another filter is refused as
                // well.
                if (!BodyValues.TryInt(count, out var n) || n < 0) throw BodyValues.Bad($"Task {id}: the amount must be a whole number, 0 or more.");
                // Progress counted under another target is not this task's.
                if (row.Filter != 0 && filter != row.Filter.ToString(CultureInfo.InvariantCulture)) continue;
                // Summed as long and held to the int maximum, so large amounts cannot wrap to a
                // negative.
                amount = (int)Math.Min((long)amount + n, int.MaxValue);
            }
            // A task already complete or claimed is passed over without an error and is left out
            // of "records".
            if (Int(entry["state"]) != Unfinish || amount == 0) continue;
            // Progress stops at the target: 3 of 5 plus 10 gives 5 and makes the task claimable.
            // With a target of 0, any progress gives 1 and completes it.
            var current = (int)Math.Min((long)Int(entry["current"]) + amount, Math.Max(row.Target, 1));
            entry["current"] = current;
            if (current >= row.Target) entry["state"] = Reward;
            // A JsonNode can have only one parent, and this entry already belongs to the
            // document's list.
            changed.Add(entry.DeepClone());
        }
        return new JsonObject { ["records"] = changed };
    }

    private JsonObject FinishTask(JsonObject doc, int id, Chain chain)
    {
        var (row, entry) = FindTask(doc, id);
        CheckClaimable(Int(entry["state"]), $"task {id}");
        entry["state"] = Finish;
        // The next daily reset lists the two tasks after this one: in a chain A, B, C, D, claiming
        // A brings B and C.
        if (row.ChainOrder > 0) chain.Last = id;

        var weekly = row.Period == DailyTaskTables.Weekly;
        var expKey = weekly ? "dailytask_exp_weekly" : "dailytask_exp";
        var total = (int)Math.Min((long)Int(doc[expKey]) + row.Points, int.MaxValue);
        doc[expKey] = total;

        var boxes = doc[weekly ? "dailytask_week_progress_box" : "dailytask_progress_box"] as JsonArray ?? new JsonArray();
        // Attaches an array that was just created; otherwise the boxes added below would not be
        // saved.
        doc[weekly ? "dailytask_week_progress_box" : "dailytask_progress_box"] = boxes;
        // Includes claimed boxes, so a box is not opened again in the same period.
        var listed = boxes.OfType<JsonObject>().Select(b => Int(b["config_id"])).ToHashSet();
        var opened = new JsonArray();
        foreach (var box in _tables.Boxes)
        {
            // One claim can open several boxes: a total going from 10 to 45 opens those at 20 and
            // 40.
            if (box.Period != row.Period || box.Threshold > total || listed.Contains(box.Id)) continue;
            boxes.Add(new JsonObject { ["config_id"] = box.Id, ["state"] = Reward });
            opened.Add(new JsonObject { ["config_id"] = box.Id, ["state"] = Reward });
        }
        // The reward is rolled after the edits but before Run saves, so a failing roll leaves the
        // task unclaimed in the database.
        return new JsonObject
        {
            ["reward_boxes"] = opened,
            ["dailytask_exp"] = Int(doc["dailytask_exp"]),
            ["dailytask_exp_weekly"] = Int(doc["dailytask_exp_weekly"]),
            ["rewards"] = Roll(row.Reward),
        };
    }

    private JsonObject FinishBox(JsonObject doc, int id)
    {
        if (!_tables.BoxById.TryGetValue(id, out var row)) throw new BizException(UnknownId, $"No activity box {id}.");
        var key = row.Period == DailyTaskTables.Weekly ? "dailytask_week_progress_box" : "dailytask_progress_box";
        // Only FinishTask lists a box, so a known box that is absent has not had its points
        // reached. A reset empties the list, and with it boxes left unclaimed.
        var entry = (doc[key] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(b => Int(b["config_id"]) == id)
            ?? throw new BizException(NotComplete, $"Box {id} is not open yet.");
        CheckClaimable(Int(entry["state"]), $"box {id}");
        entry["state"] = Finish;
        return new JsonObject { ["rewards"] = Roll(row.Reward) };
    }

    private static void CheckClaimable(int state, string what)
    {
        // Tested first, so that a repeated claim is told apart from an early one.
        if (state == Finish) throw new BizException(AlreadyClaimed, $"The reward of {what} was claimed already.");
        if (state != Reward) throw new BizException(NotComplete, $"{what} has not reached its target.");
    }

    /// <summary>The task's row and its entry in the player's current lists; a refusal when either is missing.</summary>
    private (DailyTaskRow Row, JsonObject Entry) FindTask(JsonObject doc, int id)
    {
        if (!_tables.TaskById.TryGetValue(id, out var row)) throw new BizException(UnknownId, $"No task {id}.");
        // A task may exist in the tables and still be refused, such as a chain task outside the
        // day's pair. The entry returned is the document's own node, so changes to it are saved.
        var key = row.Period == DailyTaskTables.Weekly ? "dailytask_week_record" : "dailytask_record";
        var entry = (doc[key] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(e => Int(e["config_id"]) == id)
            ?? throw new BizException(UnknownId, $"Task {id} is not in today's list.");
        return (row, entry);
    }

    private JsonObject Roll(string reward)
    {
        var roll = new DropRoll();
        // Counts of one item from several groups add up: 2 and 3 of the same id are answered as 5.
        DropText.Roll(DropText.Parse(reward), _percent, roll);
        var items = new JsonObject();
        foreach (var (item, count) in roll.Items) items[item.ToString(CultureInfo.InvariantCulture)] = count;
        return items;
    }

    /// <summary>
    /// A missing or unreadable number is 0, which as a state means unfinished and as a total means
    /// no points.
    /// </summary>
    private static int Int(JsonNode? node) => BodyValues.TryInt(node, out var v) ? v : 0;

    private static long Long(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var l) ? l : 0;
}
