using System.Numerics;
using TamselScript.WorldModule;
using TamselScript.WorldModule.TreasureBox;

namespace TamselScript.Command;

/// <summary>The dog digs a box up: created without a limit check and kept in the dug list.</summary>
public readonly record struct CmdCreateBoxByDog(int TypeId, Vector2 Point) : ICommand
{
    public void Execute()
    {
        if (TreasureBoxSystem.Current is not { } system) return;
        var uid = system.World.NextUid();
        system.CreateBox(uid, TypeId, Point);
        system.TrackDugBox(uid);
        Engine.Logging.EngineLog.Info($"World: the dog dug up box {uid} ({TypeId}).");
    }
}
