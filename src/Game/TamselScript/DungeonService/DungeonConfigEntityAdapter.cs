namespace TamselScript.DungeonService;

/// <summary>An entry row seen through <see cref="IDungeonConfigEntity"/>; it owns nothing but the row.</summary>
public abstract class DungeonConfigEntityAdapter : IDungeonConfigEntity
{
    public abstract int Id { get; }
    public abstract int NameTextId { get; }
    public abstract string MaterialIdsText { get; }
    public abstract string RewardPairsText { get; }
    public abstract string EnterCostText { get; }
    public abstract int Level { get; }
    public abstract int SubKey { get; }
}
