using System.Numerics;
using Main;
using TamselScript.Data;
using TamselScript.Store;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Gift;

/// <summary>
/// The shipped instant pack (the material gift, pushed by opening the world map) on the real hub: no offer form
/// opens; its side-bar entry shows with its countdown, the entry-unlock notice plays its title and flies its icon onto
/// that entry, and the entry then opens the common gift form with the pack.
/// </summary>
public sealed class InstantPackNoticeTests : IDisposable
{
    private const int WorldMapForm = 33, MaterialPack = 3;
    private readonly ContentForms _c = new();
    private readonly CommonEvent _bus = new();
    private readonly Host _host = new();

    public InstantPackNoticeTests()
    {
        SideBar.EventBus = CenterNotice.EventBus = GamePushPackHost.EventBus = _bus;
    }

    public void Dispose()
    {
        SideBar.EventBus = CenterNotice.EventBus = GamePushPackHost.EventBus = null;
        PushPackModel.Current = null;
        _c.Dispose();
    }

    /// <summary>The level, missions and record of a test; the clock (the one the countdowns read) and the showing are the game's own.</summary>
    private sealed class Host : IPushPackHost
    {
        private readonly GamePushPackHost _game = new();
        public long ServerNow => _game.ServerNow;
        public DateTime ServerToday => _game.ServerToday;
        public DateTime ToLocal(long unixSeconds) => _game.ToLocal(unixSeconds);
        public int PlayerLevel => 1;
        public bool IsMissionFinished(int missionId) => true;
        public string LoadRecord() => "";
        public void SaveRecord(string json) { }
        public void Show(PushPackEntity pack) => _game.Show(pack);
        public void ShowEntry(PushPackEntity pack, bool show) => _game.ShowEntry(pack, show);
    }

    [Fact]
    public void Opening_the_world_map_pushes_the_material_pack_whose_notice_flies_onto_its_new_side_bar_entry()
    {
        var bar = _c.UI.OpenFormOfType<FormTopBar>()!;
        // The guide's hole mask stays open, empty, once the first guide ran: the hub still counts as bare.
        Assert.NotNull(_c.UI.OpenFormOfType<FormHollow>());
        _c.Step(3);
        Assert.True(_c.UI.OnlyBaseFormsOpen.Value);
        var model = new PushPackModel(_host, () => _c.Tables.PushPack, () => _c.Tables.PushPack_Behaviour);
        PushPackModel.Current = model;
        model.Start();
        var pack = _c.Tables.PushPack!.Get(MaterialPack)!;
        Assert.True(pack.IsInstant());
        var side = bar.SceneObject.GetComponentInChildren<SideBar>(true)!;
        Assert.True(side.TryGetEntry(SideBarEntryKind.MaterialGift, out var entry));
        Assert.False(entry!.SceneObject.ActiveSelf);

        Assert.True(model.OnFormOpened(WorldMapForm));
        model.RunQueue();
        _c.Step(2);
        // No offer form: only the entry, counting down the pack's hour.
        Assert.Null(_c.UI.GetForm<FormCommonGift>(nameof(FormCommonGift)));
        Assert.True(entry.SceneObject.ActiveInHierarchy);
        var notice = bar.SceneObject.GetComponentInChildren<CenterNotice>(true)!;
        Assert.True(notice.IsPlaying);
        _c.Step(30);
        Assert.Contains("Material gift", _c.DrawnTexts);
        Assert.Contains("Limited-time gift", _c.DrawnTexts);
        // The countdown reads the game's server clock, so it has moved on by however long these frames took.
        Assert.Matches(@"^(1:00:00|0:59:\d\d)$", entry.txtTime!.Text);

        // The icon ends on the entry.
        var target = bar.GetSideBarEntryPosition(SideBarEntryKind.MaterialGift)!.Value;
        var last = Vector3.Zero;
        for (var i = 0; i < 600 && notice.IsPlaying; i++)
        {
            if (notice.icon!.Enabled) last = notice.icon.RectTransform!.Position;
            _c.Step();
        }
        Assert.False(notice.IsPlaying);
        Assert.InRange(Vector2.Distance(new Vector2(last.X, last.Y), target), 0f, 2f);

        entry.formEntry!.Open();
        _c.Step(3);
        var form = _c.UI.GetForm<FormCommonGift>(nameof(FormCommonGift));
        Assert.NotNull(form);
        Assert.Equal(MaterialPack, form.ConfigTable.Value?.Id);
    }
}
