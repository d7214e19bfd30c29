using TamselFramework;
using TamselScript.Data;
using static TamselScript.Data.TaskMgr;

namespace TamselScript.Mission;

/// <summary>
/// The mission records: one per scene mission of the table, and the one main-line record that walks the chain.
/// Restore and save map them onto the task store's records. Owned by <see cref="MissionService"/>; main thread.
/// </summary>
public sealed class MissionModel
{
    public const int FirstMainlineMissionId = 8;

    private readonly MissionService _service;

    public MissionModel(MissionService service) => _service = service;

    public Dictionary<int, SceneMissionData> SceneMissions { get; } = new();
    public MainlineMissionData Mainline { get; } = new() { Id = 0, State = MissionState.UnAccept };

    private static DataTableManager? Tables => DataTableManager.Instance;

    internal static Sys_SceneMissionEntity? SceneRow(int id) => Tables?.Sys_SceneMission?.Get(id, log: false);

    internal static Sys_MainlineMissionEntity? MainlineRow(int id) => Tables?.Sys_MainlineMission?.Get(id, log: false);

    public MissionDataBase? GetMission(int id, MissionType type) =>
        MissionDataBase.IsScene(type) ? SceneMissions.GetValueOrDefault(id) : Mainline;

    public SceneMissionData CreateSceneMission(int id)
    {
        var row = SceneRow(id);
        return new SceneMissionData { Id = id, State = MissionState.UnAccept, Repeatable = row?.Repeatable ?? false, Type = row?.MissionType ?? MissionType.MissionType0 };
    }

    public void Accept(MissionDataBase record)
    {
        if (record is SceneMissionData scene && scene.State == MissionState.UnAccept)
        {
            SceneMissions[scene.Id] = scene;
            scene.State = MissionState.Accept;
        }
        _service.RestoreMission(record);
    }

    public void AcceptById(int id, MissionType type)
    {
        if (MissionDataBase.IsScene(type)) Accept(CreateSceneMission(id));
        else AcceptMainline();
    }

    public void AcceptMainline()
    {
        Mainline.Type = MissionType.MainlineMission;
        Accept(Mainline);
    }

    public void RemoveSceneMission(int id) => SceneMissions.Remove(id);

    public void Rebuild()
    {
        SceneMissions.Clear();
        Mainline.Targets.Clear();
        if (Tables?.Sys_SceneMission is { } table)
            foreach (var row in table.GetList()) AcceptById(row.Id, row.MissionType);
        AcceptMainline();
    }

    public bool TryGetDeliverable(int id, out MissionDataBase? record, out List<(int ItemId, int Count)>? deliverable)
    {
        record = SceneMissions.GetValueOrDefault(id);
        deliverable = null;
        if (record is not { State: MissionState.Accept or MissionState.Deliver }) return false;
        GetDeliverableList(record, out deliverable);
        return true;
    }

    /// <summary>What the player holds of what the mission still needs; true when something or nothing remains to give.</summary>
    public bool GetDeliverableList(MissionDataBase record, out List<(int ItemId, int Count)> deliverable)
    {
        deliverable = new List<(int, int)>();
        return FillDeliverable(record, deliverable);
    }

    // One list for the askers that read it at once and keep nothing of it (a plate asking while the player stands
    // on it, a commit of what is held): filled anew for each.
    private readonly List<(int ItemId, int Count)> _heldNow = new();

    /// <summary>As <see cref="TryGetDeliverable"/>, into a list the model keeps: read it before anything else asks.</summary>
    internal bool TryGetDeliverableNow(int id, out List<(int ItemId, int Count)> deliverable)
    {
        deliverable = _heldNow;
        _heldNow.Clear();
        if (SceneMissions.GetValueOrDefault(id) is not { State: MissionState.Accept or MissionState.Deliver } record) return false;
        FillDeliverable(record, _heldNow);
        return true;
    }

