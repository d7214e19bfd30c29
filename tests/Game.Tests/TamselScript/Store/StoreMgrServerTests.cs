/*
 * Plays the client's store, sandbox purchases, check-in and enchantment draws against a running
 * local server. The constructor prepares the network and the tables, then Run builds the managers
 * and logs in; calling Run again within a test acts as a restart of the game. Nothing advances by
 * itself: Pump steps the frames and the network on the test's thread until a condition holds, and
 * Settle waits for the traffic to end. Much of the client state is static, so Run resets part of
 * it and Dispose clears what would reach the next test.
 */
using System.Text.Json.Nodes;
using Game.Tests.Support;
using Main;
using R3;
using TamselFramework;
using TamselScript.CheckIn;
using TamselScript.EnchatDrawCard;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.ServerModule;
using TamselScript.Store;
using TamselScript.UI;
using Engine.Objects;
using static Game.Tests.TamselScript.Store.StoreContent;

namespace Game.Tests.TamselScript.Store;

/// <summary>The store, its test purchases and the check-in against the real local server, one new account per test.</summary>
[Collection(StoreServerCollection.Name)]
public sealed class StoreMgrServerTests : IDisposable
{
    /// <summary>
    /// Stands in for the game around the store. It takes a function for the bag's items because Run
    /// replaces _items, and a stored reference would keep pointing at the bag of the earlier run.
    /// </summary>
    private sealed class Host(Func<ItemFactory> items) : IStoreHost
    {
        public readonly List<int> Tips = new();
        public Mall_ShopResourcesEntity? Confirming;
        public Action<Mall_ShopResourcesEntity>? Buy;

        public long ItemCount(int itemId) => items().GetItemCount(itemId);
        public void CostItem(int itemId, int count) => items().CostItem(itemId, count, ItemChangeReason.StorePurchase);
        public IReadOnlyDictionary<int, int>? GrantReward(JsonObject? answer) => ItemTools.GrantServerReward(answer);
        public void ShowTip(int textId) => Tips.Add(textId);

        /// <summary>
        /// Keeps the row and the callback and buys nothing, so a test can look at the state while
        /// the confirmation is open and then accept it by calling Buy.
        /// </summary>
        public void OpenConfirmation(Mall_ShopResourcesEntity row, Action<Mall_ShopResourcesEntity> buy)
        {
            Confirming = row;
            Buy = buy;
        }

        public void ShowAd(int adOfferId, Action<bool> done, Action notReady) => done(true);
        public void ReportPurchase(int configId) { }
        public void ShowToolTip(int toolId) { }
        public bool HasPrivilege(PrivilegeMgr.PrivilegeType type) => false;
        public int GetPrefInt(LocalPrefsDataMgr.PrefKey key) => 0;
        public void AddPrefInt(LocalPrefsDataMgr.PrefKey key) { }
        public void SetWaiting(bool waiting) { }
    }

    /// <summary>
    /// Holds the two answers of the purchase dialog until the test calls one of them, which leaves
    /// the purchase open in between.
    /// </summary>
    private sealed class Dialog : IPurchaseDialog
    {
        public Action? Confirm, Cancel;
        public string? Price;

        public void Ask(string productId, string price, Action confirm, Action cancel)
        {
            Price = price;
            Confirm = confirm;
            Cancel = cancel;
        }
    }

    private readonly StoreServerFixture _fixture;
    private readonly TestHost _host = new();
    private readonly HttpNetworkSystem _net;
    private readonly Host _store;
    private readonly Dialog _dialog = new();
    /// <summary>
    /// The folder belongs to the test and not to a run, so receipts written there are found by the
    /// purchase service of the next Run.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("tamsel-store-client-").FullName;
    private NetDataManager _hub = null!;
    private ItemFactory _items = null!;
    private StoreMgr _mgr = null!;
    private CheckInMgr _checkIn = null!;
    private SandboxPurchaseService _purchases = null!;
    private readonly List<int> _succeeded = new();
    private EnchatDrawCardMgr _draws = null!;

