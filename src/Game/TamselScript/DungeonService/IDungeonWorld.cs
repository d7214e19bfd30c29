using R3;

namespace TamselScript.DungeonService;

/// <summary>What a run asks of the world: where the team is, the teleports into and out of a dungeon, the AI pause.</summary>
public interface IDungeonWorld
{
    int CurrentMapId { get; }

    /// <summary>False while a teleport flies, true once it has landed.</summary>
    Observable<bool> TeleportDone { get; }

    /// <summary>Moves the team to the dungeon map's entry point, keeping the map and point it stood on for the return.</summary>
    void TeleportToDungeon(int mapId);

    /// <summary>The run lies on the map the team stands on: heal and revive the team and move it to the map's entry point.</summary>
    void TeleportInMap(int mapId);

    /// <summary>Back to the map and point the team stood on when it entered.</summary>
    void ReturnFromDungeon();

    /// <summary>Where the team goes back to from a run started on the dungeon map itself (no entry kept it); a zero point is the map's reborn point.</summary>
    void SetReturnPoint(int mapId, System.Numerics.Vector2 point);

    void SetPauseAI(bool pause);

    /// <summary>Runs an action on the main thread after some seconds of game time; disposing cancels it.</summary>
    IDisposable After(float seconds, Action action);
}