    private bool FillDeliverable(MissionDataBase record, List<(int ItemId, int Count)> deliverable)
    {
        if (record is not SceneMissionData scene || SceneRow(record.Id) is not { } row || (SceneMissionFinishType)row.CompleteKind != SceneMissionFinishType.ItemRes)
            return false;
        var nothingLeft = true;
        foreach (var (key, count) in scene.Remaining ?? [])
        {
            if (count > 0) nothingLeft = false;
            // Pieces handed in already stay in the bag until their save is confirmed: they are not offered twice.
            var held = _service.World.ItemCount(key) - _service.PendingCount(key);
            if (held > 0 && count > 0) deliverable.Add((key, Math.Min(held, count)));
        }
        return nothingLeft || deliverable.Count > 0;
    }

    public bool CanProgressMainline(MissionTargetType kind, string key)
    {
        if (Mainline.State is MissionState.Finish or MissionState.Delivered) return false;
        foreach (var t in Mainline.Targets)
            if (t.Kind == (int)kind && t.Key == key) return true;
        return NamesKey(MainlineRow(Mainline.Id), kind, key);
    }

    /// <summary>
    /// A step may name more than one key of its kind (a mine at either difficulty, as the list shows it at its
    /// highest open one): each counts towards the step's one target.
    /// </summary>
    internal static bool NamesKey(Sys_MainlineMissionEntity? row, MissionTargetType kind, string key)
    {
        if (row is not { Targets.Count: > 1 }) return false;
        foreach (var (type, named) in row.Targets)
            if (type == kind && named.Trim() == key) return true;
        return false;
    }

    /// <summary>As for a key that is the number's invariant text, matched without making the text (a kill or a pick-up asks this).</summary>
    public bool CanProgressMainline(MissionTargetType kind, int id)
    {
        if (Mainline.State is MissionState.Finish or MissionState.Delivered) return false;
        Span<char> text = stackalloc char[11];
        id.TryFormat(text, out var length, default, System.Globalization.CultureInfo.InvariantCulture);
        foreach (var t in Mainline.Targets)
            if (t.Kind == (int)kind && t.Key.AsSpan().SequenceEqual(text[..length])) return true;
        return false;
    }

    /// <summary>Counts towards the first target; true when it is reached. Collected items and levels set, the rest add.</summary>
    public bool AddMainlineProgress(MissionTargetType kind, int amount)
    {
        var target = Mainline.Targets[0];
        if (kind is MissionTargetType.Collect or MissionTargetType.UpgradeTraining) target.Progress = amount;
        else target.Progress += amount;
        var reached = target.Progress >= target.Count;
        if (reached) Mainline.State = MissionState.Delivered;
        _service.SaveMission(Mainline, false);
        return reached;
    }

    public void FinishMainline()
    {
        if (Mainline.State != MissionState.Delivered) return;
        Mainline.State = MissionState.Finish;
        _service.SaveMission(Mainline, false);
        _service.World.GrantMainlineReward(Mainline.Id);
        _service.World.SendAnalytics(Mainline.Id, true);
    }

    public void Complete(MissionDataBase record, bool immediate)
    {
        if (record is MainlineMissionData)
        {
            FinishMainline();
            Accept(Mainline);
        }
        else if (record.Repeatable)
        {
            record.State = MissionState.UnAccept;
            RemoveSceneMission(record.Id);
            Accept(record);
            // The next cycle starts from the row's full requirement, not from the counts just used up.
            FillTargets(record, null);
        }
        else record.State = MissionState.Finish;
        _service.SaveMission(record, immediate);
    }

    // ---- restore and save ----

    public void RestoreSceneMission(SceneMissionData record, IMissionStore store)
    {
        var saved = store.GetTaskData(MissionKind.SceneMission, record.Id);
        var row = SceneRow(record.Id);
        if (row is null) return;
        if (!row.UseTaskRecord)
        {
            FillTargets(record, null);
            return;
        }
        if (saved is { Finish: 1 }) record.State = MissionState.Finish;
        else FillTargets(record, saved);
        record.TotalAmount = row.Targets.Sum(static t => t.Count);
    }

