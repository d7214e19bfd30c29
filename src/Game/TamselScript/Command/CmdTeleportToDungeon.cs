using System.Numerics;
using TamselScript.DungeonService;

namespace TamselScript.Command;

/// <summary>
/// The dungeon's map switch: a zero point is the map's default teleport point (it stays zero on a map without one);
/// the map and point the team stood on are kept as the way back unless a way back is kept already. Where on a dungeon
/// map the team lands is its floor's business, so the point only matters to <see cref="SetTarget"/>.
/// </summary>
public readonly record struct CmdTeleportToDungeon(int TargetMapID, Vector2 TargetPos)
{
    /// <summary>Flies the team to the dungeon map, keeping the way back, then pulses the dungeon entry.</summary>
    public void Execute(WorldDungeonTeleport teleport)
    {
        teleport.KeepReturnPoint();
        teleport.FlyToDungeon(TargetMapID);
        var pulse = WorldModule.Teleport.TeleportSystem.Current?.DungeonEnterPulse;
        if (pulse is null) return;
        pulse.Value = true;
        pulse.Value = false;
    }

    /// <summary>Only sets the way back to this map and point; nothing flies.</summary>
    public void SetTarget(WorldDungeonTeleport teleport) => teleport.SetReturn(TargetMapID, PointOrDefault(teleport));

    private Vector2 PointOrDefault(WorldDungeonTeleport teleport) =>
        TargetPos.LengthSquared() < 1e-10f && teleport.DefaultPoint(TargetMapID) is { } point ? point : TargetPos;
}
