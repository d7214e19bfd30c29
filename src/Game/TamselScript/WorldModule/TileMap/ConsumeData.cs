namespace TamselScript.WorldModule;

/// <summary>One cost of a tile group: an item and its amount, the tip shown when it is short (0: the default), and the player level the group needs (0 or less: none).</summary>
public sealed class ConsumeData
{
    public int itemID;
    public int num;
    public int TipsStringID;
    public int LevelUnlock;
}
