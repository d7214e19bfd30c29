using TamselScript.WorldModule.TreasureBox;

namespace TamselScript.Command;

/// <summary>The ad offer was left without watching: the box goes back to idle.</summary>
public readonly record struct CmdAdBoxSetIdle(int BoxUid) : ICommand
{
    public void Execute() => TreasureBoxSystem.Current?.Get(BoxUid)?.Feature?.ReturnToIdle();
}
