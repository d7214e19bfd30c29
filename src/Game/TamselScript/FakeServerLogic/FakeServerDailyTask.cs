using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using TamselScript.Data;
using TamselScript.ServerModule;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;
using SyncDataAction = TamselScript.Data.NetDataManager.SyncDataAction;

namespace TamselScript.FakeServerLogic;

/// <summary>
/// The client side of the daily-task commands: builds each body and turns each answer into plain values. The
/// server owns the task state; the client applies what the answers say.
/// </summary>
public sealed class FakeServerDailyTask
{
    public const string CmdGet = "daily_task/get";
    public const string CmdUpdate = "daily_task/update";
    public const string CmdFinishTask = "daily_task/finish_task";
    public const string CmdFinishBox = "daily_task/finish_box";

    /// <summary>The transport: command, body, success, failure, retry policy.</summary>
    public delegate void Sender(string command, JsonObject body, SyncDataAction success, SyncDataAction failure, RetryPolicy policy);

    private readonly Sender _send;
    private readonly Func<int, DailyTask_BasicEntity?> _taskRow;
    // The game's hub: progress goes out written straight from the batch (one call a kill), not as a tree.
    private readonly NetDataManager? _hub;

    public FakeServerDailyTask(NetDataManager hub, Func<int, DailyTask_BasicEntity?>? taskRow = null) : this(hub.Request, taskRow) => _hub = hub;

    public FakeServerDailyTask(Sender send, Func<int, DailyTask_BasicEntity?>? taskRow)
    {
        _send = send;
        _taskRow = taskRow ?? (id => TamselFramework.DataTableManager.Instance?.DailyTask_Basic?.Get(id, log: false));
        NetDataManager.PrepareWritten<(FakeServerDailyTask, IReadOnlyDictionary<int, int>)>();
    }

    public void RequestData(Action<JsonObject>? onData, Action<JsonObject?>? onFailure) =>
        _send(CmdGet, new JsonObject(),
            (_, _, answer) =>
            {
                if (answer is null) onFailure?.Invoke(null);
                else onData?.Invoke(answer);
            },
            (_, _, answer) => onFailure?.Invoke(answer),
            RetryPolicy.Ignore);

    /// <summary>
    /// {task id: {filter: amount}}; <paramref name="onSettled"/> runs once per answer or failure, after
    /// <paramref name="onFailed"/> when no answer came (a refusal is settled without it). The list handed to
    /// <paramref name="onRecords"/> is read while it runs: the next answer's records are read into it.
    /// </summary>
    public void UpdateProgress(IReadOnlyDictionary<int, int> batch, Action<List<DailyTaskRecord>>? onRecords, Action? onSettled,
        Action? onFailed = null)
    {
        var (success, failure) = UpdateHandlers(onRecords, onSettled, onFailed);
        if (_hub is not null) _hub.Request(CmdUpdate, (this, batch), s_writeUpdate, success, failure, RetryPolicy.AutoRetry);
        else _send(CmdUpdate, UpdateBody(batch), success, failure, RetryPolicy.AutoRetry);
    }

    // The service sends every kill's progress with the same three handlers: the answer's two are made once for them.
    private (Action<List<DailyTaskRecord>>? Records, Action? Settled, Action? Failed) _updateFor;
    private (SyncDataAction Success, SyncDataAction Failure)? _updateHandlers;

    private (SyncDataAction Success, SyncDataAction Failure) UpdateHandlers(Action<List<DailyTaskRecord>>? onRecords, Action? onSettled, Action? onFailed)
    {
        if (_updateHandlers is { } kept && ReferenceEquals(_updateFor.Records, onRecords) && ReferenceEquals(_updateFor.Settled, onSettled)
            && ReferenceEquals(_updateFor.Failed, onFailed)) return kept;
        _updateFor = (onRecords, onSettled, onFailed);
        _updateHandlers = NewUpdateHandlers(onRecords, onSettled, onFailed);
        return _updateHandlers.Value;
    }

