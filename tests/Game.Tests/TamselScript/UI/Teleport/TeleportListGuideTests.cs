using Engine.UI;
using Game.Tests.TamselFramework.Managers.Guide;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Teleport;

/// <summary>The teleport list's own guide on the shipped list: it starts when the list opens, once.</summary>
public sealed class TeleportListGuideTests : IDisposable
{
    private readonly ContentForms _c = new();
    private readonly FakeGuideRecords _records = new();
    private readonly FormHollowOverlay _overlay;
    private readonly GuideManager _guide;
    private readonly List<int> _teleported = new();

    public TeleportListGuideTests()
    {
        GuideManager? guide = null;
        // As in the game: a target lost for good ends the guide.
        _overlay = new FormHollowOverlay(() => _c.UI, () => guide?.StopGuide());
        _guide = guide = TestGuides.Create(_records, _overlay);
        FormTeleport.Guide.Install(_guide);
        GuideManager.Instance = _guide;
        FormTeleportCellView.CurrentBuildingId = static () => 0;
    }

    public void Dispose()
    {
        GuideManager.Instance = null;
        FormTeleportCellView.CurrentBuildingId = static () => global::TamselScript.WorldModule.WorldManager.Current?.LastInteractBuildingId ?? 0;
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

    [Fact]
    public void Standing_at_the_first_waystone_the_guide_points_at_the_next_one_it_can_travel_to()
    {
        FormTeleportCellView.CurrentBuildingId = static () => 5;
        var form = Open();
        _c.Step(2);
        Assert.True(_guide.IsGuideRunning);
        Assert.Equal(1, form.GuideScrollIndex);
        var second = form.RowButton(1)!;
        Assert.Same(second.Transform, _overlay.Form!.Target);
        _c.Click((RectTransform)second.Transform);
        _c.Step(40);
        Assert.False(_guide.IsGuideRunning);
        Assert.Single(_teleported);
        Assert.NotEqual(5, _teleported[0]);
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
