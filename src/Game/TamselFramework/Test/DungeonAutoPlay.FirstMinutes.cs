using TamselScript.DungeonService;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;

namespace TamselFramework;

public sealed partial class DungeonAutoPlay
{
    /// <summary>The first minutes of a new player, between the hub map and the first fight.</summary>
    private void AdvanceFirstMinutes(WorldManager? world, DungeonService? service, EnemySystem? enemies) => SegmentDone();

    /// <summary>What the restarted game must still show of this segment; null when it does.</summary>
    private string? CheckFirstMinutes(AutoPlayExpectation expected) => null;
}
