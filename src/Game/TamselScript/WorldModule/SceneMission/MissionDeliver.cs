using System.Numerics;
using Main;
using R3;
using TamselFramework;
using TamselScript.CameraModule;
using TamselScript.Data;
using TamselScript.Mission;
using TamselScript.Role;

namespace TamselScript.WorldModule.SceneMission;

/// <summary>
/// Binds a mission's world object (an NPC, a building, a box) to its scene mission: starts the delivery when the
/// board's bar is full, and once the finish is confirmed plays the finish sound, the owner's callback and the
/// finish flow (aim, focus on the object, back to following, end).
/// </summary>
public sealed class MissionDeliver
{
    public const int TipLevel = 107;

    private IDisposable? _finishWatch;
    private OnActionHandler? _onDirector;

    public int MissionId { get; private set; }
    public MissionType MissionType { get; private set; }
    public Action? FinishCallback { get; private set; }
    public Action? AimHook { get; set; }
    public Action? AimedHook { get; set; }
    public Action? FocusHook { get; set; }
    public Action? BackHook { get; set; }
    public Action? EndHook { get; set; }
    public Action? CommitCallback { get; set; }
    public Vector2 FocusPoint { get; set; }
    public Vector2 DeliverPoint { get; set; }
    public IEntityIsInteract? InteractCheck { get; set; }
    public bool PlayFinishFlowOnFinish { get; set; } = true;
    public Action<bool>? DirectorModeCallback { get; set; }

    private static MissionService? Missions => GameEntry.Mission;

    public void SetFinishCallback(Action? callback) => FinishCallback = callback;

    public void SetMission(Sys_SceneMissionEntity row)
    {
        _finishWatch?.Dispose();
        MissionId = row.Id;
        MissionType = row.MissionType;
        _finishWatch = Missions?.FinishedMissionId.Where(id => id == MissionId).Subscribe(_ => OnMissionFinished());
    }

    public void Activate()
    {
        _onDirector ??= _ => DirectorModeCallback?.Invoke(WorldManager.Current?.DirectorModeOn ?? false);
        GameEntry.Event?.CommonEvent.AddListener(CommonEventDefine.PlayDirectorMode, _onDirector);
    }

    public void Release()
    {
        if (_onDirector is not null) GameEntry.Event?.CommonEvent.RemoveListener(CommonEventDefine.PlayDirectorMode, _onDirector);
        _finishWatch?.Dispose();
        _finishWatch = null;
    }

    /// <summary>The board's interaction: the level gate, then the delivery of what the player holds.</summary>
    public void StartDeliver(HeroEntity? hero)
    {
        var row = MissionModel.SceneRow(MissionId);
        if (row is null || Missions is not { } missions) return;
        if (row.RequireLevel > 0 && missions.World.PlayerLevel < row.RequireLevel)
        {
            UI.UIExtension.ShowFormattedTips(TipLevel, row.RequireLevel);
            return;
        }
        if (missions.GetMission(MissionId, row.MissionType)?.IsFinish != false) return;
        if (InteractCheck is null) return;
        GameEntry.Deliver?.StartDeliver(MissionId, () => hero is null || hero.IsRecycled ? DeliverPoint : hero.Position, DeliverPoint, InteractCheck, CommitCallback);
    }

    /// <summary>
    /// Whether a hand-in that ended short may run again while the player still stands on the board: no delivery is
    /// under way, the mission is open, and the player now holds some of what it still needs.
    /// </summary>
    public bool CanGiveMore() =>
        GameEntry.Deliver is not { Running: true } && Missions is { } missions
        && missions.GetMission(MissionId, MissionType) is { IsFinish: false } && missions.HasDeliverable(MissionId, MissionType);

    private void OnMissionFinished()
    {
        _finishWatch?.Dispose();
        _finishWatch = null;
        GameEntry.Audio?.PlayUIAudio(UIAudioId.InteractFinishProcess);
        FinishCallback?.Invoke();
        if (PlayFinishFlowOnFinish) PlayFinishFlow(FocusPoint, AimHook, AimedHook, FocusHook, BackHook, EndHook);
    }

    /// <summary>Aim (1 s), focus the camera on the point (1.5 s), back to following, then the end step 0.5 s later.</summary>
    public static void PlayFinishFlow(Vector2 point, Action? aim, Action? aimed, Action? focus, Action? back, Action? end)
    {
        GameEntry.Audio?.PlayUIAudio(UIAudioId.UnlockAndAimAtCage);
        aim?.Invoke();
        WorldDelay.After(1f, () =>
        {
            aimed?.Invoke();
            focus?.Invoke();
            GameEntry.Audio?.PlayUIAudio(UIAudioId.UnlockAndHaloSHow);
            void Back()
            {
                WorldManager.Current?.Camera.BackToFollow();
                back?.Invoke();
                if (end is not null) WorldDelay.After(0.5f, end);
            }
            if (WorldManager.Current?.Camera is { } cameras) cameras.FocusAt(point, Back);
            else Back();
        });
    }
}
