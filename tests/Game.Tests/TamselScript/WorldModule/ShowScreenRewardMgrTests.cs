/*
 * Drives ShowScreenRewardMgr over a bus of its own and reads back what it published. The
 * constructor fills the item table, then hooks listeners that copy flight messages, throw messages
 * and bar refreshes into lists; sounds are recorded through the PlaySound delegate. No icon really
 * flies here: a test calls a message's arrival action by hand, once per landing, and looks at the
 * lists after it. The bus is also put into the static ItemServices.Events, so Dispose has to put
 * the former delegate back.
 */
using System.Numerics;
using Game.Tests.Support;
using Game.Tests.TamselScript.Data;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

/// <summary>Gains as icons flying to the top bar: what each message holds and what its arrivals do.</summary>
public sealed class ShowScreenRewardMgrTests : IDisposable
{
    /// <summary>
    /// Item ids, not kinds: Pass happens to have 400 for both, while Gold, Sword and Rune differ
    /// from their kinds.
    /// </summary>
    private const int Gold = 1, Pass = 400, Trinket = 30, Sword = 30101, Rune = 60001;
    private readonly TestHost _host = new();
    private readonly CommonEvent _bus = new();
    private readonly List<FormScreenReward.Message> _sent = new();
    private readonly List<FormScreenReward.Message> _thrown = new();
    private readonly List<int> _barRefreshes = new();
    private readonly List<int> _sounds = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the delegate that was
    /// there before the test's own replaced it.
    /// </summary>
    private readonly Func<CommonEvent?> _events = ItemServices.Events;
    private readonly ShowScreenRewardMgr _mgr;

    public ShowScreenRewardMgrTests()
    {
        // Each row has its own IconId, so an icon id in a message tells which item it came from.
        TableFixture.Manager((typeof(Sys_ItemIdDBModel), [
            new Sys_ItemIdEntity { Id = Gold, Kind = 1, IconId = 1000 },
            new Sys_ItemIdEntity { Id = Pass, Kind = 400, IconId = 1400 },
            new Sys_ItemIdEntity { Id = Trinket, Kind = 2, IconId = 1030 },
            new Sys_ItemIdEntity { Id = Sword, Kind = ShowScreenRewardMgr.KindEquipment, IconId = 2101 },
            new Sys_ItemIdEntity { Id = Rune, Kind = ShowScreenRewardMgr.KindEnchantment, IconId = 2601 },
        ]));
        // Throws and ordinary flights are kept in separate lists, so a test can show that a gain
        // took one way and not the other.
        _bus.AddListener(CommonEventDefine.ShowScreenRewardThrow, m => _thrown.Add((FormScreenReward.Message)m!));
        _bus.AddListener(CommonEventDefine.ShowScreenReward, m => _sent.Add((FormScreenReward.Message)m!));
        _bus.AddListener(ItemEventDefine.UpdateBar, id => _barRefreshes.Add((int)id!));
        ItemServices.Events = () => _bus;
        _mgr = new ShowScreenRewardMgr { Bus = () => _bus, PlaySound = _sounds.Add };
    }

    public void Dispose()
    {
        // ItemServices.Events is static: left as it is, it would keep handing this test's bus to
        // whatever runs next.
        ItemServices.Events = _events;
        _host.Dispose();
    }

    [Fact]
    public void Items_that_are_never_flown_show_nothing_alone_and_fly_beside_others()
    {
        _mgr.ShowRewards(new Dictionary<int, int>(), 0, 0);
        _mgr.ShowRewards(new Dictionary<int, int> { [Pass] = 3 }, 0, 0);
        Assert.Empty(_sent);

        // The same Pass that sent nothing alone now goes along with the gold. Icons and counts are
        // parallel lists in the order of the rewards: 1400 with 3, then 1000 with 5.
        _mgr.ShowRewards(new Dictionary<int, int> { [Pass] = 3, [Gold] = 5 }, 12, 34);
        var message = Assert.Single(_sent);
        Assert.Equal(new Vector2(12, 34), message.StartPoint);
        Assert.Equal([1400, 1000], message.IconIds);
        Assert.Equal([3, 5], message.Counts);
    }

    [Fact]
    public void Thirty_five_gold_fly_as_ten_icons_and_each_arrival_refreshes_the_coin_amount_with_its_sound()
    {
        _mgr.ShowRewards(new Dictionary<int, int> { [Gold] = 35 }, 0, 0);
        var message = Assert.Single(_sent);
        Assert.Equal([10], message.Counts);
        // One action serves all icons of an item, so two landings are two calls of the same
        // delegate, each giving one refresh and one sound.
        message.ArrivalActions[0]!();
        message.ArrivalActions[0]!();
        Assert.Equal([Gold, Gold], _barRefreshes);
        Assert.Equal([ShowScreenRewardMgr.ArrivalSound, ShowScreenRewardMgr.ArrivalSound], _sounds);
    }

