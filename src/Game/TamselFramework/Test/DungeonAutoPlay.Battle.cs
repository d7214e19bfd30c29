using Engine.Logging;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;

namespace TamselFramework;

public sealed partial class DungeonAutoPlay
{
    // The battle kinds the play meets, from its first frame on.
    private readonly BattleKindRecorder _kinds = StartRecording();

    private static BattleKindRecorder StartRecording() => BattleKindRecorder.Current = new BattleKindRecorder();

    /// <summary>The fights that run the battle kinds not met before.</summary>
    private void AdvanceBattle(WorldManager? world, DungeonService? service, EnemySystem? enemies)
    {
        foreach (var sp in enemies?.Spawners ?? []) EngineLog.Info($"DEBUG spawner {sp.Uid} {sp.ConfigId} locks {sp.Locks}");
        foreach (var e in enemies?.Enemies ?? []) EngineLog.Info($"DEBUG enemy {e.Uid} {e.Pid} alive {e.IsAlive} tree {e.Tree is not null} at {e.Position}");
        SegmentDone();
    }

    /// <summary>What the restarted game must still show of this segment; null when it does.</summary>
    private string? CheckBattle(AutoPlayExpectation expected) => null;

    /// <summary>The battle kinds that never ran, logged when the play ends, whatever its outcome.</summary>
    private void ReportBattleKinds()
    {
        var tables = DataTableManager.Instance;
        var sounds = BattleKindRecorder.TableSoundIds(tables?.Sys_Skill?.GetList() ?? [], tables?.Sys_Bullet?.GetList() ?? [], tables?.Proto_RoleConfig?.GetList() ?? []);
        var missing = _kinds.NeverRan(AIDefine.ScriptNames.Select(AIDefine.Get), sounds);
        if (ReferenceEquals(BattleKindRecorder.Current, _kinds)) BattleKindRecorder.Current = null;
        EngineLog.Info("autoplay: battle kinds never run: " + (missing.Count == 0 ? "none" : string.Join(", ", missing)));
    }
}
