/*
 * Checks the small pieces of the hero screens: the fragment bar widget, the light shared by
 * milestone rows, and the static rules that decide details, level-up effects, reached milestones
 * and hub buttons. The bar is built by hand from scene nodes under the host's root and driven
 * through its ExpMax and ExpCurrent values. The rules are called directly with plain values, so
 * they need no open form. The light's offset is static and outlives a test, which is why its test
 * measures from the offset it finds.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using TamselScript.Data;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Hero;

public sealed class HeroWidgetTests : IDisposable
{
    private readonly ContentForms _c = new();
    /// <summary>
    /// Two separate instances, so that a reference comparison can tell which look the bar has
    /// taken.
    /// </summary>
    private readonly Sprite _normal, _full;

    public HeroWidgetTests()
    {
        // The textures come from the host's recorder, so the host must exist first; its field
        // initializer runs before this constructor body.
        _normal = new Sprite(_c.Host.Recorder.CreateTexture(2, 2, new byte[16])) { Name = "normal" };
        _full = new Sprite(_c.Host.Recorder.CreateTexture(2, 2, new byte[16])) { Name = "full" };
    }

    public void Dispose() => _c.Dispose();

    private SceneObject Node(string name)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        o.Transform.SetParent(_c.Root.Transform, false);
        return o;
    }

    /// <summary>
    /// Builds a bar with its slider, fill image and label. The parts and both sprites are assigned
    /// before BindComponents, and the tests write values after it.
    /// </summary>
    private ExpSlider Slider()
    {
        var o = Node("Bar");
        var slider = o.AddComponent<Slider>();
        var bar = Node("Fill").AddComponent<Image>();
        var text = Node("Text").AddComponent<Label>();
        var exp = o.AddComponent<ExpSlider>();
        (exp.Slider, exp.ImgBar, exp.TitleExp, exp.BarNormal, exp.BarMax) = (slider, bar, text, _normal, _full);
        exp.BindComponents();
        return exp;
    }

    [Theory]
    [InlineData(12, 10, "12/10", 10f, true)]   // the text shows the count as it is; the bar stops at full
    [InlineData(10, 10, "10/10", 10f, true)]
    [InlineData(9, 10, "9/10", 9f, false)]
    [InlineData(0, 10, "0/10", 0f, false)]
    public void A_fragment_bar_fills_to_its_maximum_and_takes_the_full_look_from_there_on(int current, int max, string text, float value, bool full)
    {
        var exp = Slider();
        // The maximum goes in before the count because the look is decided when the count arrives.
        // With 12 of 10 the label reads 12/10, the slider stops at 10 and the full sprite is set.
        exp.ExpMax.Value = max;
        exp.ExpCurrent.Value = current;
        Assert.Equal((text, value, full), (exp.TitleExp!.Text, exp.Slider!.Value, exp.IsFull));
        Assert.Same(full ? _full : _normal, exp.ImgBar!.Sprite);
    }

    [Fact]
    public void A_maximum_before_any_count_shows_minus_one_and_a_new_maximum_alone_leaves_the_look()
    {
        var exp = Slider();
        exp.ExpMax.Value = 10;
        Assert.Equal("-1/10", exp.TitleExp!.Text);
        // 10 of 10 turns the full look on. Raising the maximum to 20 rewrites the label but keeps
        // that look, until the count of 11 is compared with 20 and clears it.
        exp.ExpCurrent.Value = 10;
        exp.ExpMax.Value = 20;
        Assert.Equal("10/20", exp.TitleExp.Text);
        Assert.True(exp.IsFull);   // only a new count decides the look again
        exp.ExpCurrent.Value = 11;
        Assert.False(exp.IsFull);
    }

    [Fact]
    public void Reached_milestone_rows_share_one_light_moved_once_a_frame_and_wrapping_past_the_edge()
    {
        var start = HeroUpgradeCellView.LightOffset;
        // The first argument identifies the frame, and a change of it lets the light move again. A
        // step of 0.1 moves it by 200.
        HeroUpgradeCellView.AdvanceSharedLight(1_000_000, 0.1f);
        HeroUpgradeCellView.AdvanceSharedLight(1_000_000, 0.1f);   // a second row in the same frame moves nothing
        // Passing the edge restarts the light at the negative edge and drops the overshoot, so the
        // expected offset depends on where it started.
        var once = start + 200f > HeroUpgradeCellView.LightEdge ? -HeroUpgradeCellView.LightEdge : start + 200f;
        Assert.Equal(once, HeroUpgradeCellView.LightOffset, 3);
        for (var f = 1; f <= 10; f++) HeroUpgradeCellView.AdvanceSharedLight(1_000_000 + f, 0.1f);
        Assert.InRange(HeroUpgradeCellView.LightOffset, -HeroUpgradeCellView.LightEdge, HeroUpgradeCellView.LightEdge);
    }

    [Fact]
    public void A_hero_of_a_negative_creature_kind_has_no_detail_and_a_hero_without_rows_still_opens_one()
    {
        var mage = new global::TamselScript.Data.HeroData(0, 1004201, 1);
        Assert.True(FormHeroList.HasDetail(mage));
        // The mage's detail depends on this role row. The test changes the loaded row itself, so
        // the old kind is put back in the finally block even when the assertion throws.
        var config = _c.Tables.Proto_RoleConfig!.Get(1003)!;
        var kind = config.CreateType;
        config.CreateType = -1;
        try { Assert.False(FormHeroList.HasDetail(mage)); }
        finally { config.CreateType = kind; }
        // No rows means no negative kind to find, so the detail stays available.
        Assert.True(FormHeroList.HasDetail(new global::TamselScript.Data.HeroData(0, 987654, 1)));
    }

    /// <summary>
    /// The first number is the level last shown, with 0 for a hero not shown yet. From 3 to 5 plays
    /// the effect; from 0 to 3 does not, although the level is higher.
    /// </summary>
    [Theory]
    [InlineData(0, 3, false)]   // the first showing never plays the level-up
    [InlineData(3, 3, false)]
    [InlineData(3, 5, true)]
    [InlineData(5, 3, false)]
    public void The_level_up_plays_only_when_the_hero_rose_since_the_screen_last_showed_it(int shown, int level, bool animate) =>
        Assert.Equal(animate, FormHeroInfo.ShouldAnimate(shown, level));

    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(99, 3)]
    public void The_reached_milestone_is_the_last_at_or_below_the_level(int level, int index)
    {
        // With rows at 1, 5, 10 and 15, level 9 has passed 1 and 5, so the answer is index 1.
        // Level 0 lies below the first row and gives -1.
        var rows = new[] { 1, 5, 10, 15 }.Select(l => new HeroUpgradeCellView.HeroUpgradeCellViewData { Level = l }).ToList();
        Assert.Equal(index, FormHeroInfo.LastReachedIndex(rows, level));
    }

    /// <summary>
    /// The result is the index of the skill to flash: 2,1 against 2,2 differs at index 1, and equal
    /// lists give -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1 }, new[] { 2, 1 }, 0)]
    [InlineData(new[] { 2, 1 }, new[] { 2, 2 }, 1)]
    [InlineData(new[] { 1 }, new[] { 1, 1 }, 1)]     // lists of other lengths flash the second skill
    [InlineData(new[] { 3, 2 }, new[] { 3, 2 }, -1)]
    public void A_skill_that_gained_a_level_is_the_first_that_differs(int[] before, int[] after, int index) =>
        Assert.Equal(index, FormHeroInfo.FirstDifference(before, after));
}

/// <summary>
/// Tests the visibility rule of hub buttons. Unlocks, guide progress, claimed packs and the dog are
/// passed in as functions, so each case sets its answers without any game state.
/// </summary>
public sealed class AutoShowEntryTests
{
    /// <summary>
    /// The columns are the button's feature, the unlocked features, whether the guide is done,
    /// whether the packs are claimed, and the expected result. The pet flag is off here, so the dog
    /// plays no part.
    /// </summary>
    [Theory]
    [InlineData(FeatureSwitch.Invalid, new FeatureSwitch[0], false, false, true)]
    [InlineData(FeatureSwitch.EnableEquipStore, new[] { FeatureSwitch.EnableEquipStore }, false, false, false)]   // the store waits for its guide
    [InlineData(FeatureSwitch.EnableEquipStore, new FeatureSwitch[0], true, false, true)]                         // the guide alone decides
    [InlineData(FeatureSwitch.EnableRanking, new[] { FeatureSwitch.EnableEnchant }, false, false, true)]          // ranking or enchantment
    [InlineData(FeatureSwitch.EnableRanking, new FeatureSwitch[0], false, false, false)]
    [InlineData(FeatureSwitch.EnableWelcomerGift, new[] { FeatureSwitch.EnableWelcomerGift }, false, true, false)] // all packs claimed
    [InlineData(FeatureSwitch.EnableWelcomerGift, new[] { FeatureSwitch.EnableWelcomerGift }, false, false, true)]
    [InlineData(FeatureSwitch.EnableTeamEntry, new[] { FeatureSwitch.EnableTeamEntry }, false, false, true)]
    [InlineData(FeatureSwitch.EnableTeamEntry, new FeatureSwitch[0], false, false, false)]
    public void A_hub_button_shows_by_its_features_rule(FeatureSwitch feature, FeatureSwitch[] unlocked, bool guideDone, bool allClaimed, bool shown) =>
        Assert.Equal(shown, AutoShowEntry.Condition(feature, unlocked.Contains, _ => guideDone, _ => allClaimed, false, static () => true));

    /// <summary>
    /// The pet flag is on in these cases, so both answers must be true: an unlocked feature without
    /// the dog stays hidden, and so does the dog without the feature.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]   // a pet entry also needs the dog
    [InlineData(false, true, false)]
    public void A_pet_entry_needs_its_condition_and_the_dog(bool unlocked, bool dog, bool shown) =>
        Assert.Equal(shown, AutoShowEntry.Condition(FeatureSwitch.EnableDailyTask, _ => unlocked, _ => false, _ => false, true, () => dog));
}
