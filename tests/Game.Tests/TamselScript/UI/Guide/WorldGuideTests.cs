using System.Numerics;
using Engine.UI;
using Game.Tests.TamselFramework.Managers.Guide;
using Main;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Guide;

/// <summary>The hub and world guides run on the game's own forms: what each step shows or points at, in order.</summary>
public sealed class WorldGuideTests : IDisposable
{
    private readonly ContentForms _forms = new();
    // The guides point at hub entries, which show only for unlocked features.
    private readonly HubFeatures _features = HubFeatures.All();
    private readonly FakeGuideRecords _records = new();
    private readonly FormHollowOverlay _overlay;
    private readonly GuideManager _guide;

    public WorldGuideTests()
    {
        _overlay = new FormHollowOverlay(() => _forms.UI, static () => { });
        _guide = TestGuides.Create(_records, _overlay);
        GuideScripts.Install(_guide);
        GuideManager.Instance = _guide;
    }

    public void Dispose()
    {
        _features.Dispose();
        GuideManager.Instance = null;
        WorldGuideScripts.LastDeadEnemyUid = static () => null;
        WorldGuideScripts.DirectorMoveFinished = static () => Observable.Return(true);
        _forms.Dispose();
    }

    private List<string> Play(int[] lineIds) => GuidePlayer.Play(_forms, _overlay, _guide, lineIds);

    [Fact]
    public void The_portal_guide_shows_its_line_then_points_at_the_portal_and_ends_on_its_press()
    {
        _forms.UI.OpenFormOfType<FormTopBar>();
        _forms.Step(2);
        Assert.True(_guide.StartGuideByName("FormTeleportGuide", true));
        var seen = Play(new[] { 22014 });
        Assert.Equal(new[] { "line 22014", "hole " + Bar().btnPortal!.SceneObject.Name }, seen);
        Assert.False(_guide.IsGuideRunning);
        Assert.Equal(new[] { GuideId.FormTeleportGuide }, _records.Recorded);
    }

    private FormTopBar Bar() => _forms.UI.GetForm<FormTopBar>(nameof(FormTopBar))!;

    [Fact]
    public void The_draw_guide_points_at_the_recruit_button_then_three_lines_then_the_draw_button()
    {
        _forms.UI.OpenFormOfType<FormTopBar>();
        _forms.Step(2);
        Assert.True(_guide.TryStartGuide(GuideId.FormDrawCard, record: false));
        var seen = Play(new[] { 22097, 22033, 22034, 22035 });
        var draw = _forms.UI.GetForm<FormDrawCard>(nameof(FormDrawCard))!;
        Assert.Equal(new[] { "line 22097", "hole " + Bar().btnDrawCard!.SceneObject.Name, "line 22033", "line 22034", "line 22035",
            "hole " + draw._drawBtn!._button!.SceneObject.Name }, seen);
        Assert.Empty(_records.Recorded);
    }

    [Fact]
    public void The_first_entry_guide_opens_the_move_hint_and_ends_at_once_and_the_after_dungeon_guide_ends_on_the_portal()
    {
        // The camera has finished its director move (no world runs here).
        WorldGuideScripts.DirectorMoveFinished = static () => Observable.Return(true);
        Assert.True(_guide.TryStartGuide(GuideId.FirstEnterSpace, record: false));
        Assert.False(_guide.IsGuideRunning);
        _forms.Step(2);
        Assert.True(_forms.UI.GetForm<FormGuideInput>(nameof(FormGuideInput))?.IsActive());

        _forms.UI.OpenFormOfType<FormTopBar>();
        _forms.Step(2);
        Assert.True(_guide.TryStartGuide(GuideId.AfterFirstDungeonFinish, record: false));
        Assert.Equal(new[] { "hole " + Bar().btnPortal!.SceneObject.Name }, Play([]));
        Assert.False(_guide.IsGuideRunning);
        Assert.Null(_overlay.Form!.Target);
    }

    [Fact]
    public void The_portal_hold_ends_after_a_second_whatever_the_player_does_and_a_missing_portal_skips_it()
    {
        _forms.UI.OpenFormOfType<FormTopBar>();
        _forms.Step(2);
        Assert.True(_guide.TryStartGuide(GuideId.HighLightTeleportGuide, record: false));
        _forms.Step(2);
        Assert.Same(Bar().btnPortal!.Transform, _overlay.Form!.Target);
        _forms.Step(45);
        Assert.True(_guide.IsGuideRunning);
        _forms.Step(30);
        Assert.False(_guide.IsGuideRunning);
        Assert.Null(_overlay.Form!.Target);

        // Without a top bar there is nothing to point at: the guide ends at once.
        Bar().Close();
        _forms.Step(2);
        Assert.True(_guide.TryStartGuide(GuideId.HighLightTeleportGuide, record: false));
        Assert.False(_guide.IsGuideRunning);
    }