    // A method of its own: the handlers' closure would otherwise be made at every send, kept handlers or not.
    private (SyncDataAction Success, SyncDataAction Failure) NewUpdateHandlers(Action<List<DailyTaskRecord>>? onRecords, Action? onSettled, Action? onFailed)
    {
        SyncDataAction success = (_, _, answer) =>
        {
            if (answer is not null && NetJson.ArrayOrText(answer["records"]) is { } array) onRecords?.Invoke(ReadRecords(array));
            onSettled?.Invoke();
        };
        SyncDataAction failure = (_, _, answer) =>
        {
            // Only a send that got no answer is worth sending again; a refusal would be refused again,
            // every frame, for as long as the game runs.
            if (answer is null) onFailed?.Invoke();
            onSettled?.Invoke();
        };
        return (success, failure);
    }

    // The object entries' records, walked by index into the one kept list, no enumerator objects (one answer a kill).
    private readonly List<DailyTaskRecord> _answerRecords = new();

    private List<DailyTaskRecord> ReadRecords(JsonArray array)
    {
        var records = _answerRecords;
        records.Clear();
        for (var i = 0; i < array.Count; i++)
            if (array[i] is JsonObject entry) records.Add(NetDataDailyTask.ReadRecord(entry));
        return records;
    }

    /// <summary>The update's body as a tree: {task id: {filter: amount}}, what goes out.</summary>
    public JsonObject UpdateBody(IReadOnlyDictionary<int, int> batch) =>
        HttpNetworkSystem.WrittenTree((this, batch), static (writer, s) => s_writeUpdate(writer, s));

    private static readonly NetDataManager.BodyWriter<(FakeServerDailyTask Server, IReadOnlyDictionary<int, int> Batch)> s_writeUpdate =
        static (writer, s) =>
        {
            writer.WriteStartObject();
            // The game's batch is a table: walked without an enumerator object.
            if (s.Batch is Dictionary<int, int> table)
                foreach (var (id, amount) in table) s.Server.WriteTask(writer, id, amount);
            else
                foreach (var (id, amount) in s.Batch) s.Server.WriteTask(writer, id, amount);
            writer.WriteEndObject();
        };

    private void WriteTask(Utf8JsonWriter writer, int id, int amount)
    {
        var filter = _taskRow(id)?.TargetValue.X ?? 0;
        Span<char> digits = stackalloc char[11];
        id.TryFormat(digits, out var n, default, CultureInfo.InvariantCulture);
        writer.WritePropertyName(digits[..n]);
        writer.WriteStartObject();
        filter.TryFormat(digits, out n, default, CultureInfo.InvariantCulture);
        writer.WriteNumber(digits[..n], amount);
        writer.WriteEndObject();
    }

    /// <summary>Calls back with (rewards or null, new box ids or null, daily total, weekly total) on a data answer.</summary>
    public void FinishTask(int taskId, Action<Dictionary<int, int>?, List<int>?, int, int> onDone) =>
        _send(CmdFinishTask, new JsonObject { ["config_id"] = taskId },
            (_, _, answer) =>
            {
                if (answer is null) return;
                List<int>? boxes = null;
                if (NetJson.ArrayOrText(answer["reward_boxes"]) is { Count: > 0 })
                    boxes = NetDataDailyTask.Entries(answer["reward_boxes"]).Select(e => NetJson.Int(e["config_id"])).ToList();
                onDone(ReadRewards(answer), boxes, NetJson.Int(answer["dailytask_exp"]), NetJson.Int(answer["dailytask_exp_weekly"]));
            },
            (_, _, _) => { },
            RetryPolicy.AutoRetry);

    /// <summary>Calls back with the rewards when the answer has some; otherwise, and on a failure, <paramref name="onFailed"/>.</summary>
    public void FinishBox(int boxId, Action<Dictionary<int, int>> onDone, Action? onFailed = null) =>
        _send(CmdFinishBox, new JsonObject { ["config_id"] = boxId },
            (_, _, answer) =>
            {
                if (answer is not null && ReadRewards(answer) is { } rewards) onDone(rewards);
                else onFailed?.Invoke();
            },
            (_, _, _) => onFailed?.Invoke(),
            RetryPolicy.AutoRetry);

    /// <summary>The "rewards" object as item id → count; null unless it holds at least one pair.</summary>
    public static Dictionary<int, int>? ReadRewards(JsonObject answer)
    {
        if (NetJson.ObjectOrText(answer["rewards"]) is not { Count: > 0 } rewards) return null;
        var map = new Dictionary<int, int>();
        foreach (var (key, value) in rewards)
        {
            var id = int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0;
            map[id] = map.GetValueOrDefault(id) + NetJson.Int(value);
        }
        return map;
    }
}
