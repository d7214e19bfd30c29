using Engine.Animation;
using Engine.Objects;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;

namespace TamselScript.WorldModule.Building;

/// <summary>
/// The teleport tower's look: damaged until its repair mission (building mission 214) is finished, repaired from
/// then on and at once when "CommonEventDefine.TransferTowerUnlock" comes.
/// </summary>
public sealed class TransferTower : Behaviour
{
    public const int RepairMissionId = 214;
    public const string IdleClip = "TransferArray_idle";
    public const string DamagedClip = "TransferArray_idle_damaged";

    private ActorAnimCompoent? _anim;
    private Main.CommonEvent? _bus;
    private Main.OnActionHandler? _onUnlock;

    public string LastClip { get; private set; } = "";
    public Func<bool> IsRepaired { get; set; } = static () =>
        GameEntry.Mission?.GetMission(RepairMissionId, MissionType.Building)?.IsFinish == true;

    protected override void OnCreate()
    {
        _anim = GetComponent<ActorAnimCompoent>();
        _anim?.BuildGraph(SceneObject.GetComponentInChildren<Animator>());
        if (GameEntry.Event?.CommonEvent is { } bus) Listen(bus);
    }

    /// <summary>Listens to the repair on a bus (the game's from creation), until destroyed.</summary>
    public void Listen(Main.CommonEvent bus)
    {
        _bus?.RemoveListener(Main.CommonEventDefine.TransferTowerUnlock, _onUnlock);
        _bus = bus;
        _onUnlock ??= _ => Play(IdleClip);
        bus.AddListener(Main.CommonEventDefine.TransferTowerUnlock, _onUnlock);
    }

    protected override void OnStart() => Play(IsRepaired() ? IdleClip : DamagedClip);

    private void Play(string clip)
    {
        LastClip = clip;
        _anim?.Play(clip, true, 1f, null, null);
    }

    protected override void OnDestroy()
    {
        _bus?.RemoveListener(Main.CommonEventDefine.TransferTowerUnlock, _onUnlock);
        _bus = null;
    }
}
