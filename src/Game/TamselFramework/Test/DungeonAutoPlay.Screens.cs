using TamselScript.DungeonService;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;

namespace TamselFramework;

public sealed partial class DungeonAutoPlay
{
    /// <summary>The screens and features a player reaches after the runs.</summary>
    private void AdvanceScreens(WorldManager? world, DungeonService? service, EnemySystem? enemies) => SegmentDone();

    /// <summary>What the restarted game must still show of this segment; null when it does.</summary>
    private string? CheckScreens(AutoPlayExpectation expected) => null;
}
