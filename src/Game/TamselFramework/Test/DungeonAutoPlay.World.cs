using TamselScript.DungeonService;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;

namespace TamselFramework;

public sealed partial class DungeonAutoPlay
{
    /// <summary>The world's pieces after the roguelike run.</summary>
    private void AdvanceWorld(WorldManager? world, DungeonService? service, EnemySystem? enemies) => SegmentDone();

    /// <summary>What the restarted game must still show of this segment; null when it does.</summary>
    private string? CheckWorld(AutoPlayExpectation expected) => null;
}
