using System.Numerics;
using Engine.UI;
using Game.Tests.TamselFramework.Managers.Guide;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Teleport;

/// <summary>
/// The teleport list's own guide on the shipped list: it starts when the list opens, once, and points only at a trip
/// that takes the team towards its main-line step.
/// </summary>
public sealed class TeleportListGuideTests : IDisposable
{
    private readonly ContentForms _c = new();
    private readonly FakeGuideRecords _records = new();
    private readonly FormHollowOverlay _overlay;
    private readonly GuideManager _guide;
    private readonly List<int> _teleported = new();
    // The game's own hooks, put back after each case.
    private readonly Func<(int MapId, Vector2? Place)?> _stepPlace = FormTeleport.Guide.StepPlace;
    private readonly Func<(int MapId, Vector2 Point)> _teamPlace = FormTeleport.Guide.TeamPlace;
    private readonly Func<long> _teamPower = FormTeleport.Guide.TeamPower;
    private readonly Func<int> _playerLevel = FormTeleport.Guide.PlayerLevel;
    private readonly Func<int, int> _bossLevel = FormTeleport.Guide.BossLevel;

    public TeleportListGuideTests()
    {
        GuideManager? guide = null;
        // As in the game: a target lost for good ends the guide.
        _overlay = new FormHollowOverlay(() => _c.UI, () => guide?.StopGuide());
        _guide = guide = TestGuides.Create(_records, _overlay);
        FormTeleport.Guide.Install(_guide);
        GuideManager.Instance = _guide;
        FormTeleportCellView.CurrentBuildingId = static () => 0;
        FormTeleport.Guide.PointPlace = static id => Doors.TryGetValue(id, out var p) ? p : null;
        StandAt(Hub, Vector2.Zero, step: (Hub, BesideTheGrove), power: StartPower);
        // The Shore's row names the goblin king, who stands on the hub at level 5.
        FormTeleport.Guide.BossLevel = static id => id == Shore ? GoblinKingLevel : 0;
    }

    private const int Hub = 331, Home = 101, Grove = 5, Shore = 6, North = 12, StartPower = 840, GoblinKingLevel = 5;

    // The hub's waystone doors (building point plus offset), and main-line places beside the start.
    private static readonly Dictionary<int, Vector2> Doors = new()
    {
        [Grove] = new(-2.9f, -3.8f), [Shore] = new(3.0f, -4.8f), [North] = new(-3.0f, 9.0f), [13] = new(13.3f, 1.4f), [14] = new(-2.3f, -12.2f),
    };
    private static readonly Vector2 BesideTheGrove = new(-4f, -5f), ChestByTheShore = new(5.4f, -2.9f), HealersHut = new(0f, 2.6f), NorthPlot = new(-4.6f, 9.2f);

    private static void StandAt(int map, Vector2 point, (int MapId, Vector2? Place)? step, long power, int level = 1)
    {
        FormTeleport.Guide.PlayerLevel = () => level;
        FormTeleport.Guide.TeamPlace = () => (map, point);
        FormTeleport.Guide.StepPlace = () => step;
        FormTeleport.Guide.TeamPower = () => power;
    }

    public void Dispose()
    {
        GuideManager.Instance = null;
        FormTeleportCellView.CurrentBuildingId = static () => global::TamselScript.WorldModule.WorldManager.Current?.LastInteractBuildingId ?? 0;
        FormTeleport.Guide.PointPlace = global::TamselScript.WorldModule.WorldTool.BuildingPoint;
        FormTeleport.Guide.StepPlace = _stepPlace;
        FormTeleport.Guide.TeamPlace = _teamPlace;
        FormTeleport.Guide.TeamPower = _teamPower;
        FormTeleport.Guide.PlayerLevel = _playerLevel;
        FormTeleport.Guide.BossLevel = _bossLevel;
        _c.Dispose();
    }

    private FormTeleport Open()
    {
        var form = _c.UI.OpenFormOfType<FormTeleport>()!;
        form.ShowTip = static _ => { };
        form.Model.Teleport = id => { _teleported.Add(id); return true; };
        form.Model.IsBuilt = static _ => true;
        // The rows again, with every waystone built (the guide that the first opening started keeps running).
        form.OnOpen(null);
        return form;
    }

    [Fact]
    public void Opening_the_list_starts_its_guide_the_hole_and_the_focus_go_to_the_first_row_and_its_pick_ends_it_for_good()
    {
        var form = Open();
        Assert.True(_guide.IsGuideRunning);
        Assert.Equal(GuideId.FormTeleportList, _guide.CurrentGuideId);
        _c.Step(2);
        var first = form.FirstRowButton!;
        Assert.Same(first.Transform, _overlay.Form!.Target);
        Assert.Equal(0, form.GuideScrollIndex);
        // The focus jump a moment later goes to the guided row.
        _c.Step(30);
        Assert.Equal(0, form.LastFocus.Target);

        _c.Click((RectTransform)first.Transform);
        _c.Step(40);
        Assert.False(_guide.IsGuideRunning);
        Assert.Equal(new[] { GuideId.FormTeleportList }, _records.Recorded);
        Assert.Equal(new[] { 5 }, _teleported);
        Assert.False(_overlay.Form?.HasTarget ?? false);

        // Recorded: the next opening shows the list alone.
        Open();
        _c.Step(2);
        Assert.False(_guide.IsGuideRunning);
        Assert.Equal(-1, _c.UI.GetForm<FormTeleport>(nameof(FormTeleport))!.GuideScrollIndex);
    }

