using TamselFramework;
using TamselScript.Data;

namespace TamselScript.Role;

/// <summary>
/// The team's registered actions: a hero card met for the first time registers the default action under its item
/// id, which shows the new-hero popup for the card's hero once, when it runs. A cut-scene runs it at once; a mission NPC
/// and a hero choice leave the id pending and flush it when their own show has ended.
/// </summary>
public sealed partial class TeamEntry
{
    /// <summary>No action pending.</summary>
    public const int NoPendingAction = -1;

    private readonly Dictionary<int, Action<int>> _actions = new();

    /// <summary>The team of the running world (one for the game, kept across maps); none before the framework made it.</summary>
    public static TeamEntry? Current => (GameEntry.World ?? WorldModule.WorldManager.Current)?.Comps.GetOrCreate<TeamEntry>();

    /// <summary>Registered actions by id (item ids of hero cards).</summary>
    public IReadOnlyDictionary<int, Action<int>> Actions => _actions;

    /// <summary>The id of a registered action to run later; <see cref="NoPendingAction"/> when none (0 before anyone set it).</summary>
    public int PendingActionId { get; set; }

    /// <summary>Shows the new-hero popup for a role config and quality; the hero service's unless set.</summary>
    public Action<int, int> ShowNewHero { get; set; } = static (roleConfigId, quality) => HeroManager.ShowNewHero(roleConfigId, quality);

    /// <summary>More heroes than this open the team screen, whatever else has raised it.</summary>
    public const int TeamFeatureHeroCount = 4;

    /// <summary>With the team still locked (<paramref name="unlocked"/> false) and more than four heroes owned, raises the team.</summary>
    public static void CheckTeamFeatureUnlock(bool unlocked, int ownedHeroes, Action<FeatureSwitch> raise)
    {
        if (!unlocked && ownedHeroes > TeamFeatureHeroCount) raise(FeatureSwitch.EnableTeamEntry);
    }

    /// <summary>Adds the default action under the id unless one is there.</summary>
    public void RegisterAction(int id) => _actions.TryAdd(id, ShowNewHeroOfItem);

    /// <summary>Runs the action of the id with the id, when one is registered.</summary>
    public void InvokeRegisteredAction(int id)
    {
        if (_actions.TryGetValue(id, out var action)) action(id);
    }

    /// <summary>Runs the pending action once; the id is cleared first, so the action may leave a new one pending.</summary>
    public void FlushPendingAction()
    {
        if (PendingActionId == NoPendingAction) return;
        var id = PendingActionId;
        PendingActionId = NoPendingAction;
        InvokeRegisteredAction(id);
    }

    /// <summary>
    /// The default action: the item's hero, its role row, and the popup of that hero at the row's quality. A hero is
    /// announced once: the action goes when it runs, so a later drop of the same card does not call it new again.
    /// </summary>
    private void ShowNewHeroOfItem(int itemId)
    {
        _actions.Remove(itemId);
        if (RoleOfItem(itemId) is not { } role)
        {
            GameEntry.LogError(LogCategory.Actor, "the new hero of item {0} has no item or role row", itemId);
            return;
        }
        ShowNewHero(role.ConfigId, role.Quality);
    }

    /// <summary>A hero announced elsewhere (the card draw) is no news later: the actions of its cards go.</summary>
    public void ForgetNewHero(int roleConfigId)
    {
        List<int>? gone = null;
        foreach (var id in _actions.Keys)
            if (RoleOfItem(id)?.ConfigId == roleConfigId) (gone ??= new()).Add(id);
        if (gone is null) return;
        foreach (var id in gone) _actions.Remove(id);
    }

    private static Proto_RoleEntity? RoleOfItem(int itemId)
    {
        var tables = DataTableManager.Instance;
        return tables?.Sys_ItemId?.Get(itemId, log: false) is { } item ? tables.Proto_Role?.Get(ItemModule.ItemTools.LinkIdOf(item), log: false) : null;
    }
}
