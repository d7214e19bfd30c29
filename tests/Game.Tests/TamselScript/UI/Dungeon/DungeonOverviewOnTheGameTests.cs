using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.UI.Dungeon;

/// <summary>
/// The dungeon overview on the running game: a player opens it, clears a level and opens it again (the same pooled
/// form), and once saw the first level's rewards still offered; and opens a tile that lets a harder resource level in.
/// </summary>
public sealed class DungeonOverviewOnTheGameTests
{
    private const int NormalCard = 31001, ResourceCard = 31101, Gold = 1, Ore = 6;

    [Fact]
    public async Task Opened_again_after_a_clear_the_overview_shows_what_the_next_level_gives()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        string Shown(int cardName, int itemId)
        {
            var gather = (FormDungeonGather)GameEntry.UI!.OpenFormByName(nameof(FormDungeonGather))!;
            host.Step(3);
            var card = gather.Cards.Single(c => c.DungeonNameId == cardName);
            var slot = card._dungeonDropsItemComp.First(s => s.SceneObject.ActiveSelf && s.Item?.ItemId == itemId);
            var text = slot._count!.Text;
            gather.Close();
            host.Step(3);
            return text;
        }

        // Level 1 gives 300 gold on the clear and 45-115 from its monsters (its first goblin drops diamonds, not
        // gold); level 2, once a goblin has died, 500 and 120-150 (its first bat is the first of its kind).
        Assert.Equal("345-415", Shown(NormalCard, Gold));
        WorldStores.Instance.MapDataMgr.AddRoleDeath(2002101);
        GameEntry.Dungeon!.Progress.RaiseProgress(DungeonMgr.Type1NewestKey, 1);
        Assert.Equal("620-650", Shown(NormalCard, Gold));

        // The resource list offers the Ore Mine at level 2 once its west-hills tile is open: the card follows it (30
        // ore, less the 3 its first bat keeps).
        Assert.Equal("13", Shown(ResourceCard, Ore));
        var tiles = WorldManager.Current!.Comps.Find<TileMapWorld>()!;
        tiles.Manager.UnlockTiles(["-6_3"], 331, send: false);
        host.Step(2);
        Assert.Equal("27", Shown(ResourceCard, Ore));
    }
}