    public static TheoryData<string, int, Vector2, int, Vector2?, long, int, int?> Trips => new()
    {
        // case; the point the team stands at, where it stands, the step's map and place, the team's power, the
        // player's level; the row the guide points at (none: no guide)
        { "a level-1 team at the Grove, its step the healer's hut beside it: no trip to the Shore", Grove, Doors[Grove], Hub, HealersHut, StartPower, 1, null },
        { "its step the chest beside the Shore waystone, a level-1 player: not into the goblin king", Grove, Doors[Grove], Hub, ChestByTheShore, StartPower, 1, null },
        { "the same chest, a player of the goblin king's level", Grove, Doors[Grove], Hub, ChestByTheShore, StartPower, GoblinKingLevel, Shore },
        { "the same chest, a team short of the Shore's power", Grove, Doors[Grove], Hub, ChestByTheShore, 700, GoblinKingLevel, null },
        { "its step the North plot, a team strong enough for it", Grove, Doors[Grove], Hub, NorthPlot, 1500, 1, North },
        { "on the home map, its step on the hub: the waystone nearest it", 0, Vector2.Zero, Hub, NorthPlot, 1500, 1, North },
        { "on the home map, its step on the hub with no place named: the first it can reach", 0, Vector2.Zero, Hub, null, StartPower, 1, Grove },
        { "its step on the home map: no waystone of the hub goes there", Grove, Doors[Grove], Home, new Vector2(4f, -3f), 5000, 9, null },
    };

    [Theory]
    [MemberData(nameof(Trips))]
    public void The_lists_guide_points_only_at_a_trip_the_team_can_make_towards_its_step(string name, int here, Vector2 at, int stepMap, Vector2? place, long power, int level, int? row)
    {
        FormTeleportCellView.CurrentBuildingId = () => here;
        StandAt(here == 0 ? Home : Hub, at, (stepMap, place), power, level);
        var form = Open();
        _c.Step(2);
        if (row is null)
        {
            Assert.False(_guide.IsGuideRunning, name);
            Assert.Empty(_records.Recorded);
            return;
        }
        Assert.True(_guide.IsGuideRunning, name);
        var index = form.Model.CurrentPoints().FindIndex(p => p.PointId == row);
        Assert.True(index == form.GuideScrollIndex, $"{name}: the guide points at row {form.GuideScrollIndex}, not {index}");
        var button = form.RowButton(index)!;
        Assert.Same(button.Transform, _overlay.Form!.Target);
        _c.Click((RectTransform)button.Transform);
        _c.Step(40);
        Assert.False(_guide.IsGuideRunning);
        Assert.Equal(new[] { row.Value }, _teleported);
    }

    [Fact]
    public void A_list_with_no_trip_worth_making_now_opens_alone_and_keeps_its_guide_for_a_later_opening()
    {
        FormTeleportCellView.CurrentBuildingId = static () => Grove;
        StandAt(Hub, Doors[Grove], (Hub, HealersHut), StartPower);
        var form = Open();
        _c.Step(2);
        Assert.False(_guide.IsGuideRunning);
        Assert.Equal(-1, form.GuideScrollIndex);
        form.Close();
        _c.Step(2);

        // The line moves on to the North plot: the next opening guides there.
        StandAt(Hub, Doors[Grove], (Hub, NorthPlot), 1500);
        form = Open();
        _c.Step(2);
        Assert.True(_guide.IsGuideRunning);
        Assert.Equal(form.Model.CurrentPoints().FindIndex(p => p.PointId == North), form.GuideScrollIndex);
    }

    [Fact]
    public void A_list_closed_while_its_guide_points_ends_the_guide_and_a_running_guide_keeps_the_list_to_itself()
    {
        var form = Open();
        _c.Step(2);
        Assert.True(_guide.IsGuideRunning);
        form.Close();
        // The row under the hole is gone with the list: the guide ends and the hero is free again.
        _c.Step(240);
        Assert.False(_guide.IsGuideRunning);

        // Another guide running: the list opens without its own.
        _guide.SetBuilder(GuideId.FormTrade, static run => run.AddStep(null));
        Assert.True(_guide.TryStartGuide(GuideId.FormTrade, record: false));
        Open();
        Assert.Equal(GuideId.FormTrade, _guide.CurrentGuideId);
    }
}

/// <summary>The list's guide reads the boss a waystone names off the map it stands on, in the real game.</summary>
public sealed class TeleportListGuideBossTests
{
    [Fact]
    public async Task The_shore_waystones_boss_is_the_goblin_king_standing_on_the_hub_at_level_5_and_the_grove_names_none()
    {
        await using var game = await Game.Tests.Support.HubScreen.StartAsync();
        Assert.Equal(5, FormTeleport.Guide.BossLevel(6));
        Assert.Equal(0, FormTeleport.Guide.BossLevel(5));
    }
}
