/*
 * Drives the settings form through a whole booted game and checks what the server kept. Boot
 * starts the scene and hands back the open form; Press and Rename act on its controls and run
 * frames until the outcome can be read. A second Boot inside a test plays the restart, so the form
 * and FormSetting.Account are taken again after it.
 */
using Game.Tests.Support;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

/// <summary>
/// The developer settings scene as the window runs it, headless, against the real server: the avatar and the nick
/// name change the profile on the server and are back after a restart; a paid rename the server refuses costs
/// nothing; the account deletion removes the account.
/// </summary>
public sealed class DevSettingSceneTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance per test, so each test has its own run, while two boots within
    /// one test share it and so can find the same profile.
    /// </summary>
    private readonly DevSceneRun _run = new("SettingSettingSettingSettingSet1", "setting");

    public Task InitializeAsync() => _run.StartServerAsync();

    public async Task DisposeAsync() => await _run.DisposeAsync();

    /// <summary>
    /// Waits for the game procedure first, then for the form to be open. The second condition
    /// stores the form as it polls, and its null-conditional calls let polling begin before the UI
    /// exists.
    /// </summary>
    private FormSetting Boot()
    {
        _run.Boot("DevSetting.scene.json");
        FormSetting? form = null;
        _run.RunUntil(() => GameEntry.Procedure?.CurrProcedureState == ProcedureState.Game);
        _run.RunUntil(() => (form = GameEntry.UI?.GetForm<FormSetting>(nameof(FormSetting))) is not null && GameEntry.UI!.IsFormOpen(form.FormId));
        _run.Host!.Step(3);
        return form!;
    }

    /// <summary>
    /// Calls the click handler directly, with no pointer input, then runs twelve frames. Whatever
    /// depends on a server answer still needs its own RunUntil afterwards.
    /// </summary>
    private void Press(UIAnimButton? button)
    {
        button!.OnButtonClick();
        _run.Host!.Step(12);
    }

    private static int Diamonds => GameEntry.Item!.GetItemCount(PanelRename.CostItemId);

    /// <summary>
    /// Returns the panel so the caller can read the outcome: an inactive panel means the name was
    /// accepted, an active one that it was refused.
    /// </summary>
    private PanelRename Rename(FormSetting form, string name)
    {
        Press(form.btnRename);
        var panel = form.panelRename!.GetComponent<PanelRename>()!;
        panel.txtInput!.Text = name;
        Press(panel.btnSave);
        _run.RunUntil(() => !panel.IsSaving);
        _run.Host!.Step(2);
        return panel;
    }

    [Fact]
    public void Avatar_and_name_are_kept_on_the_server_and_a_refused_paid_rename_costs_nothing()
    {
        // Opened before the first boot, so the error checks at the end cover both boots.
        using var log = new LogCapture();
        var form = Boot();
        var account = FormSetting.Account;
        var uid = account.AccountId;
        Assert.Equal(uid, form.nickname!.Text);

        Press(form.btnReframe);
        var grid = form.panelReframe!.GetComponent<PanelReframe>()!;
        // The row query below reads only active cell views, so at least one row must exist first.
        _run.RunUntil(() => grid.scroller!.ActiveCellViews.OfType<HeadPortraitRow>().Any());
        var mage = grid.scroller!.ActiveCellViews.OfType<HeadPortraitRow>()
            .SelectMany(r => r.parent!.Children.Select(c => c.SceneObject.GetComponent<HeadPortrait>()!)).Single(p => p.IconId == 2006);
        Assert.True(mage.Portrait!.Owned);
        Press(mage.btn);
        _run.RunUntil(() => account.Avatar.CurrentValue == 2006);
        Press(grid.btnClose);

        Assert.False(Rename(form, "Mira").SceneObject.ActiveSelf);
        Assert.Equal("Mira", form.nickname.Text);

        // Two taps bring the count to 20; the refused name leaves 20 and the accepted "Kai" takes
        // it to 0, so a paid rename costs 20 here.
        _run.Tap(Engine.Input.Key.D);
        _run.Tap(Engine.Input.Key.D);
        Assert.Equal(20, Diamonds);
        // A control character passes the panel's ASCII check, not the server's: refused, and the diamonds stay.
        Assert.True(Rename(form, "Mi\tra").SceneObject.ActiveSelf);
        Assert.Equal(20, Diamonds);
        Assert.Equal("Mira", form.nickname.Text);
        Assert.False(Rename(form, "Kai").SceneObject.ActiveSelf);
        Assert.Equal(0, Diamonds);

        form = Boot();
        Assert.Equal(uid, FormSetting.Account.AccountId);
        Assert.Equal("Kai", form.nickname!.Text);
        Assert.Equal(2006, FormSetting.Account.Avatar.CurrentValue);
        Assert.Equal(0, Diamonds);
        // The refusal is reported; the grey look of locked portraits comes from code while the content has no material.
        var network = Assert.Single(log.Errors, e => e.Contains("tamselLog==NetWork", StringComparison.Ordinal));
        Assert.Contains("errorCode=4130", network, StringComparison.Ordinal);
        Assert.DoesNotContain(log.Errors, e => e.Contains("tamselLog", StringComparison.Ordinal)
            && !e.Contains("tamselLog==NetWork", StringComparison.Ordinal) && !e.Contains(UIExtension.GrayMaterialName, StringComparison.Ordinal));
    }

    [Fact]
    public void A_confirmed_deletion_removes_the_account_and_leaves_only_the_quit_window()
    {
        var form = Boot();
        var uid = FormSetting.Account.AccountId;
        // A new account shows its id as the nickname, so a custom name here makes the final
        // nickname check tell the accounts apart.
        Rename(form, "Gone");

        form.btnDeleteAccount!.SceneObject.SetActive(true);
        Press(form.btnDeleteAccount);
        var window = GameEntry.UI!.GetForm<FormCommonWindow>(nameof(FormCommonWindow))!;
        Press(window._dialogConfirm);
        // The same window object is reused for the result, so the wait is for its title to change,
        // not for another form.
        _run.RunUntil(() => window.IsActive() && window._title!.Text == UIExtension.GetString(FormSetting.DeleteDoneText));
        Assert.False(window._dialogCancel!.SceneObject.ActiveSelf);

        form = Boot();
        Assert.NotEqual(uid, FormSetting.Account.AccountId);
        Assert.Equal(FormSetting.Account.AccountId, form.nickname!.Text);
    }
}
