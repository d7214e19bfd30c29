using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Dungeon;

/// <summary>The boss, node-map, store, overview, portal, ticket and roguelike screens from their own templates.</summary>
public sealed class DungeonModeFormsTests : IDisposable
{
    private readonly ContentForms _forms = new(540, 960);

    public void Dispose() => _forms.Dispose();

    public static TheoryData<string, object?, string> Screens => new()
    {
        { nameof(FormDungeonBossEntrance), null, "Boss challenge" },
        { nameof(FormDungeonType2Entrance), null, "Secret expedition" },
        { nameof(FormDungeonType2BuffChoice), null, "Choose one reward" },
        { nameof(FormDungeonStore), null, "Store" },
        { nameof(FormDungeonGather), null, "All dungeons" },
        { nameof(FormDungeonEntrance_World), 1, "Dungeon portal" },
        { nameof(FormTicketInfos), 15, "Ticket sources" },
        { nameof(FormBossDungeonExit), new Dictionary<int, int> { [7] = 300, [3] = 700 }, "Fight result" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_dungeon_screen_opens_with_its_title_and_closes(string name, object? userData, string title)
    {
        var form = _forms.UI.OpenFormByName(name, userData);
        Assert.NotNull(form);
        _forms.Step(3);
        Assert.True(form!.IsActive());
        Assert.Contains(title, _forms.DrawnTexts);
        form.Close();
        _forms.Step();
        Assert.False(form.IsActive());
    }

    [Fact]
    public void The_damage_screen_lists_the_attackers_highest_first_with_their_shares()
    {
        var form = (FormBossDungeonExit)_forms.UI.OpenFormByName(nameof(FormBossDungeonExit), new Dictionary<int, int> { [7] = 300, [3] = 300, [9] = 400 })!;
        _forms.Step(2);
        Assert.Equal(1000, form.TotalDamage);
        Assert.Equal(["#9   400   40%", "#3   300   30%", "#7   300   30%"], Enumerable.Range(0, form.RowCount).Select(form.RowText));
        var exits = 0;
        form.ExitAction = () => exits++;
        form.Close();
        Assert.Equal(1, exits);
        // Opened without a damage list it closes at once.
        var empty = _forms.UI.OpenFormByName(nameof(FormBossDungeonExit));
        _forms.Step();
        Assert.False(empty!.IsActive());
    }

    [Fact]
    public void The_rewarded_redraw_stays_hidden_and_without_a_run_draws_nothing()
    {
        var form = (FormDunPlayThreeBuffChoice)_forms.UI.OpenFormByName(nameof(FormDunPlayThreeBuffChoice))!;
        _forms.Step(3);
        Assert.NotNull(form.adButton);
        Assert.False(form.adButton!.SceneObject.ActiveSelf);
        Assert.Same(form.adAnimButton, form.adButton._btn);
        Assert.False(form.ViewModel!.Redraw(true));
        form.OnAdFinished(true);
        Assert.Empty(form.ViewModel.Cards);
        form.Close();
        _forms.Step();
    }

    [Fact]
    public void The_hud_hides_its_developer_button_from_the_first_frame()
    {
        var form = (FormDunPlay2MainStates)_forms.UI.OpenFormByName(nameof(FormDunPlay2MainStates))!;
        _forms.Step(3);
        Assert.NotNull(form.btnGMTool);
        Assert.False(form.btnGMTool!.SceneObject.ActiveSelf);
        Assert.True(form.btnExitDungeon!.SceneObject.ActiveSelf);
        form.Close();
        _forms.Step();
    }
}
