using Game.Tests.TamselScript.Data;
using TamselScript.Data;
using TamselScript.Store;

namespace Game.Tests.TamselScript.Store;

/// <summary>Pushed packs over a server clock the test sets: points, groups, the day's record and purchases.</summary>
public sealed class PushPackModelTests
{
    private sealed class Host : IPushPackHost
    {
        public long Now = new DateTimeOffset(2026, 3, 10, 9, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        public int Level = 5;
        public readonly HashSet<int> Finished = new();
        public string Record = "";
        public readonly List<string> Shown = new();

        public long ServerNow => Now;
        public DateTime ServerToday => ToLocal(Now);
        public DateTime ToLocal(long unixSeconds) => DateTime.UnixEpoch.AddSeconds(unixSeconds);
        public int PlayerLevel => Level;
        public bool IsMissionFinished(int missionId) => Finished.Contains(missionId);
        public string LoadRecord() => Record;
        public void SaveRecord(string json) => Record = json;
        public void Show(PushPackEntity pack) => Shown.Add("show " + pack.Id);
        public void ShowEntry(PushPackEntity pack, bool show) => Shown.Add((show ? "entry " : "hide ") + pack.Id);
    }

    private static PushPackEntity Pack(int id, int group, int priority, string behaviours, int target, int product, int mission = 0, int level = 1, int kind = 5) =>
        new() { Id = id, GroupId = group, Priority = priority, MissionId = mission, MinLevel = level, TriggerBehaviours = behaviours, TriggerCount = target, StoreItemId = product, DurationSeconds = 3600, FormId = 23104, SideBarEntry = kind };

    private readonly Host _host = new();
    private readonly PushPackDBModel _packs = TableFixture.Load<PushPackDBModel>(
        Pack(1, 1, 1, "(1)", 2, 501), Pack(2, 1, 5, "(1)", 2, 502), Pack(3, 2, 1, "(2)", 1, 503, mission: 77, kind: 7), Pack(4, 3, 1, "(1)", 1, 504, level: 9, kind: 6));
    private readonly PushPack_BehaviourDBModel _behaviours = TableFixture.Load<PushPack_BehaviourDBModel>(
        new PushPack_BehaviourEntity { Id = 1, Trigger = "(1,30)", Points = 1 }, new PushPack_BehaviourEntity { Id = 2, Trigger = "(2,0)", Points = 1 });

    private PushPackModel Model()
    {
        var model = new PushPackModel(_host, () => _packs, () => _behaviours);
        model.Start();
        return model;
    }

    [Fact]
    public void Points_push_the_higher_priority_pack_of_a_group_once_its_level_and_mission_are_reached()
    {
        var model = Model();
        Assert.False(model.OnFormOpened(30));
        Assert.False(model.OnFormOpened(99));
        // The second point readies packs 1 and 2 of group 1; the higher priority wins. Pack 4 waits for level 9.
        Assert.True(model.OnFormOpened(30));
        model.RunQueue();
        Assert.Equal(["show 2"], _host.Shown);
        Assert.True(model.TryGetActivePack(1, out var active));
        Assert.Equal(2, active);
        Assert.Equal(SideBarEntryKind.DiamondGift, Assert.Single(model.SideBarKinds));

        // Pack 3's mission is not done: the draw counts nothing until it is.
        Assert.False(model.OnDrawFinished(0));
        model.OnMissionFinished(77);
        Assert.True(model.OnDrawFinished(0));
        model.OnLevelUp(9);
        // Group 1 is active: a form opened again gathers nothing for its other pack; pack 4 (group 3) is ready now.
        Assert.True(model.OnFormOpened(30));
        model.RunQueue();
        Assert.Equal(["show 2", "show 4", "show 3"], _host.Shown);
    }

    [Fact]
    public void The_offer_counts_down_on_the_server_clock_and_its_end_removes_the_entry()
    {
        var model = Model();
        model.OnFormOpened(30);
        model.OnFormOpened(30);
        model.RunQueue();
        Assert.True(model.GetEndTimeById(2, out var end));
        Assert.Equal(_host.ToLocal(_host.Now + 3600), end);

        var now = _host.ToLocal(_host.Now);
        var text = new Engine.UI.Label();
        var ended = 0;
        var timer = new global::TamselScript.UI.TimerDisplayer(() => now);
        timer.Start(text, end, "Ends in ", true, () => { ended++; model.RemoveExpiredEntries(); });
        Assert.Equal("Ends in 1:00:00", text.Text);
        now = now.AddSeconds(1);
        timer.Tick();
        Assert.Equal("Ends in 0:59:59", text.Text);
        now = now.AddDays(1).AddSeconds(1);
        _host.Now += 86_402;
        timer.Tick();
        timer.Tick();
        Assert.Equal(("", 1), (text.Text, ended));
        Assert.False(model.GetEndTimeById(2, out _));
        Assert.Empty(model.SideBarKinds);
        Assert.Equal("3:04", global::TamselScript.UI.TimerDisplayer.Format(new TimeSpan(1, 2, 3, 4), "", false));
        Assert.Equal("26:03:04", global::TamselScript.UI.TimerDisplayer.Format(new TimeSpan(1, 2, 3, 4), "", true));
    }

    [Fact]
    public void A_bought_pack_hides_its_entry_at_once_and_the_record_lives_for_the_day_of_its_end()
    {
        var model = Model();
        model.OnFormOpened(30);
        model.OnFormOpened(30);
        model.RunQueue();
        model.OnPurchased(999);
        model.OnPurchased(502);
        Assert.Equal(["show 2", "hide 2"], _host.Shown);
        Assert.Empty(model.SideBarKinds);
        Assert.True(model.IsBought(2));

        // A restart later the same day keeps the group and its bought pack; no entry comes back for a bought pack.
        _host.Now += 1800;
        var again = Model();
        Assert.True(again.TryGetActivePack(1, out _));
        Assert.True(again.IsBought(2));
        Assert.Empty(again.RestoreEntries());
        // The next day (also a month later, on the same day of the month) the record is gone.
        foreach (var later in (long[])[86_400, 30L * 86_400])
        {
            _host.Now += later;
            var next = Model();
            Assert.False(next.TryGetActivePack(1, out _));
            Assert.False(next.IsBought(2));
        }
        // A record that cannot be read starts afresh.
        _host.Record = "{not json";
        Assert.Empty(Model().ActivePacks);
    }
}
