/*
 * Recovers saved bags into a BagMgr on the repository's own tables and checks that counts held
 * under retired fragment ids move to the heroes' card ids. Load builds the bag and collects the
 * bodies of its add commands in _sent; SentCounts moves the stepped clock past the flush delay and
 * reads them back as item counts. The table manager is a static instance, so the constructor puts
 * the shipped tables in place and Dispose restores the earlier one.
 */
using System.Text.Json.Nodes;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace Game.Tests.TamselScript.ItemModule;

/// <summary>A bag saved before a hero's fragments were its cards, loaded on the shipped tables.</summary>
public sealed class RetiredFragmentsTests : IDisposable
{
    /// <summary>
    /// Static and lazy, so the tables are built once although xUnit makes a new instance of the
    /// class for each test.
    /// </summary>
    private static readonly Lazy<DataTableManager> s_tables = new(() =>
        TableContent.Load(TableContent.WriteFiles(TableContent.ReadSources(Path.Combine(TestHost.RepoContent, "tables"))), contentCheck: false));

    private readonly SteppedScheduler _clock = new();
    private readonly List<JsonObject> _sent = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the manager from before
    /// the swap.
    /// </summary>
    private readonly DataTableManager? _before = DataTableManager.Instance;

    public RetiredFragmentsTests() => DataTableManager.Instance = s_tables.Value;

    public void Dispose() => DataTableManager.Instance = _before;

    private BagMgr Load(params (int Id, int Num)[] saved)
    {
        var bag = new BagMgr((command, body, _, _, _) => { if (command == BagMgr.CmdAdd) _sent.Add(body); }, _clock.Schedule);
        bag.Recover(new JsonObject
        {
            ["bag"] = new JsonArray(saved.Select(e => (JsonNode)new JsonObject { ["item_id"] = e.Id, ["item_uid"] = e.Id, ["num"] = e.Num }).ToArray()),
        });
        return bag;
    }

    /// <summary>
    /// ToDictionary throws on a repeated key, so an item sent twice before the read fails the test
    /// too.
    /// </summary>
    private Dictionary<int, int> SentCounts()
    {
        _clock.Advance(BagMgr.FlushDelaySeconds);
        return _sent.SelectMany(b => b["items"]!.AsArray()).ToDictionary(e => (int)e!["item_id"]!, e => (int)e!["num"]!);
    }

    private const int ArcherItem = 21002, MageItem = 21004, OwlItem = 21005;
    private const int ArcherCard = 20005, MageCard = 20006, OwlCard = 20009;
    private const int Gold = 1;

    [Fact]
    public void Each_heros_old_fragments_become_its_cards_once_and_the_server_is_told_the_new_counts()
    {
        // The archer's 30 old fragments join 1 card to make 31, and the mage's 4 start a new
        // stack. The owl's zero trades nothing, so neither owl id may appear among the sent
        // counts.
        var bag = Load((Gold, 500), (ArcherItem, 30), (ArcherCard, 1), (MageItem, 4), (OwlItem, 0));

        Assert.Equal((0, 31), (bag.CountOfItem(ArcherItem), bag.CountOfItem(ArcherCard)));
        Assert.Equal((0, 4), (bag.CountOfItem(MageItem), bag.CountOfItem(MageCard)));
        Assert.Equal(0, bag.CountOfItem(OwlCard));
        Assert.Equal(500, bag.CountOfItem(Gold));
        Assert.Equal(new Dictionary<int, int> { [ArcherItem] = 0, [ArcherCard] = 31, [MageItem] = 0, [MageCard] = 4 }, SentCounts());

        // Loaded again as the server now holds it, nothing more is traded.
        _sent.Clear();
        var again = Load((Gold, 500), (ArcherItem, 0), (ArcherCard, 31), (MageItem, 0), (MageCard, 4));
        Assert.Equal(31, again.CountOfItem(ArcherCard));
        Assert.Empty(SentCounts());
    }

    [Fact]
    public void The_cards_a_full_stack_has_no_room_for_stay_as_old_fragments()
    {
        // An empty bag serves only to read the stack limit. With cap - 4 cards held there is room
        // for 4 of the 10 fragments, so 6 stay.
        var cap = Load().Capacity(ArcherCard);
        var bag = Load((ArcherItem, 10), (ArcherCard, cap - 4));

        Assert.Equal((6, cap), (bag.CountOfItem(ArcherItem), bag.CountOfItem(ArcherCard)));
    }

    [Fact]
    public void The_retired_items_name_heroes_whose_fragments_are_now_their_cards()
    {
        foreach (var (itemId, heroId) in BagMgr.RetiredFragments)
        {
            // Goes from hero to card and back through the card's TargetId, so a wrong pairing on
            // either side fails.
            var card = HeroData.FragmentItemId(heroId);
            Assert.NotEqual(itemId, card);
            Assert.Equal(heroId, s_tables.Value.Sys_ItemId!.Get(card)!.TargetId);
            Assert.NotNull(s_tables.Value.Sys_ItemId!.Get(itemId));
        }
    }
}
