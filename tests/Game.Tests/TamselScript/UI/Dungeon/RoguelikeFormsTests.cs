/*
 * Opens the roguelike card choice and the run's HUD with no run behind them and checks which
 * buttons are active. Both tests use the _forms field, which xUnit builds anew for each test by
 * creating a new class instance.
 */
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Dungeon;

/// <summary>The roguelike run's two screens from their own templates, opened outside a run.</summary>
public sealed class RoguelikeFormsTests : IDisposable
{
    private readonly ContentForms _forms = new(540, 960);

    public void Dispose() => _forms.Dispose();

    [Fact]
    public void The_rewarded_redraw_stays_hidden_and_without_a_run_draws_nothing()
    {
        var form = (FormDunPlayThreeBuffChoice)_forms.UI.OpenFormByName(nameof(FormDunPlayThreeBuffChoice))!;
        _forms.Step(3);
        Assert.NotNull(form.adButton);
        Assert.False(form.adButton!.SceneObject.ActiveSelf);
        Assert.Same(form.adAnimButton, form.adButton._btn);
        // Without a run a redraw reports false, and a finished ad must neither throw nor deal
        // cards.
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
        // Closing and stepping once more brings errors of the teardown into the test.
        form.Close();
        _forms.Step();
    }
}