    public void FillTargets(MissionDataBase record, TaskData? saved)
    {
        if (record is SceneMissionData scene)
        {
            // A list of its own, made as the missions load: one shared with the saved record would get its own at the
            // mission's first save, in play.
            scene.Remaining = new List<(int, int)>(saved is not null ? saved.Progress : SceneRow(scene.Id)?.Targets ?? []);
            scene.RemainingAmount = scene.Remaining.Sum(static p => p.Value);
            if (scene.TotalAmount == 0) scene.TotalAmount = SceneRow(scene.Id)?.Targets.Sum(static t => t.Count) ?? 0;
            return;
        }
        if (record is not MainlineMissionData main || MainlineRow(main.Id) is not { } row) return;
        var counted = saved is { Progress.Count: > 0 } ? saved.Progress[0].Value : 0;
        var target = main.Targets.Count > 0 ? main.Targets[0] : new MainlineMissionData.MissionTarget
        {
            Kind = row.TargetType,
            Key = row.Targets.Count > 0 ? row.Targets[0].Key.Trim() : "",
            Count = row.TargetCount,
        };
        if (main.State == MissionState.Accept)
        {
            main.State = MissionState.Deliver;
            if (main.Targets.Count == 0) target.Progress = 0;
        }
        else
        {
            // Counting goes on past the target, so a step saved with more than it asks for is done too.
            main.State = counted >= target.Count ? MissionState.Delivered : MissionState.Deliver;
            if (main.Targets.Count == 0) target.Progress = counted;
        }
        if (main.Targets.Count == 0) main.Targets.Add(target);
    }

    /// <summary>Moves the main line to its current id; false when the chain has no row there.</summary>
    public bool RestoreMainline(IMissionStore store)
    {
        var main = Mainline;
        main.Type = MissionType.MainlineMission;
        var saved = store.GetTaskData(MissionKind.MainLine, 0);
        if (saved is null || saved.Id < FirstMainlineMissionId)
        {
            main.Id = FirstMainlineMissionId;
            main.State = MissionState.Accept;
        }
        else if (saved.Finish == 1)
        {
            main.Id = saved.Id + 1;
            main.State = MissionState.Accept;
            main.Targets.Clear();
        }
        else main.Id = saved.Id;
        if (MainlineRow(main.Id) is null) return false;
        // A step just begun keeps no count of the finished one.
        FillTargets(main, saved is not null && saved.Id == main.Id ? saved : null);
        return true;
    }

    public static void FillSaved(MissionDataBase record, TaskData data)
    {
        if (record.IsFinish)
        {
            data.Finish = 1;
            return;
        }
        data.Finish = 0;
        // A main-line step past the line's last row has no target: the count held is the claimed step's, not its own,
        // and would meet the step appended there later.
        if (record is MainlineMissionData { Targets.Count: 0 } && data.Id != record.Id) data.Progress.Clear();
        data.Id = record.Id;
        if (record is SceneMissionData scene)
        {
            scene.Remaining ??= new List<(int, int)>();
            // Into the saved record's own list: the mission's goes on changing, and a list made at each save would be
            // one per kill of a kill mission. One loaded as the mission's own list gets a list of its own once.
            if (ReferenceEquals(data.Progress, scene.Remaining)) data.Progress = new List<(int, int)>(scene.Remaining);
            else
            {
                data.Progress.Clear();
                data.Progress.AddRange(scene.Remaining);
            }
        }
        else if (record is MainlineMissionData { Targets.Count: > 0 } main)
        {
            if (data.Progress.Count == 0) data.Progress.Add((0, main.Targets[0].Progress));
            else data.Progress[0] = (0, main.Targets[0].Progress);
        }
    }
}
