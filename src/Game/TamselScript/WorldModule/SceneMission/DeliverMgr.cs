using System.Collections;
using System.Numerics;
using Engine;
using Engine.Objects;
using Engine.Routines;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Mission;

namespace TamselScript.WorldModule.SceneMission;

/// <summary>
/// Runs the one delivery of the world: the items the player holds and a mission needs fly one by one from the
/// hero to the mission's object, each committed when it lands. The AI of the creatures pauses while it feeds.
/// </summary>
public sealed class DeliverMgr
{
    public const string PauseReason = "deliver";
    public const int SinglePieces = 5;
    public const float FlightSeconds = 0.3f;
    public const float TurnPerPiece = 80f;

    private readonly Func<MissionService?> _missions;
    private Routine? _current;

    public DeliverMgr(Func<MissionService?> missions) => _missions = missions;

    /// <summary>Seconds between two launches.</summary>
    public float StepSeconds { get; private set; } = 0.15f;
    public bool Running => _current is { IsDone: false };

    public void Init() => StepSeconds = ParameterConstDefine.Instance?.DeliveryMissionSpeed ?? 0.15f;

    /// <summary>Up to five pieces of 1 of each item, then one piece with the rest (12 → 1,1,1,1,1,7).</summary>
    public static List<(int ItemId, int Count)> CutPieces(IEnumerable<(int ItemId, int Count)> deliverable)
    {
        var pieces = new List<(int, int)>();
        foreach (var (item, n) in deliverable)
        {
            if (n < 1) continue;
            var singles = Math.Min(SinglePieces, n);
            for (var i = 0; i < singles; i++) pieces.Add((item, 1));
            if (n > singles) pieces.Add((item, n - singles));
        }
        return pieces;
    }

    public void StartDeliver(int missionId, Func<Vector2> hero, Vector2 point, IEntityIsInteract check, Action? callback)
    {
        var service = _missions();
        if (service is null || MissionService.FinishTypeOf(missionId) != SceneMissionFinishType.ItemRes) return;
        var type = MissionModel.SceneRow(missionId)?.MissionType ?? MissionType.MissionType0;
        var all = service.CanDeliverAll(missionId, type, out var deliverable);
        var pieces = CutPieces(deliverable ?? []);
        GameEntry.LogTrace(LogCategory.Mission, "delivery to mission {0}: {1} pieces", missionId, pieces.Count);
        if (pieces.Count == 0)
        {
            if (all) service.MissionCommit(missionId, type, null, callback);
            // Standing on the plate with nothing it takes: the player hears what is missing.
            else if (FirstMissing(service, missionId) is { } item)
                ShowLack(LackTextId, ItemModule.ItemTools.ItemName(DataTableManager.Instance?.Sys_ItemId?.Get(item, log: false)));
            return;
        }
        var owner = new MissionDeliverOwner(callback);
        owner.Setup(missionId, type);
        StopRoutine();
        _current = EngineRuntime.Current.Routines.Start(null, Feed(owner, pieces, hero, point, check));
    }

    /// <summary>"Not enough {0}": the tip of a hand-in the player holds nothing of.</summary>
    public const int LackTextId = 25522;

    /// <summary>Shows a tip with the missing item's name (the game's tips unless a test sets its own).</summary>
    public Action<int, string> ShowLack { get; set; } = static (id, name) => UI.UIExtension.ShowFormattedTips(id, name);

    /// <summary>The first item the mission still needs some of; none when nothing is left to give.</summary>
    private static int? FirstMissing(MissionService service, int missionId)
    {
        if (service.Model.SceneMissions.GetValueOrDefault(missionId)?.Remaining is not { } remaining) return null;
        foreach (var (item, count) in remaining)
            if (count > 0) return item;
        return null;
    }

    public void StopRoutine()
    {
        if (_current is { IsDone: false } running)
        {
            running.Stop();
            WorldManager.Current?.SetPauseAI(false, PauseReason);
        }
        _current = null;
    }

    private IEnumerator Feed(MissionDeliverOwner owner, List<(int ItemId, int Count)> pieces, Func<Vector2> hero, Vector2 point, IEntityIsInteract check)
    {
        WorldManager.Current?.SetPauseAI(true, PauseReason);
        try
        {
            for (var i = 0; i < pieces.Count; i++)
            {
                if (!check.IsInteract) yield break;
                owner.Enqueue(pieces[i]);
                Launch(owner, pieces[i].ItemId, hero(), point, i * TurnPerPiece);
                yield return new WaitSeconds(StepSeconds);
            }
        }
        finally
        {
            WorldManager.Current?.SetPauseAI(false, PauseReason);
        }
    }

    private void Launch(MissionDeliverOwner owner, int itemId, Vector2 from, Vector2 to, float degrees)
    {
        var icon = WorldTool.SpawnItemIcon(itemId, WorldManager.Current?.Data.RootEntities);
        icon.Transform.Position = new Vector3(from, 0);
        icon.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        GameEntry.Audio?.PlayUIAudio(UIAudioId.DeliveryResource);
        EngineRuntime.Current.Routines.Start(null, Fly(owner, icon, from, to));
    }

    private IEnumerator Fly(MissionDeliverOwner owner, SceneObject icon, Vector2 from, Vector2 to)
    {
        for (var t = 0f; t < FlightSeconds; t += Engine.Timing.Time.DeltaTime)
        {
            if (!EngineObject.IsAlive(icon)) break;
            var k = t / FlightSeconds;
            var arc = 4f * k * (1f - k) * 0.6f;
            icon.Transform.Position = new Vector3(Vector2.Lerp(from, to, k) + new Vector2(0, arc), 0);
            yield return null;
        }
        // Pieces in flight land and commit even when the launching stopped.
        owner.CommitNext(_missions());
        if (EngineObject.IsAlive(icon)) SceneObject.Destroy(icon);
    }
}