    public StoreMgrServerTests(StoreServerFixture fixture)
    {
        _fixture = fixture;
        PlatformServices.Clear();
        // The client takes the key of the server it will talk to, so this must come before the
        // first login.
        AESEncryption.SetKey(fixture.Server.PayloadKey);
        NetworkConst.SetCommonParams(null, "123", "com.norvix.skirmora", "10000");
        _net = HttpNetworkSystem.Create(new HttpNetworkOptions
        {
            Reachability = new DesktopReachability { Override = NetworkReachability.ReachableViaLocalAreaNetwork },
        });
        _net.SetFactory(new HttpFactoryImpl());
        LoadClient();
        // Must exist before Run, which hands it to StoreMgr; _items is still null here and is read
        // only when the store asks for it.
        _store = new Host(() => _items);
        Run();
    }

    /// <summary>A run of the game on this test's account: hub, bag, store and check-in, logged in.</summary>
    private void Run()
    {
        // The managers are built anew below, but _net, the data folder and the server's account
        // carry over, as they would across a restart. State seen after a second Run therefore came
        // from the server or from disk.
        NetDataRun.Reset();
        ItemServices.Reset();
        // The network object survives a restart, so headers set by the earlier run's login have to
        // be removed by hand.
        _net.CommonHeaders.Clear();
        _hub = new NetDataManager(_net, () => _fixture.Server.BaseUrl);
        var bag = new BagMgr(_hub);
        _hub.RegisterRecovery(NetDataSlot.BagMgr, bag);
        _items = new ItemFactory(bag);
        GameEntry.Item = _items;
        GameEntry.Bag = bag;
        _purchases = new SandboxPurchaseService(_hub, _dialog, static () => DataTableManager.Instance?.Mall_ShopResources,
            new SandboxCatalogue { Products = [new SandboxProduct { ProductId = "pack.one", Price = "$0.99", Value = 0.99 }, new SandboxProduct { ProductId = "newcomer.1", Price = "$0.99", Value = 0.99 }] },
            _data);
        _mgr = new StoreMgr(_hub, _store, static () => DataTableManager.Instance?.Mall_ShopResources, _purchases, static () => false);
        _checkIn = new CheckInMgr(_hub, static () => DataTableManager.Instance?.CheckIn_Base, ItemTools.GrantServerReward);
        CheckInMgr.Current = _checkIn;
        // The store and the check-in are registered before LoginAndLoad, as the bag was above, so
        // that they are in place when the login's data arrives.
        _hub.RegisterRecovery(NetDataSlot.StoreMgr, _mgr);
        _hub.RegisterRecovery(NetDataSlot.CheckInMgr, _checkIn);
        _hub.AddStartCheckInTime = _checkIn.AddStartCheckInTime;
        var loaded = false;
        _hub.LoginAndLoad(() => loaded = true);
        // The login's answer needs network updates on this thread, so the callback is waited for
        // with Pump; what follows relies on loaded data.
        Pump(() => loaded);
        _mgr.Init(null);
        _draws = new EnchatDrawCardMgr(_hub, static () => DataTableManager.Instance, () => _items) { ShowTip = _store.Tips.Add };
        // The draws are not registered with the hub like the others; they are filled by hand from
        // the login data, which is why they are made after it arrived.
        _draws.LoadDrawData(_hub.LoginData.CurrentValue);
        // Zero does not stand for a bought good, so it is filtered out and a count above 0 means a
        // real purchase. The list is not emptied by Run; a test that restarts has to clear it
        // itself.
        _mgr.PurchaseSucceeded.Where(static id => id != 0).Subscribe(_succeeded.Add);
    }

    /// <summary>
    /// Tests the condition before anything else, so one that already holds costs no frame. Each
    /// round then runs a frame and a network update here and sleeps 1 ms to let the server's
    /// threads work. Running out of time throws, so a lost answer fails the test with a clear
    /// message.
    /// </summary>
    private void Pump(Func<bool> condition, int timeoutMs = 60_000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > until) throw new TimeoutException("The server did not answer in time.");
            _host.Step(1);
            _net.Update();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Waits until no request is in flight or pending. The frames stepped first let queued work
    /// turn into requests, and the second round catches requests that the answers of the first one
    /// set off.
    /// </summary>
    private void Settle()
    {
        for (var i = 0; i < 2; i++)
        {
            _host.Step(2);
            Pump(() => _net.InFlightCount == 0 && _net.PendingRequests.Count == 0);
        }
    }

