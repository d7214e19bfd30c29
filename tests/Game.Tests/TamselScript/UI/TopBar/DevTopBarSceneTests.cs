using Game.Tests.Support;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>
/// The developer top-bar scene as the window runs it, headless, against the real server: the game starts,
/// signs in, loads the bag and opens the top bar; the developer keys grant coins and Experience; the counts
/// are back in the next run.
/// </summary>
public sealed class DevTopBarSceneTests : IAsyncLifetime
{
    private readonly DevSceneRun _run = new("TopBarTopBarTopBarTopBarTopBar12", "topbar");

    public Task InitializeAsync() => _run.StartServerAsync();

    public async Task DisposeAsync() => await _run.DisposeAsync();

    private TopBarPanel Boot()
    {
        _run.Boot("DevTopBar.scene.json");
        FormTopBar? bar = null;
        _run.RunUntil(() => GameEntry.Procedure?.CurrProcedureState == ProcedureState.Game);
        _run.RunUntil(() => (bar = GameEntry.UI?.GetForm<FormTopBar>(nameof(FormTopBar))) is not null && GameEntry.UI!.IsFormOpen(bar.FormId));
        _run.Host!.Step(2);
        return bar!.Panel!;
    }

    private void Tap(Engine.Input.Key key) => _run.Tap(key);

    [Fact]
    public void The_keys_grant_coins_and_experience_the_level_up_form_opens_and_the_counts_are_back_after_a_restart()
    {
        using var log = new LogCapture();
        var bar = Boot();
        Assert.Equal(("1", "0", "0", "0.0%"), (bar._txtLevel!.Text, bar._txtCoin!.Text, bar._txtDiamond!.Text, bar._txtExpPercent!.Text));

        Tap(Engine.Input.Key.G);
        Tap(Engine.Input.Key.D);
        foreach (var _ in Enumerable.Range(0, 3)) Tap(Engine.Input.Key.E);

        Assert.Equal(("3", "1000", "10", "25.0%"), (bar._txtLevel.Text, bar._txtCoin.Text, bar._txtDiamond.Text, bar._txtExpPercent.Text));
        var levelUp = GameEntry.UI!.GetForm<FormLvUp>(nameof(FormLvUp))!;
        Assert.True(GameEntry.UI.IsFormOpen(levelUp.FormId));
        Assert.Equal("Level 3 reached!", levelUp.txtLevel!.Text);

        // Quit before the bag's 3 seconds are up: the changes still reach the server.
        bar = Boot();
        Assert.Equal(("3", "1000", "10", "25.0%"), (bar._txtLevel!.Text, bar._txtCoin!.Text, bar._txtDiamond!.Text, bar._txtExpPercent!.Text));
        Assert.DoesNotContain(log.Errors, e => e.Contains("tamselLog"));
    }
}
