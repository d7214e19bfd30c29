using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Logging;
using TamselScript.FakeServerLogic;

namespace TamselScript.Data;

/// <summary>
/// The kill-enemy tasks of the world that are finished, by task uid; saved whole as the generic save
/// "task_kill_enemy_finish_uids" (the JSON text of the uid list), one save under way at a time. Main thread.
/// </summary>
public sealed class NetDataTaskKillEnemy : NetDataManager.INetDataRecovery
{
    private readonly NetDataManager _hub;
    private readonly LatestSaves _saves;
    private readonly HashSet<int> _finished = new(16);
    // The saved text is written into this kept builder, and the outcome told to a kept handler: an area's finish makes
    // no tree, text or closure (room for a map's worth of uids from the start).
    private readonly StringBuilder _text = new(256);
    private readonly LatestSaves.TextTold _told;

    public NetDataTaskKillEnemy(NetDataManager hub)
    {
        _hub = hub;
        _saves = new LatestSaves(hub);
        _told = Told;
        // The set's two saves, with room for the builder's text and the told handler: an area's first finish makes none.
        _saves.KeepReadyTold(FakeServerTaskKillEnemy.FinishedKey, NetDataConst.CmdUpdateString, _text.Capacity);
    }

    public IReadOnlySet<int> Finished => _finished;

    public void Register() => _hub.RegisterRecovery(NetDataSlot.NetDataTaskKillEnemy, this);

    public void Recover(ref JsonObject data)
    {
        _finished.Clear();
        if (NetJson.ArrayOrText(data[FakeServerTaskKillEnemy.FinishedKey]) is not { } uids) return;
        foreach (var uid in uids)
            if (NetJson.Int(uid) is var id and not 0) _finished.Add(id);
    }

    public bool IsFinished(int uid) => _finished.Contains(uid);

    /// <summary>Whether a save of the set is under way (one waiting behind it included).</summary>
    public bool IsSaving => _saves.IsUnderWay(FakeServerTaskKillEnemy.FinishedKey);

    /// <summary>Adds the task and saves the whole set (also when it was finished already).</summary>
    public void MarkFinished(int uid)
    {
        _finished.Add(uid);
        // The body of FakeServerTaskKillEnemy.SyncFinished, sent so that an older set never lands after a newer one.
        var key = FakeServerTaskKillEnemy.FinishedKey;
        _saves.SendText(key, NetDataConst.CmdUpdateString, null, key, FinishedText(), _told);
    }

    /// <summary>The set as its JSON array text ("[3,5]"), in the set's order, into the kept builder.</summary>
    private StringBuilder FinishedText()
    {
        var text = _text.Clear().Append('[');
        Span<char> digits = stackalloc char[11];
        foreach (var uid in _finished)
        {
            if (text.Length > 1) text.Append(',');
            uid.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture);
            text.Append(digits[..written]);
        }
        return text.Append(']');
    }

    private static void Told(bool saved, string key, ReadOnlySpan<char> text)
    {
        if (saved) EngineLog.Info($"SyncString 保存 {key} {text} 成功");
        else EngineLog.Info($"SyncString 保存 {key} {text} 失败");
    }
}