    /// <summary>
    /// The server is shared by the tests of the collection, so its recorded calls are filtered down
    /// to the account of this test.
    /// </summary>
    private int Calls(string command)
    {
        var uid = long.Parse(_hub.Login.AccountId!, System.Globalization.CultureInfo.InvariantCulture);
        return _fixture.Calls.Count(c => c.Uid == uid && c.Command == command);
    }

    [Fact]
    public void An_item_good_is_bought_after_its_confirmation_with_the_goods_of_the_answer_and_its_price_taken()
    {
        // The price is 20 diamonds: 25 pays for one purchase and leaves 5, too few for the second
        // attempt below.
        _items.AddItem(Diamond, 25, ItemChangeReason.StorePurchase);
        // The bag reaches the server first, so it sees the price held.
        Pump(() => Calls("bag/add") > 0);
        Settle();

        _mgr.TryPurchase(CoinsForDiamonds);
        Assert.Equal(CoinsForDiamonds, _store.Confirming?.Id);
        // An item good takes the purchase lock when the confirmation is accepted, not when it
        // opens; closing the confirmation therefore has nothing to release.
        Assert.False(_mgr.IsPurchasing.CurrentValue);
        _store.Buy!(_store.Confirming!);
        Assert.True(_mgr.IsPurchasing.CurrentValue);
        Pump(() => _succeeded.Count > 0);

        Assert.Equal([CoinsForDiamonds], _succeeded);
        Assert.Equal(1000, _items.GetItemCount(Gold));
        Assert.Equal(5, _items.GetItemCount(Diamond));
        Assert.False(_mgr.IsPurchasing.CurrentValue);
        Assert.Contains(StoreMgr.TipBought, _store.Tips);

        // Without the price: the tip, no dialog, no lock.
        _store.Confirming = null;
        _mgr.TryPurchase(CoinsForDiamonds);
        Assert.Null(_store.Confirming);
        Assert.Contains(StoreMgr.TipNotEnough, _store.Tips);
        Assert.False(_mgr.IsPurchasing.CurrentValue);
    }

    [Fact]
    public void A_test_purchase_grants_the_answer_once_and_a_cancelled_one_clears_the_lock()
    {
        _mgr.TryPurchase(MoneyPack);
        Assert.Equal("$0.99", _dialog.Price);
        // Unlike an item good, a money purchase is locked from the moment its dialog opens, so
        // cancelling has to release the lock.
        Assert.True(_mgr.IsPurchasing.CurrentValue);
        _dialog.Cancel!();
        Assert.False(_mgr.IsPurchasing.CurrentValue);
        Assert.Contains(StoreMgr.TipFailed, _store.Tips);
        // A cancelled dialog never reached the server, so no order was issued that would need
        // undoing.
        Assert.Equal(0, Calls(SandboxPurchaseService.IssueCommand));

        _mgr.TryPurchase(MoneyPack);
        _dialog.Confirm!();
        Pump(() => _succeeded.Count > 0);
        Assert.Equal(60, _items.GetItemCount(Diamond));
        // An empty list shows the receipt was dropped once it had been answered; one left behind
        // would be sent again by the next run.
        Assert.Empty(_purchases.Pending);
        Assert.True(_mgr.IsSoldOut(MoneyPack));
        Assert.False(_mgr.IsPurchasing.CurrentValue);
    }

