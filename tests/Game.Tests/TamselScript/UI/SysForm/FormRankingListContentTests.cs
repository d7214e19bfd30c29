/*
 * Opens the real rankings form and hands made-up entries straight to its model in place of a
 * server reply. Each test applies the data, calls RefreshView and then steps the host before it
 * reads the labels and rows. Rank indexes count from 0, while the texts shown count from 1.
 */
using Engine.UI;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.SysForm;

/// <summary>The rankings form from its authored template: the podium, the list rows and the fixed own row.</summary>
public class FormRankingListContentTests
{
    /// <summary>
    /// Scores fall by one from 900, so entry i has 900 - i. An ownAt of -1 matches no entry, and
    /// the player is then not in the list.
    /// </summary>
    private static List<RankingData> Entries(int count, int ownAt, string ownUid) =>
        Enumerable.Range(0, count).Select(i => new RankingData { Uid = i == ownAt ? ownUid : "p" + i, Nick = "N" + i, Score = 900 - i, RankIndex = i }).ToList();

    [Fact]
    public void Two_entries_fill_two_podium_places_and_leave_the_third_empty()
    {
        using var c = new ContentForms();
        var form = c.UI.OpenFormOfType<FormRankingList>()!;
        c.Step(3);
        // Without a login the first fetch fails: an empty ranking with the tips shown.
        Assert.True(form.emptyDataTips!.ActiveSelf);

        form.Model.Apply(Entries(2, -1, ""), null);
        form.RefreshView();
        c.Step();
        Assert.Equal(["N0", "N1", ""], form.txtNickTop3.Select(l => l.Text));
        Assert.Equal(["900", "899", ""], form.txtScoreTop3.Select(l => l.Text));
        Assert.Equal([true, true, false], form.imgIconTop3.Select(i => i.SceneObject.ActiveSelf));
        Assert.False(form.emptyDataTips.ActiveSelf);
        Assert.Equal(0, form.CellCount(form.rankingScroller!));
    }

    [Fact]
    public void The_player_at_rank_six_is_listed_with_the_players_row_and_shown_in_the_own_row()
    {
        using var c = new ContentForms();
        var form = c.UI.OpenFormOfType<FormRankingList>()!;
        c.Step(3);
        var me = form.Model.AccountId;
        form.Model.Apply(Entries(8, 5, me), new RankingData { RankIndex = 5, Score = 895 });
        form.RefreshView();
        c.Step(2);

        // The first three entries stand on the podium, so cells 0 to 3 hold entries 3 to 6. The
        // player's entry 5 is therefore the third cell and reads rank 6.
        var rows = Enumerable.Range(0, 4).Select(i => (FormRankingCellView)form.rankingScroller!.GetCellViewAtDataIndex(i)!).ToList();
        Assert.Equal(["4", "5", "6", "7"], rows.Select(r => r.txtRank!.Text));
        Assert.Equal(["other", "other", "self", "other"], rows.Select(r => r.CellIdentifier));
        // The own row is filled from the second argument of Apply, not from the list.
        Assert.Equal(("6", "895"), (form.selfRow!.txtRank!.Text, form.selfRow.txtScore!.Text));
    }
}
