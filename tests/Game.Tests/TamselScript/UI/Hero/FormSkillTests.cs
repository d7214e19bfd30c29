/*
 * Checks how a skill row words its level parameters, through the static Describe, and which rows
 * an opened skill form marks as unlocked for a given hero.
 */
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Hero;

/// <summary>The skill list's rows: the description of a level's parameters and the levels reached.</summary>
public sealed class FormSkillTests : IDisposable
{
    private readonly ContentForms _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Only_text_parameters_describe_a_level_and_every_pair_after_the_first_adds_a_separator()
    {
        var a = UIExtension.GetString(21125);
        var b = UIExtension.GetString(21126);
        // Only the value of a type 11 pair is looked up as text. The (5, 3) pair between two texts
        // adds no words but still its comma, hence two in a row; with no text pair at all the
        // result is empty, without commas.
        Assert.Equal(a + ",," + b, FormSkillCellView.Describe([(11, 21125), (5, 3), (11, 21126)]));
        Assert.Equal("", FormSkillCellView.Describe([(1, 150)]));
        Assert.Equal("", FormSkillCellView.Describe([(1, 150), (2, 4)]));
    }

    [Fact]
    public void The_list_unlocks_the_levels_the_hero_has_reached()
    {
        var form = _ui.UI.OpenFormOfType<FormSkill>()!;
        _ui.Step(2);
        // The mage at level 2 has skill 1 at level 2 of its three levels.
        form.ShowSkill(new global::TamselScript.Data.HeroData(1, 1004201, 2), 1);
        _ui.Step(2);
        Assert.Equal(2, form.ViewModel.SkillLevel);
        // Sorting by level makes rows[1] the level 2 row whatever order the scroller holds its
        // cells in.
        var rows = form._scroller!.ActiveCellViews.OfType<FormSkillCellView>().OrderBy(r => r.Data!.Level).ToList();
        Assert.Equal([true, true, false], rows.Select(r => r.Data!.Unlocked));
        Assert.Equal("Lv.2", rows[1].titleLevel!.Text);
        Assert.Equal(UIExtension.GetString(21129), rows[1].Desc!.Text);
    }
}