    [Fact]
    public void A_receipt_sent_again_after_a_crash_is_refused_by_the_server_and_grants_nothing()
    {
        _mgr.TryPurchase(MoneyPack);
        _dialog.Confirm!();
        Pump(() => _succeeded.Count > 0);
        Settle();
        // Taken after Settle, so that any later increase can only come from the resend.
        var used = Calls(StoreMgr.ConfirmCommand);

        // The receipt of that purchase as if the game had crashed before the answer arrived.
        var confirm = _fixture.Calls.Last(c => c.Command == StoreMgr.ConfirmCommand && c.Uid.ToString(System.Globalization.CultureInfo.InvariantCulture) == _hub.Login.AccountId).Body!;
        // Rebuilds the pending file from the confirmation the server recorded. It has to be
        // written before Run, whose new purchase service works on the same folder.
        File.WriteAllText(Path.Combine(_data, SandboxPurchaseService.PendingFileName), System.Text.Json.JsonSerializer.Serialize(new[]
        {
            new SandboxPurchaseService.PendingReceipt("pack.one", MoneyPack, (string)confirm["order_id"]!, (string)confirm["purchase_token"]!, (string)confirm["transactionID"]!),
        }));
        _succeeded.Clear();
        Run();
        // The resend is out; its answer is not in yet.
        var diamonds = _items.GetItemCount(Diamond);
        // Without this wait the checks below could pass simply because nothing had been sent; a
        // higher count proves the receipt went out again.
        Pump(() => Calls(StoreMgr.ConfirmCommand) > used);
        Settle();

        Assert.Empty(_succeeded);
        Assert.Equal(diamonds, _items.GetItemCount(Diamond));
        // A refused receipt is removed as well, otherwise it would be sent again at each start.
        Assert.Empty(_purchases.Pending);
    }

    [Fact]
    public void A_check_in_day_pays_once_and_the_newcomer_pack_starts_its_group()
    {
        // On a new account the first day can be claimed, the second has to wait, and the newcomer
        // group has not started because its pack is not bought.
        Assert.Equal(CheckInResult.Success, _checkIn.GetCheckInState(101));
        Assert.Equal(CheckInResult.TooEarly, _checkIn.GetCheckInState(102));
        Assert.Equal(CheckInResult.NotStart, _checkIn.GetGroupState("newcomer_pack_1"));
        _checkIn.CheckIn("sevenday_reward", 101);
        // A second claim while the first is out sends nothing.
        _checkIn.CheckIn("sevenday_reward", 101);
        Pump(() => !_checkIn.IsClaiming);
        Assert.Equal(300, _items.GetItemCount(Gold));
        Assert.Equal(CheckInResult.AlreadyChecked, _checkIn.GetCheckInState(101));

        var failed = false;
        // Day 101 is already claimed, so this attempt ends in the failure callback and the gold
        // stays at 300.
        _checkIn.CheckIn("sevenday_reward", 101, () => failed = true);
        Pump(() => !_checkIn.IsClaiming);
        Assert.True(failed);
        Assert.Equal(300, _items.GetItemCount(Gold));
        // Three claims for day 101 make two requests, the first and the last, since the middle one
        // was stopped while the first was out: 2 - 1 = 1.
        Assert.Equal(1, Calls(CheckInMgr.Command) - 1);

        _mgr.TryPurchase(NewcomerPack);
        _dialog.Confirm!();
        Pump(() => _succeeded.Count > 0);
        Assert.Equal(CheckInResult.Success, _checkIn.GetGroupState("newcomer_pack_1"));
        _checkIn.CheckIn("newcomer_pack_1", 111);
        Pump(() => !_checkIn.IsClaiming);
        Assert.Equal(150, _items.GetItemCount(Diamond));

        // The claims and the pack come back with the next login.
        Settle();
        Run();
        Assert.True(_checkIn.IsChecked(101));
        Assert.True(_checkIn.IsChecked(111));
        Assert.True(_mgr.IsSoldOut(NewcomerPack));
    }

