using R3;
using TamselFramework;
using TamselScript.DungeonService;

namespace TamselScript.UI;

/// <summary>
/// The world portal's dungeon row: its materials, enter cost and unlock conditions by row id, whether it is loaded
/// and locked, and the entry that spends the cost only once the run was entered.
/// </summary>
public sealed class DungeonEntranceWorldVM
{
    public const int Entered = 1, Locked = -1, LacksCost = -2, NoRow = -3;

    public readonly Dictionary<int, List<int>> Materials = new();
    public readonly Dictionary<int, (int ItemId, int Count)> EnterCosts = new();
    public readonly Dictionary<int, List<(int Kind, int Value)>> UnlockConditions = new();

    public ReactiveProperty<bool> Loaded { get; } = new(false);
    public ReactiveProperty<bool> IsLocked { get; } = new(false);
    public int CurrentConfigId { get; private set; }
    public int Difficulty { get; private set; }
    /// <summary>The level switch's bounds and step; no row supplies them, so they stay 0 and every step is refused.</summary>
    public (int Min, int Max) LevelRange { get; set; }
    public int CurrentLevel { get; private set; }
    public int LevelStep { get; set; }
    public IDungeonConfigEntity? Entity { get; private set; }
    public DungeonType Type { get; private set; }
    private IDungeonConfigProvider? _provider;
    private Func<int> _passed = static () => 0;
    private Func<int, bool> _hasResourceEntry = static _ => false;

    /// <summary>Reads the passed progress of the row's type and the found resources from the dungeon service, when there is one.</summary>
    public void Setup(DungeonType type, int configId, Func<int> playerLevel) =>
        Setup(type, configId, playerLevel, GameEntry.Dungeon is { } s ? () => s.GetPassedLevel(type) : static () => 0,
            GameEntry.Dungeon is { } d ? d.Items.HasResourceEntry : static _ => false);

    public void Setup(DungeonType type, int configId, Func<int> playerLevel, Func<int> passed, Func<int, bool> hasResourceEntry)
    {
        Type = type;
        _passed = passed;
        _hasResourceEntry = hasResourceEntry;
        _provider = DungeonConfigProviderFactory.Create(type);
        Materials.Clear();
        EnterCosts.Clear();
        UnlockConditions.Clear();
        Difficulty = 1;
        // Opened without a row (id 0) the panel shows nothing rather than a lookup error.
        Entity = configId > 0 ? _provider.GetConfig(configId) : null;
        if (Entity is not null)
        {
            CurrentConfigId = Entity.Id;
            DungeonEntranceVMExtension.ParseIntList(Materials, Entity.Id, Entity.MaterialIdsText);
            // The rows' unlock-condition column (pairs of kind and value).
            DungeonEntranceVMExtension.ParsePairLists(UnlockConditions, Entity.Id, Entity.RewardPairsText);
            DungeonEntranceVMExtension.ParsePair(EnterCosts, Entity.Id, Entity.EnterCostText);
            Loaded.Value = true;
        }
        RefreshLock(playerLevel());
    }

    public void RefreshLock(int playerLevel)
    {
        (LockState, LockTextId) = UnlockConditions.TryGetValue(CurrentConfigId, out var list)
            ? DungeonLevelGate.FirstLock(list, playerLevel, _passed(), _hasResourceEntry)
            : (0, 0);
        IsLocked.Value = LockState < 0;
    }

    /// <summary>The lock of the entrance cells: -1 (text 103) by level or resource, -2 (text 123) by progress, 0 open.</summary>
    public int LockState { get; private set; }
    public int LockTextId { get; private set; }

    /// <summary>The level switch: false (tip 103) at the range's end; otherwise the level moves, difficulty back to 1.</summary>
    public bool StepLevel(bool up, int playerLevel)
    {
        if (up ? CurrentLevel == LevelRange.Max : CurrentLevel == LevelRange.Min) return false;
        CurrentLevel += up ? LevelStep : -LevelStep;
        Difficulty = 1;
        RefreshLock(playerLevel);
        return true;
    }

    /// <summary>A difficulty toggle: true when it changed the difficulty (the lock is then looked at again).</summary>
    public bool SelectDifficulty(int difficulty, int playerLevel)
    {
        if (difficulty == Difficulty) return false;
        Difficulty = difficulty;
        RefreshLock(playerLevel);
        return true;
    }

    public (int ItemId, int Count) EnterCost => EnterCosts.GetValueOrDefault(CurrentConfigId);

    /// <summary>1 entered, -1 locked, -2 the cost is not held, -3 no row (a portal naming no dungeon is not entered).</summary>
    public int EnterDungeon(DungeonService.DungeonService service, Func<int, int> owned)
    {
        if (Entity is null) return NoRow;
        if (IsLocked.Value) return Locked;
        var cost = EnterCost;
        if (cost.ItemId > 0 && owned(cost.ItemId) < cost.Count) return LacksCost;
        if (!service.EnterDungeonById(Type, CurrentConfigId, "")) return NoRow;
        if (cost.ItemId > 0 && cost.Count > 0) service.Items.Cost(cost.ItemId, cost.Count);
        return Entered;
    }

    public static bool Exit()
    {
        GameEntry.Event?.DispatchNoParam(GameEventId.DungeonCloseAndBackToMain);
        return true;
    }
}
