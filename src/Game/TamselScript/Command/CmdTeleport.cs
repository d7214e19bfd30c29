using System.Numerics;
using TamselScript.WorldModule.Teleport;

namespace TamselScript.Command;

/// <summary>Teleports the team; a zero point is the map's default teleport point.</summary>
public readonly record struct CmdTeleport(Vector2 Pos, bool UsePort, bool SwitchMap, int MapId) : ICommand
{
    public void Execute() => TeleportSystem.Current?.Execute(Pos, UsePort, SwitchMap, MapId);
}