    [Fact]
    public void The_gift_buttons_go_once_every_day_of_their_groups_is_claimed()
    {
        // The features are unlocked before the buttons are made, because a button shows only for
        // an unlocked feature.
        UnlockGifts();
        var welcome = Button(FeatureSwitch.EnableWelcomerGift);
        var sevenDay = Button(FeatureSwitch.EnableSevenDayPick);
        Assert.True(welcome.Shown);
        Assert.True(sevenDay.Shown);

        _mgr.TryPurchase(NewcomerPack);
        _dialog.Confirm!();
        Pump(() => _succeeded.Count > 0);
        _checkIn.CheckIn("newcomer_pack_1", 111);
        Pump(() => !_checkIn.IsClaiming);
        Assert.True(_checkIn.AreNewcomerPacksComplete);
        // The pack's last day went: its button with it, while the seven-day gift still has a day to come.
        Assert.False(welcome.Shown);
        // The button switches off its own scene object, so it takes no place in the layout; no new
        // button or extra call from the test is needed.
        Assert.False(welcome.SceneObject.ActiveSelf);
        _checkIn.CheckIn("sevenday_reward", 101);
        Pump(() => !_checkIn.IsClaiming);
        // Day 101 is claimed but day 102 is not, so the group is incomplete and its button stays.
        Assert.True(sevenDay.Shown);

        // A later start finds the packs claimed and keeps the button away.
        Settle();
        Run();
        UnlockGifts();
        Assert.False(Button(FeatureSwitch.EnableWelcomerGift).Shown);
        Assert.True(Button(FeatureSwitch.EnableSevenDayPick).Shown);
    }

    /// <summary>The buttons read the game's own unlocked set, which a new run starts empty.</summary>
    private static void UnlockGifts()
    {
        GameProgressDataMgr.Instance.UnlockFeature(FeatureSwitch.EnableWelcomerGift);
        GameProgressDataMgr.Instance.UnlockFeature(FeatureSwitch.EnableSevenDayPick);
    }

    private AutoShowEntry Button(FeatureSwitch feature)
    {
        // Set up as a layout gives it: fields first, then enabled.
        var button = new SceneObject("Entry" + feature);
        button.SetActive(false);
        var entry = button.AddComponent<AutoShowEntry>();
        entry.entryType = AutoShowEntry.EntryType.Normal;
        entry.ShowCondition = feature;
        entry.DisableWhenActorDie = false;
        button.SetActive(true);
        return entry;
    }

    [Fact]
    public void The_black_market_keeps_its_goods_within_a_slot_and_changes_them_with_the_next()
    {
        var clock = _hub.SyncTime;
        // Slots are four hours long and are counted from local midnight, so the day is built in
        // local time to make the hours below hold in any time zone.
        var day = new DateTimeOffset(new DateTime(2024, 5, 1, 0, 0, 0, DateTimeKind.Local));
        clock.Sync(day.AddHours(1).ToUnixTimeSeconds());
        _mgr.RollBlackMarketPicks();
        var first = _mgr.BlackMarketPicks.Order().ToArray();
        Assert.Equal(6, first.Length);
        // At 01:00 the first slot has three hours left. The five seconds of tolerance allow for
        // the clock running on since it was set.
        Assert.InRange(_mgr.SecondsToNextPickSlot(), 3 * 3600 - 5, 3 * 3600);

        // 03:00 still lies in the slot from 00:00 to 04:00, so another roll must give the same six
        // goods.
        clock.Sync(day.AddHours(3).ToUnixTimeSeconds());
        _mgr.RollBlackMarketPicks();
        Assert.Equal(first, _mgr.BlackMarketPicks.Order());

        var changed = false;
        // Tries 05:00, 09:00, 13:00, 17:00 and 21:00. A single slot may happen to pick the same
        // goods again, so one difference among the five is enough.
        for (var slot = 1; slot < 6 && !changed; slot++)
        {
            clock.Sync(day.AddHours(slot * 4 + 1).ToUnixTimeSeconds());
            _mgr.RollBlackMarketPicks();
            changed = !first.SequenceEqual(_mgr.BlackMarketPicks.Order());
        }
        Assert.True(changed);

        // A good bought in one slot is sold out there and buyable in the next.
        _mgr.OnProductBought(901);
        Assert.True(_mgr.IsSoldOut(901));
        // Moving on by exactly one slot length lands in the next slot wherever the clock stood. No
        // new roll follows, so IsSoldOut itself has to compare the slot of the purchase with the
        // current one.
        clock.Sync(clock.ServerSeconds() + 4 * 3600);
        Assert.False(_mgr.IsSoldOut(901));
    }

