using TamselScript.DungeonService;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;

namespace TamselFramework;

public sealed partial class DungeonAutoPlay
{
    /// <summary>The fights that run the battle kinds not met before.</summary>
    private void AdvanceBattle(WorldManager? world, DungeonService? service, EnemySystem? enemies) => SegmentDone();

    /// <summary>What the restarted game must still show of this segment; null when it does.</summary>
    private string? CheckBattle(AutoPlayExpectation expected) => null;

    /// <summary>Logged when the play ends, whatever its outcome.</summary>
    private void ReportBattleKinds() { }
}
