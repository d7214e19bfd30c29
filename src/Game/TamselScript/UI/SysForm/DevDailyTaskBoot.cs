using Engine.Input;
using Engine.Logging;
using Engine.Objects;
using Main;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The component of the developer task scene, beside the boot and top-bar components: once the game runs on the
/// game server it opens the task screen. Keys stand in for the game events that count: K a monster killed,
/// B a chest opened, C a resource gathered, J a dungeon entered, H a hero levelled up.
/// </summary>
public sealed class DevDailyTaskBoot : Behaviour
{
    private bool _opened;

    protected override void OnUpdate()
    {
        if (GameEntry.Procedure?.CurrProcedureState != ProcedureState.Game) return;
        if (!_opened)
        {
            _opened = true;
            GameEntry.UI?.OpenFormOfType<FormDailyTask>();
            EngineLog.Info("Developer tasks: K kill, B chest, C gather, J dungeon, H hero level.");
        }
        var bus = GameEntry.Event;
        if (bus is null) return;
        if (Input.GetKeyDown(Key.K)) bus.WorldEvent.Dispatch(WorldEventDefine.MonsterDie, 0);
        if (Input.GetKeyDown(Key.B)) bus.CommonEvent.DispatchNoParam(CommonEventDefine.BoxOpenForDailyTask);
        if (Input.GetKeyDown(Key.C)) bus.CommonEvent.DispatchNoParam(CommonEventDefine.CollectExecuteDrop);
        if (Input.GetKeyDown(Key.J)) bus.CommonEvent.DispatchNoParam(CommonEventDefine.DungeonEnterCostTicket);
        if (Input.GetKeyDown(Key.H)) bus.CommonEvent.DispatchNoParam(CommonEventDefine.HeroUpgradeSuccess);
    }
}
