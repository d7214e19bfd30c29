namespace TamselScript.WorldModule.TreasureBox;

/// <summary>The clips of a box body: AnimPrefix + "_birth", "_idle", "_disappear".</summary>
public enum TreasureBoxClip
{
    None,
    Birth,
    Idle,
    Disappear,
}
