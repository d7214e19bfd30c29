using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>
/// The offer of a hero choice: the candidates of its row (those chosen elsewhere left out when the row asks), the
/// card picked, and what a saved pick grants and removes.
/// </summary>
public sealed class HeroChoiceViewModel
{
    public HeroChoiceEntity? Row { get; private set; }
    public List<DropItemStruct> Offered { get; } = new();
    public int ChosenItemId { get; set; }
    /// <summary>While true, card clicks are ignored.</summary>
    public bool IsBusy { get; set; }

    /// <summary>Whether the hero item was already picked at some choice point.</summary>
    public Func<int, bool> IsHeroItemChosen { get; set; } = static item =>
        GameEntry.NetData is not null && WorldStores.Instance.MapDataMgr.IsHeroItemChosen(item);
    /// <summary>Saves the pick under the key on the server: success or failure follows its answer.</summary>
    public Action<int, int, Action, Action> SaveChoice { get; set; } = static (key, item, ok, failed) =>
    {
        if (GameEntry.NetData is null) failed();
        else WorldStores.Instance.MapDataMgr.SetHeroChoice(key, item, ok, failed);
    };
    public Action<IReadOnlyDictionary<int, int>> Grant { get; set; } = static items => GameEntry.Item?.AddItems(items);
    public Func<WorldData?> World { get; set; } = static () => WorldManager.Current?.Data;
    public Func<Role.TeamEntry?> Team { get; set; } = static () => Role.TeamEntry.Current;
    public Action<Action> NextTurn { get; set; } = MainThread.NextFrame;

    /// <summary>The choice point's uid, which is also the key the pick is saved under.</summary>
    public int PointUid => Row?.MapId ?? 0;

    public void Load(int id)
    {
        Row = DataTableManager.Instance?.HeroChoice?.Get(id);
        if (Row is null) return;
        if (string.IsNullOrEmpty(Row.DropEventId))
        {
            GameEntry.LogError(LogCategory.UI, "HeroChoiceDBModel configID >>{0}, DropEventId is null or empty", id);
            return;
        }
        Offered.Clear();
        var parsed = new List<DropItemStruct>();
        DropHelper.ParseDropString(Row.DropEventId, parsed);
        foreach (var entry in parsed)
        {
            if (!(Row.ExcludeChosen && IsHeroItemChosen(entry.DropItemId))) Offered.Add(entry);
            // The count is tested after each entry, so a count of 0 still offers one card.
            if (Offered.Count >= Row.ChoiceCount) break;
        }
    }

    /// <summary>The row's extra drops and the picked card, rolled and granted together.</summary>
    public void GrantChoice()
    {
        var rewards = new List<DropItemStruct>();
        DropHelper.ParseDropString(Row?.ExtraDrops, rewards);
        var items = DropHelper.RollDrops(rewards).Items;
        var index = Offered.FindIndex(o => o.DropItemId == ChosenItemId);
        if (index >= 0)
            foreach (var (item, count) in DropHelper.RollDrops([Offered[index]]).Items)
                // A reward of the same item adds up rather than being lost.
                items[item] = items.GetValueOrDefault(item) + count;
        Grant(items);
        // The picked card's new-hero popup opens on the next turn, once the grant has registered it.
        if (Team() is { } team)
        {
            team.PendingActionId = ChosenItemId;
            NextTurn(team.FlushPendingAction);
        }
    }

    /// <summary>The choice point leaves the world; the buildings skip it from now on.</summary>
    public void RemoveChoicePoint(int uid)
    {
        if (World() is { } data && data.Entities.TryGetEntity(uid, out var entity)) entity!.Destroy();
    }
}
