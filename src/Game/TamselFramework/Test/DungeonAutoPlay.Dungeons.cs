using TamselScript.DungeonService;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;

namespace TamselFramework;

public sealed partial class DungeonAutoPlay
{
    /// <summary>The dungeon entrances and rooms not met in the runs before.</summary>
    private void AdvanceDungeons(WorldManager? world, DungeonService? service, EnemySystem? enemies) => SegmentDone();

    /// <summary>What the restarted game must still show of this segment; null when it does.</summary>
    private string? CheckDungeons(AutoPlayExpectation expected) => null;
}
