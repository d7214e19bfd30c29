using System.Numerics;
using TamselScript.WorldModule;
using TamselScript.WorldModule.TreasureBox;

namespace TamselScript.Command;

/// <summary>Creates a treasure box at a point unless the daily limit of group 1 refuses it (tip 160); the callback gets (created, uid).</summary>
public readonly record struct CmdCreateTreasureBox(int TypeId, Vector2 Point, Action<bool, int>? Done) : ICommand
{
    public void Execute()
    {
        if (TreasureBoxSystem.Current is not { } system || system.World.Row(TypeId) is not { } row)
        {
            Done?.Invoke(false, 0);
            return;
        }
        if (!system.MayCreate(row))
        {
            system.World.ShowTip(TreasureBoxSystem.LimitTipId);
            Done?.Invoke(false, 0);
            return;
        }
        var uid = system.World.NextUid();
        system.CreateBox(uid, TypeId, Point);
        Done?.Invoke(true, uid);
    }
}