    [Fact]
    public void The_dungeon_guide_hands_over_to_the_entrance_mask_whose_tap_anywhere_ends_it()
    {
        var entrance = _forms.UI.OpenFormOfType<FormDungeonEntrance>()!;
        _forms.Step(3);
        // Opening the entrance starts its first-visit guide.
        Assert.Equal(GuideId.EnterFormDungeon1Entrance, _guide.CurrentGuideId);
        var seen = Play(new[] { 22093, 22094 });
        Assert.Equal(new[] { "line 22093", "line 22094" }, seen);
        var mask = entrance.guideMask!;
        Assert.True(mask.SceneObject.ActiveInHierarchy);
        Assert.True(_guide.IsGuideRunning);
        // The overlay gave way: its mask catches nothing while the entrance's own waits.
        Assert.False(_overlay.Form!.RecastGraphic!.SceneObject.ActiveInHierarchy);
        // Inside the hole (the level list) the mask button still takes the tap.
        _forms.Click((RectTransform)entrance.scroller!.Transform);
        _forms.Step(3);
        Assert.False(_guide.IsGuideRunning);
        Assert.False(mask.SceneObject.ActiveInHierarchy);
        Assert.Equal(new[] { GuideId.EnterFormDungeon1Entrance }, _records.Recorded);

        // Recorded: the next visit shows no guide.
        entrance.Close();
        _forms.Step(2);
        _forms.UI.OpenFormOfType<FormDungeonEntrance>();
        _forms.Step(3);
        Assert.False(_guide.IsGuideRunning);
    }

    [Fact]
    public void The_dungeon_guide_ends_with_its_entrance_so_its_lines_do_not_stand_over_the_next_screen()
    {
        var entrance = _forms.UI.OpenFormOfType<FormDungeonEntrance>()!;
        _forms.Step(3);
        Assert.Equal(GuideId.EnterFormDungeon1Entrance, _guide.CurrentGuideId);
        entrance.OpenTower();
        _forms.Step(90);
        Assert.False(_guide.IsGuideRunning);
        Assert.False(_overlay.Form?.contentTransform?.SceneObject.ActiveInHierarchy ?? false);
    }

    [Fact]
    public void The_guided_tap_on_a_level_enter_button_ends_the_guide_and_presses_the_button_once()
    {
        var entrance = _forms.UI.OpenFormOfType<FormDungeonEntrance>()!;
        _forms.Step(3);
        Play(new[] { 22093, 22094 });
        Assert.True(entrance.guideMask!.SceneObject.ActiveInHierarchy);
        _forms.Step(40);
        var cell = entrance.SceneObject.GetComponentsInChildren<FormDungeonEntranceType1CellView>()
            .First(c => c.SceneObject.ActiveInHierarchy && c._lockTransPart is { ActiveSelf: false });
        var presses = 0;
        cell._enterBtn!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => presses++);

        _forms.Click((RectTransform)cell._enterBtn.Transform);
        _forms.Step(3);
        Assert.False(_guide.IsGuideRunning);
        Assert.False(entrance.guideMask.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, presses);