    /// <summary>
    /// For 50 trinkets the message still says 50, yet done comes at the 20th arrival and the 30
    /// calls after it must not repeat it. For 3 gold, done and the single bar refresh both come at
    /// the third arrival, while the sound plays at all three.
    /// </summary>
    [Theory]
    [InlineData(Trinket, 50, 20, false)]
    [InlineData(Gold, 3, 3, true)]
    public void One_item_flying_out_calls_done_once_at_its_last_arrival(int item, int count, int doneAt, bool refreshes)
    {
        var done = 0;
        _mgr.ShowReward((item, count), 5, 6, 0, () => done++);
        var message = Assert.Single(_sent);
        Assert.Equal(new Vector2(5, 6), message.TargetPoints[0]);
        Assert.Equal([count], message.Counts);
        for (var i = 1; i <= count; i++)
        {
            message.ArrivalActions[0]!();
            Assert.Equal(i >= doneAt ? 1 : 0, done);
            Assert.Equal(refreshes && i >= doneAt ? 1 : 0, _barRefreshes.Count);
        }
        Assert.Equal(refreshes ? count : 0, _sounds.Count);
    }

    [Theory]
    // Item, its entry's feature unlocked, thrown to (the equipment entry at x 100, the enchantments' at x 200).
    [InlineData(Sword, true, 100f)]
    [InlineData(Rune, true, 200f)]
    [InlineData(Sword, false, 0f)]
    [InlineData(Rune, false, 0f)]
    [InlineData(Trinket, true, 0f)]
    public void A_first_got_item_is_thrown_once_from_its_slot_to_its_unlocked_entry(int item, bool unlocked, float toX)
    {
        // The entries stand at x 100 and 200, never at 0, which leaves a toX of 0 free to mean
        // that no throw is expected.
        var entries = new Dictionary<int, Engine.Objects.SceneObject> { [ShowScreenRewardMgr.KindEquipment] = new("equip"), [ShowScreenRewardMgr.KindEnchantment] = new("enchant") };
        entries[ShowScreenRewardMgr.KindEquipment].Transform.Position = new Vector3(100, 50, 0);
        entries[ShowScreenRewardMgr.KindEnchantment].Transform.Position = new Vector3(200, 50, 0);
        var asked = new List<FeatureSwitch>();
        // Records which feature was asked about, so the test can check that the sword and the rune
        // each consult their own switch, and only once.
        _mgr.IsFeatureUnlocked = f => { asked.Add(f); return unlocked; };
        _mgr.FirstGetEntry = kind => entries[kind].Transform;
        var row = DataTableManager.Instance!.Sys_ItemId!.Get(item)!;

        _mgr.PrepareFirstGet(row, 7, 8);
        // Nothing flies until the popup flushes it, and a flush plays it once.
        Assert.Empty(_thrown);
        _mgr.FlushFirstGet();
        _mgr.FlushFirstGet();
        // Covers both a locked entry and the trinket, whose kind has no entry here; even two
        // flushes send nothing.
        if (toX == 0)
        {
            Assert.Empty(_thrown);
            return;
        }
        var message = Assert.Single(_thrown);
        Assert.Equal(new Vector2(7, 8), message.StartPoint);
        Assert.Equal([new Vector2(toX, 50)], message.TargetPoints);
        Assert.Equal([row.IconId], message.IconIds);
        Assert.Equal([1], message.Counts);
        Assert.Equal([item == Sword ? FeatureSwitch.EnableEquipEntry : FeatureSwitch.EnableEnchant], asked);
        Assert.Empty(_sent);
    }

    /// <summary>
    /// Only one throw can be pending. The sword is prepared first, but the rune prepared before the
    /// flush takes its place; both go to the same entry, so the icon 2601 is what tells them apart.
    /// </summary>
    [Fact]
    public void A_second_first_get_replaces_the_pending_throw()
    {
        var entry = new Engine.Objects.SceneObject("entry");
        _mgr.IsFeatureUnlocked = _ => true;
        _mgr.FirstGetEntry = _ => entry.Transform;
        var items = DataTableManager.Instance!.Sys_ItemId!;
        _mgr.PrepareFirstGet(items.Get(Sword), 1, 1);
        _mgr.PrepareFirstGet(items.Get(Rune), 2, 2);
        _mgr.FlushFirstGet();
        Assert.Equal([2601], Assert.Single(_thrown).IconIds);
    }
}
