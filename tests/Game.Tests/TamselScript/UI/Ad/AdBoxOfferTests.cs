using System.Numerics;
using Game.Tests.TamselScript.WorldModule.TreasureBox;
using TamselScript.AdModule;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;
using TamselScript.WorldModule.Entity;
using TamselScript.WorldModule.TreasureBox;

namespace Game.Tests.TamselScript.UI.Ad;

/// <summary>
/// The shipped ad box (1004) of map 331 and its one-time offer form: walking in opens the offer with the box's ad drop,
/// the drop is granted only once an ad finished, an ad that did not finish leaves the box closed; the day's limit and
/// the cooldown after a watch keep the watch button shut.
/// </summary>
[Collection(nameof(TreasureBoxSystem))]
public sealed class AdBoxOfferTests : IDisposable
{
    private const int BoxId = 1004;
    private const long Now = 1_800_000_000;
    private readonly ContentForms _c = new();
    private readonly Exchange _ads = new();
    private readonly Func<long> _serverNow = AdEntry.ServerNow;
    private readonly TreasureBoxSystem _system;
    private readonly FakeBoxWorld _world = new();

    public AdBoxOfferTests()
    {
        AdServices.Exchange = _ads;
        AdEntry.ServerNow = static () => Now;
        _world.Rows[BoxId] = _c.Tables.Sys_TreasureBox!.Get(BoxId)!;
        _world.AdOffer = (row, uid) => new GameTreasureBoxWorld().OpenAdOffer(row, uid);
        _system = new TreasureBoxSystem { World = _world, DrawArt = false, Table = new WorldEntityTable() };
        TreasureBoxSystem.Reborns = new RebornMgr(static () => new DateTime(2026, 12, 30, 12, 0, 0, DateTimeKind.Utc));
        _system.OnWorldEnter(null!);
    }

    public void Dispose()
    {
        AdServices.Reset();
        AdEntry.ServerNow = _serverNow;
        _c.Dispose();
    }

    private int AdOffer => _c.Tables.Sys_TreasureBox!.Get(BoxId)!.AdItemId;

    private void Run(int ticks)
    {
        for (var i = 0; i < ticks; i++) _system.Tick(1f / 30f);
        _c.Step();
    }

    /// <summary>The box placed and idle, then the leader walks in: the offer form it opened, or none.</summary>
    private (TreasureBoxLogic Box, FormADIncreaseResOnce? Form) WalkIntoBox()
    {
        _world.LeaderPosition = new Vector2(100, 100);
        _system.CreateBox(new ResMapUnit { Uid = 3319001, ConfigID = BoxId, WorldPoint = Vector2.Zero });
        Run(40);
        _world.LeaderPosition = Vector2.Zero;
        Run(25);
        _c.Step(3);
        return (_system.Get(3319001)!, _c.UI.GetForm<FormADIncreaseResOnce>(nameof(FormADIncreaseResOnce)));
    }

    [Fact]
    public void The_box_drop_comes_only_after_a_finished_ad_and_a_broken_ad_leaves_the_box_shut()
    {
        _ads.Record = new AdExchangeRecord(AdOffer, 0, true);
        var (box, form) = WalkIntoBox();
        Assert.NotNull(form);
        Assert.True(form.IsActive());
        Assert.Equal((BoxId, box.Uid, AdOffer), (form.BoxConfigId, form.BoxUid, form.AdId));
        Assert.True(_c.DrawnTexts.Contains("Watch an ad for 200 Gold"), string.Join(" | ", _c.DrawnTexts));
        Assert.Contains("(5/5)", _c.DrawnTexts);
        Assert.True(form.adAnimButton!.Interactable.Value);
        Assert.Empty(_world.Grants);

        // The ad was closed early: nothing is granted, the box stands idle and the offer stays up for another try.
        form.OnAdFinished(false);
        form.OnAdFinal(false);
        Run(5);
        Assert.Empty(_world.Grants);
        Assert.Equal(TreasureBoxState.Idle, box.Feature!.State.Value);
        Assert.True(form.IsActive());

        form.OnAdFinished(true);
        form.OnAdFinal(true);
        Run(100);
        Assert.Single(_world.Grants);
        Assert.Equal(new Dictionary<int, int> { [1] = 200 }, _world.Grants[0]);
        Assert.False(_c.UI.IsFormOpen(form.FormId));
    }

    [Fact]
    public void The_offer_waits_while_the_map_is_covered_and_opens_once_per_approach()
    {
        _ads.Record = new AdExchangeRecord(AdOffer, 0, true);
        _world.Covered = true;
        var (_, form) = WalkIntoBox();
        Assert.False(form?.IsActive() == true, "the offer opened over a form");

        // The form over the map closes with the leader still at the box: the approach gets its one offer.
        _world.Covered = false;
        Run(25);
        _c.Step(3);
        form = _c.UI.GetForm<FormADIncreaseResOnce>(nameof(FormADIncreaseResOnce));
        Assert.True(form?.IsActive() == true);

        // Declined, it does not come back while the leader stands there; walking off and back offers it again.
        form!.Close();
        Run(30);
        _c.Step(3);
        Assert.False(form.IsActive());
        _world.LeaderPosition = new Vector2(100, 100);
        Run(5);
        _world.LeaderPosition = Vector2.Zero;
        Run(25);
        _c.Step(3);
        Assert.True(_c.UI.GetForm<FormADIncreaseResOnce>(nameof(FormADIncreaseResOnce))?.IsActive() == true);
    }

    [Theory]
    [InlineData(5, 0L, "(0/5)", false, false)]        // the day's ads are used up
    [InlineData(1, Now - 10, "(4/5)", false, true)]    // a watch ten seconds ago: the cooldown runs
    [InlineData(1, Now - 120, "(4/5)", true, false)]   // the cooldown is over
    public void The_watch_button_follows_the_day_limit_and_the_cooldown(int watched, long lastTime, string times, bool canWatch, bool cooling)
    {
        _ads.Record = new AdExchangeRecord(AdOffer, watched, watched < 5, lastTime);
        var (_, form) = WalkIntoBox();
        Assert.NotNull(form);
        Assert.Contains(times, _c.DrawnTexts);
        Assert.Equal(canWatch, form.adAnimButton!.Interactable.Value);
        Assert.Equal(cooling, form.titleAdTimeRefresh!.SceneObject.ActiveInHierarchy);
        if (cooling) Assert.Contains("Next ad in 1:50", _c.DrawnTexts);
    }

    private sealed class Exchange : IAdExchange
    {
        public AdExchangeRecord? Record;
        public void GetExchangeItem(int configId, Action<AdExchangeRecord?> onRecord) => onRecord(configId == Record?.ConfigId ? Record : null);
        public void RecordAdShown(int configId, Action<int> onCount) { }
        public void ShowOfferForm(int offerId) { }
    }
}
