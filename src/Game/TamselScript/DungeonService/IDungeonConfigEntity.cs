namespace TamselScript.DungeonService;

/// <summary>One uniform view of a normal or roguelike dungeon's entry row for the entrance screens.</summary>
public interface IDungeonConfigEntity
{
    int Id { get; }
    int NameTextId { get; }
    string MaterialIdsText { get; }
    string RewardPairsText { get; }
    string EnterCostText { get; }
    int Level { get; }
    int SubKey { get; }
}
