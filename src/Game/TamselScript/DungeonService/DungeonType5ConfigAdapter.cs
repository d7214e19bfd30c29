/*
 * Presents one Type5 entry row through the common dungeon config members, reading the row on each
 * access; SubKey is its Difficulty, the second key of the provider's lookup.
 */
using TamselScript.Data;

namespace TamselScript.DungeonService;

public sealed class DungeonType5ConfigAdapter(Dungeon_Type5_EnterEntity row) : DungeonConfigEntityAdapter
{
    public Dungeon_Type5_EnterEntity Row => row;
    public override int Id => row.Id;
    public override int NameTextId => row.NameTextId;
    public override string MaterialIdsText => row.MaterialIds;
    public override string RewardPairsText => row.RewardPairs;
    public override string EnterCostText => row.EnterCost;
    public override int Level => row.Level;
    public override int SubKey => row.Difficulty;
}