    /// <summary>
    /// The task can complete only through the frames and network updates run here, so it is pumped
    /// to its end before the result is read; blocking on it would stop the work it waits for. Null
    /// means that nothing was drawn.
    /// </summary>
    private Dictionary<int, int>? Drawn(ETTask<Dictionary<int, int>?> task)
    {
        Pump(() => task.IsCompleted);
        return task.GetResult();
    }

    [Fact]
    public void Enchantment_draws_count_to_the_guarantee_take_their_price_after_the_save_and_come_back_with_the_login()
    {
        Assert.True(_draws.IsFree(ShortDraw));
        // The free draw counts towards the guarantee as the first of five, which is why the paid
        // loop below starts at 2.
        var free = Drawn(_draws.DrawCard(ShortDraw, DrawPrice, isFree: true));
        Assert.Equal(new Dictionary<int, int> { [Gold] = 10 }, free);
        Assert.False(_draws.IsFree(ShortDraw));
        // The other configuration's free draw is still ready.
        Assert.True(_draws.HasFreeDraw());

        // Without the price nothing is drawn and the tip shows.
        Assert.Null(Drawn(_draws.DrawCard(ShortDraw, DrawPrice, isFree: false)));
        Assert.Contains(EnchatDrawCardMgr.TipNotEnough, _store.Tips);

        _items.AddItem(Diamond, 400, ItemChangeReason.StorePurchase);
        for (var i = 2; i <= 4; i++) Assert.Equal(10, Drawn(_draws.DrawCard(ShortDraw, DrawPrice, false))![Gold]);
        Assert.Equal(4, _draws.GetDrawData(ShortDraw)!.DrawCount);
        var fifth = Drawn(_draws.DrawCard(ShortDraw, DrawPrice, false))!;
        // The fifth draw adds the guaranteed item to its normal 10 gold and puts the counter back
        // to 0.
        Assert.Equal((10, 1), (fifth[Gold], fifth[GuaranteeItem]));
        Assert.Equal(0, _draws.GetDrawData(ShortDraw)!.DrawCount);
        // Draws 2 to 5 were paid at 30 each, so 400 - 120 leaves 280; the free one cost nothing.
        Assert.Equal(400 - 4 * 30, _items.GetItemCount(Diamond));

        // A batch of ten counts nine and rolls all ten.
        var batch = Drawn(_draws.BatchDrawCard(LongDraw, BatchPrice, 10))!;
        Assert.Equal(100, batch[Gold]);
        Assert.Equal(9, _draws.GetDrawData(LongDraw)!.DrawCount);
        // The batch takes 270 from the remaining 280 and leaves 10.
        Assert.Equal(400 - 4 * 30 - 270, _items.GetItemCount(Diamond));

        Settle();
        Run();
        // The draw manager is new since Run, so the count of 9 was saved by the server and came
        // back with the login.
        Assert.Equal(9, _draws.GetDrawData(LongDraw)!.DrawCount);
        Assert.False(_draws.IsFree(ShortDraw));
        // A day later the free draw is back.
        _hub.SyncTime.Sync(_hub.SyncTime.ServerSeconds() + 25 * 3600);
        Assert.True(_draws.IsFree(ShortDraw));
    }

    /// <summary>
    /// Clears the static references this test set, which would otherwise lead the next test to
    /// managers of a finished run. A temporary folder that is still in use is left behind, so that
    /// cleaning up does not fail a passed test.
    /// </summary>
    public void Dispose()
    {
        CheckInMgr.Current = null;
        GameEntry.Item = null;
        GameEntry.Bag = null;
        ItemServices.Reset();
        NetDataRun.Reset();
        DataTableManager.Instance = null;
        PlatformServices.Clear();
        SecretScrubber.Clear();
        _host.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}