        // Without the guide the button takes its taps as ever.
        _forms.Click((RectTransform)cell._enterBtn.Transform);
        _forms.Step(3);
        Assert.Equal(2, presses);
    }

    [Fact]
    public void The_auto_attack_guide_ends_on_the_third_counted_target_death_or_after_six_seconds()
    {
        var deaths = new ReactiveProperty<int>(0);
        WorldGuideScripts.LastDeadEnemyUid = () => deaths;
        Assert.True(_guide.TryStartGuide(GuideId.TeachAutoAttack, record: false));
        // No opening wait: its own step runs at once and waits.
        Assert.True(_guide.IsGuideRunning);
        deaths.Value = 2010008;
        deaths.Value = 3310010;
        deaths.Value = 2010008;
        Assert.True(_guide.IsGuideRunning);
        deaths.Value = 2010009;
        Assert.False(_guide.IsGuideRunning);

        // Its Sys_Func row opened the hint panel; the kills closed it.
        var hint = _forms.UI.GetForm<FormGuideInput>(nameof(FormGuideInput));
        Assert.False(hint?.IsActive() ?? false);

        // Without the kills the guide ends six seconds on, while the panel shows.
        Assert.True(_guide.TryStartGuide(GuideId.TeachAutoAttack, record: false));
        _forms.Step(2);
        hint = _forms.UI.GetForm<FormGuideInput>(nameof(FormGuideInput))!;
        Assert.True(hint.IsActive());
        _forms.Step(330);
        Assert.True(_guide.IsGuideRunning);
        _forms.Step(60);
        Assert.False(_guide.IsGuideRunning);

    }

    /// <summary>
    /// The hint panel went before its six seconds (closed, or the move hint still open took its place and closed
    /// itself): on a map without the target monsters no kill would ever end the guide, and the map stays held.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_auto_attack_guide_ends_when_its_hint_panel_is_gone_before_the_kills(bool moveHintOpen)
    {
        var deaths = new ReactiveProperty<int>(0);
        WorldGuideScripts.LastDeadEnemyUid = () => deaths;
        if (moveHintOpen) Assert.NotNull(_forms.UI.OpenFormOfType<FormGuideInput>(FormGuideInput.GuideMove));
        Assert.True(_guide.TryStartGuide(GuideId.TeachAutoAttack, record: false));
        _forms.Step(2);
        Assert.True(_guide.IsGuideRunning);
        _forms.UI.CloseFormOfType<FormGuideInput>();
        _forms.Step(400);
        Assert.False(_guide.IsGuideRunning);

        // A kill after the end advances nothing and opens nothing.
        deaths.Value = 2010010;
        Assert.False(_forms.UI.GetForm<FormGuideInput>(nameof(FormGuideInput))?.IsActive() ?? false);
    }

    [Fact]
    public void The_new_feature_guide_shows_the_notice_until_it_is_closed_and_has_no_step_once_shown_this_run()
    {
        FormNewFeature.ShownThisRun = false;
        FormNewFeature.Today = static () => new DateTime(2026, 12, 30);
        try
        {
            Assert.True(_guide.TryStartGuide(GuideId.FormNewFeature, record: false));
            _forms.Step(3);
            var notice = _forms.UI.GetForm<FormNewFeature>(nameof(FormNewFeature))!;
            Assert.True(notice.IsActive());
            Assert.True(_guide.IsGuideRunning);
            _forms.Click((RectTransform)notice.btnClose!.Transform);
            _forms.Step(20);
            Assert.False(_guide.IsGuideRunning);

            FormNewFeature.ShownThisRun = true;
            Assert.True(_guide.TryStartGuide(GuideId.FormNewFeature, record: true));
            Assert.False(_guide.IsGuideRunning);
            Assert.Equal(new[] { GuideId.FormNewFeature }, _records.Recorded);
        }
        finally
        {
            FormNewFeature.ShownThisRun = false;
            FormNewFeature.Today = static () => DateTime.Now.Date;
        }
    }

    [Theory]
    // Quality 1 members: the lowest level, the first on a tie; a hero outside the team is added, not the one taken out.
    [InlineData("1:1:5 2:1:3 3:2:1 4:0:2", 1, 3)]
    [InlineData("1:1:3 2:1:3 3:0:1", 0, 2)]
    [InlineData("1:2:3 2:0:1", -1, 1)]
    [InlineData("1:1:3", 0, -1)]
    public void The_team_guide_takes_out_the_weakest_quality_one_member_and_puts_in_the_first_hero_outside(string heroes, int removed, int added)
    {
        // uid:quality:level, with quality 0 standing for a hero outside the team.
        var list = heroes.Split(' ').Select(h => h.Split(':').Select(int.Parse).ToArray()).ToList();
        var data = list.Select(h => new HeroData(h[0], 1000 + h[0], h[2])).ToList();
        bool IsMember(int uid) => list.First(h => h[0] == uid)[1] != 0;
        int Quality(HeroData h) => Math.Max(1, list.First(x => x[0] == h.Uid)[1]);
        Assert.Equal(removed, WorldGuideScripts.ChooseMemberToRemove(data, IsMember, Quality));
        Assert.Equal(added, WorldGuideScripts.ChooseHeroToAdd(data, IsMember, removed));
    }
}
