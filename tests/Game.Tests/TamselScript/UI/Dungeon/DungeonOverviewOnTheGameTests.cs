using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Dungeon;

/// <summary>
/// The dungeon overview on the running game: a player opens it, clears a level and opens it again (the same pooled
/// form), and once saw the first level's rewards still offered.
/// </summary>
public sealed class DungeonOverviewOnTheGameTests
{
    private const int NormalCard = 31001, Gold = 1;

    [Fact]
    public async Task Opened_again_after_a_clear_the_overview_shows_what_the_next_level_gives()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        string GoldShown()
        {
            var gather = (FormDungeonGather)GameEntry.UI!.OpenFormByName(nameof(FormDungeonGather))!;
            host.Step(3);
            var card = gather.Cards.Single(c => c.DungeonNameId == NormalCard);
            var slot = card._dungeonDropsItemComp.First(s => s.SceneObject.ActiveSelf && s.Item?.ItemId == Gold);
            var text = slot._count!.Text;
            gather.Close();
            host.Step(3);
            return text;
        }

        // Level 1 gives 300 gold on the clear and 60-130 from its monsters, level 2 500 and 135-165.
        Assert.Equal("360-430", GoldShown());
        GameEntry.Dungeon!.Progress.RaiseProgress(DungeonMgr.Type1NewestKey, 1);
        Assert.Equal("635-665", GoldShown());
    }
}
