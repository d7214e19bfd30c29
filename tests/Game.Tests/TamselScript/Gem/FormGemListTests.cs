/*
 * Drives FormGemList over gems placed straight into the GemService singleton, covering its sort
 * order, its filtered grid and its guard against a second merge. The constructor resets the
 * singleton and installs a silent hub before each test, and Dispose undoes both, because
 * GemService and EquipNet are shared static state. Tests must hold their gems before opening the
 * form, then step the UI so that the grid is filled.
 */
using TamselScript.ServerModule;
using Game.Tests.TamselScript.UI;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.Gem;

namespace Game.Tests.TamselScript.Gems;

/// <summary>The gem screen of the authored template over gems held in memory (no server answers here).</summary>
public sealed class FormGemListTests : IDisposable
{
    private readonly ContentForms _ui = new();

    public FormGemListTests()
    {
        GemService.ResetInstance();
        // A hub whose requests stay unanswered: nothing pumps its network in these tests.
        EquipNet.Hub = new NetDataManager(HttpNetworkSystem.Create(new HttpNetworkOptions()), () => "http://127.0.0.1:9");
    }

    public void Dispose()
    {
        EquipNet.Reset();
        GemService.ResetInstance();
        _ui.Dispose();
    }

    private static GemData Hold(int uid, int configId, bool seen)
    {
        // Bypasses the grant path, so no create command is sent. The gem must be in both the bag
        // and the unequipped map, as the service keeps them separately.
        var gem = GemService.Instance.Bag.GetOrCreate(uid, configId);
        gem.Seen.Value = seen;
        GemService.Instance.UnequippedGems[uid] = gem;
        return gem;
    }

    [Theory]
    // 50012 is quality 2 level 2, 50011 and 50021 quality 1 level 1.
    [InlineData(50012, true, 50011, true, true, -1)]
    [InlineData(50012, true, 50011, true, false, 1)]
    [InlineData(50011, true, 50021, true, true, 1)]
    [InlineData(50011, true, 50021, true, false, -1)]
    // Equal gems: the unseen one first in both directions.
    [InlineData(50011, false, 50011, true, true, -1)]
    [InlineData(50011, false, 50011, true, false, -1)]
    public void Gems_sort_by_quality_level_and_config_then_unseen_first(int a, bool seenA, int b, bool seenB, bool descending, int sign)
    {
        var x = Hold(1, a, seenA);
        var y = Hold(2, b, seenB);
        // Only the sign counts. Descending puts 50012 before 50011 (-1) and ascending reverses it,
        // but the unseen rule is not reversed.
        Assert.Equal(sign, Math.Sign(FormGemList.CompareGems(x, y, descending)));
    }

    [Fact]
    public void The_grid_lists_the_unequipped_gems_by_the_filter_five_to_a_row()
    {
        for (var uid = 1; uid <= 11; uid++) Hold(uid, uid <= 9 ? 50011 : 50031, true);
        var form = _ui.UI.OpenFormOfType<FormGemList>()!;
        _ui.Step(3);
        // A cell is a whole row: 11 gems at five a row need 5 + 5 + 1, so three cells.
        Assert.Equal(3, form.otherGemView!.NumberOfCells);

        form._filterHeros!.IsOn = true;
        Assert.Equal([50031, 50031], form.Shown.Select(g => g.ConfigId));
        Assert.Equal(1, form.otherGemView.NumberOfCells);
    }

    [Fact]
    public void A_merge_runs_once_however_often_the_button_is_tapped()
    {
        foreach (var uid in new[] { 1, 2, 3 }) Hold(uid, 50011, true);
        var form = _ui.UI.OpenFormOfType<FormGemList>()!;
        _ui.Step(3);

        // Three equal gems are held, yet the cleared flag alone must stop the merge before it
        // starts.
        GemService.Instance.CanMerge = false;
        Assert.False(form.MergeGem());
        Assert.False(GemService.Instance.IsMerging);

        GemService.Instance.RefreshMergeFlag();
        Assert.True(form.MergeGem());
        Assert.True(form.Merging);
        Assert.False(form.MergeGem());
        // With no reply coming, the merge stays in progress, which is what makes the second tap
        // fail.
        Assert.True(GemService.Instance.IsMerging);
    }
}
