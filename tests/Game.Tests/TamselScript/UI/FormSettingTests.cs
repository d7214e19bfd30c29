/*
 * Covers the settings screen and the language list opened from the same forms host. Most tests go
 * through Open, which puts a fake account in the static FormSetting.Account, opens the form and
 * steps it; clicks and language changes are then checked on the form and in what the account
 * recorded. Since the account is static, those tests put a LocalSettingsAccount back in a finally
 * block. The last tests scroll the recycled language list and check that each row in the viewport
 * has a live view.
 */
using R3;
using TamselFramework;
using Game.Tests.Support;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

public class FormSettingTests
{
    /// <summary>
    /// The account is filled by setUp and installed before the form opens, because the form takes
    /// its starting values from it. The caller owns the returned ContentForms and must dispose it,
    /// and must also put the static account back.
    /// </summary>
    private static (ContentForms, FakeSettingsAccount, FormSetting) Open(Action<FakeSettingsAccount>? setUp = null)
    {
        var c = new ContentForms();
        var account = new FakeSettingsAccount();
        setUp?.Invoke(account);
        FormSetting.Account = account;
        var form = c.UI.OpenFormOfType<FormSetting>()!;
        c.Step(2);
        return (c, account, form);
    }

    [Fact]
    public void Switches_start_from_the_stored_values_and_store_a_change_at_once_saving_when_hidden()
    {
        var (c, account, form) = Open(a => a.Values[SettingKey.VibrationOpen] = 0);
        using var _ = c;
        try
        {
            Assert.True(form.musicToggle!.IsOn);
            Assert.False(form.vibrationToggle!.IsOn);
            // Only the seeded key may be present: setting a switch to its stored value while
            // opening must not be written back as if the player had changed it.
            Assert.DoesNotContain(account.Values, kv => kv.Key != SettingKey.VibrationOpen);   // reading sent no change
            c.Click(ContentForms.Find(form, "Panel/Music/Switch"));
            Assert.Equal(0, account.Values[SettingKey.MusicOpen]);
            // The click changes the stored value at once but does not save; the one save comes
            // when the screen closes.
            Assert.Equal(0, account.Saves);
            c.UI.CloseForm(form);
            c.Step();
            Assert.Equal(1, account.Saves);
        }
        finally { FormSetting.Account = new LocalSettingsAccount(); }
    }

    /// <summary>
    /// Without a login the switches live in the preference file: a folder in its place (or a full disk) when the
    /// screen closes is one clear error, not an exception out of the close, and the change is kept for the next save.
    /// </summary>
    [Fact]
    public void Without_a_login_a_save_the_disk_refuses_at_close_is_logged_and_the_change_kept()
    {
        using var c = new ContentForms();
        FormSetting.Account = new LocalSettingsAccount();
        var form = c.UI.OpenFormOfType<FormSetting>()!;
        c.Step(2);
        var path = Engine.Storage.Prefs.Store.FilePath;
        if (File.Exists(path)) File.Delete(path);
        // A folder at the file's own path makes the save fail. It has to be in place before the
        // form closes, since that is when the save runs.
        Directory.CreateDirectory(Path.Combine(path, "inside"));
        c.Click(ContentForms.Find(form, "Panel/Music/Switch"));

        // The capture covers just the close and its frame, so the single error it finds must come
        // from that save.
        using (var log = new LogCapture())
        {
            c.UI.CloseForm(form);
            c.Step();
            var error = Assert.Single(log.Errors);
            Assert.StartsWith($"The preferences could not be saved to {path}: ", error);
        }

        // With the folder gone, saving again must write the change that failed before. The value
        // is read through a new store, so it comes from the disk and not from memory, and with a
        // default of 1, so that a lost change cannot pass as 0.
        Directory.Delete(path, recursive: true);
        Engine.Storage.Prefs.Save();
        Assert.Equal(0, new Engine.Storage.PreferenceStore(path).GetInt("Setting_" + SettingKey.MusicOpen, 1));
    }

    [Fact]
    public void The_account_shows_its_id_for_an_empty_nick_name_and_the_version()
    {
        var (c, account, form) = Open();
        using var _ = c;
        try
        {
            Assert.Equal("u-4711", form.nickname!.Text);
            // The label follows the account's value without a step; until a name is set, it shows
            // the id.
            account.Nick.Value = "Mira";
            Assert.Equal("Mira", form.nickname.Text);
            Assert.Equal("u-4711", form.titleUid!.Text);
            Assert.Equal("VER:1.2.3.45", form.txtVersion!.Text);
            Assert.False(form.btnDeleteAccount!.SceneObject.ActiveSelf);
            Assert.False(form.btnRestorePurchase!.SceneObject.ActiveSelf);
        }
        finally { FormSetting.Account = new LocalSettingsAccount(); }
    }

    [Theory]
    [InlineData(Language.English, "Music", "Delete account")]
    [InlineData(Language.Chinese, "音乐", "删除账号")]
    [InlineData(Language.Deutsch, "Musik", "Konto löschen")]
    public void The_screen_follows_the_language_but_its_language_button_says_Language_in_every_one(Language lang, string music, string delete)
    {
        var (c, _, form) = Open();
        using var d = c;
        try
        {
            // The language changes while the screen is open, so its labels must be rewritten in
            // place and not only when it next opens.
            GameEntry.SetLanguage(lang);
            c.Step(1);
            Assert.Equal("Language", form.language!.Text);
            Assert.Equal(music, ContentForms.Find(form, "Panel/Music/Name").GetComponent<Engine.UI.Label>()!.Text);
            Assert.Equal(delete, ContentForms.Find(form, "Panel/btnDeleteAccount/Label").GetComponent<Engine.UI.Label>()!.Text);
            // Opened again later, the screen keeps its words and the button still says "Language".
            form.Close();
            c.Step(2);
            var again = c.UI.OpenFormOfType<FormSetting>()!;
            c.Step(1);
            Assert.Equal("Language", again.language!.Text);
            Assert.Equal(music, ContentForms.Find(again, "Panel/Music/Name").GetComponent<Engine.UI.Label>()!.Text);
        }
        finally { FormSetting.Account = new LocalSettingsAccount(); }
    }

    /// <summary>
    /// windowText is the text id of the window expected at the end; 0 stands for none, as after a
    /// refused deletion.
    /// </summary>
    [Theory]
    [InlineData(true, FormSetting.DeleteDoneText)]
    [InlineData(false, 0)]
    public void A_confirmed_account_deletion_leaves_only_the_quit_window_or_shows_the_failure(bool succeeds, int windowText)
    {
        var (c, account, form) = Open(a => a.DeleteSucceeds = succeeds);
        using var _ = c;
        try
        {
            // This button is hidden with the fake account, so the test shows it and steps a frame
            // before invoking its action directly.
            form.btnDeleteAccount!.SceneObject.SetActive(true);
            c.Step();
            form.btnDeleteAccount.ClickAction!.Invoke();
            var question = c.UI.GetForm<FormCommonWindow>(nameof(FormCommonWindow))!;
            c.Step(2);
            Assert.Equal(UIExtension.GetString(FormSetting.DeleteQuestionText), question._title!.Text);
            c.Click(ContentForms.Find(question, "Panel/Buttons/btnConfirm"));
            c.Step(12);
            Assert.Equal(1, account.DeleteRequests);
            // The question and the closing notice use the same form type, so the window is fetched
            // again after the confirmation.
            var window = c.UI.GetForm<FormCommonWindow>(nameof(FormCommonWindow));
            if (windowText == 0)
            {
                Assert.False(window?.IsActive() ?? false);
                return;
            }
            Assert.True(window!.IsActive());
            Assert.Equal(UIExtension.GetString(windowText), window._title!.Text);
            // With no cancel button, confirming is the only choice this window offers.
            Assert.False(ContentForms.Find(window, "Panel/Buttons/btnCancel").SceneObject.ActiveSelf);
        }
        finally { FormSetting.Account = new LocalSettingsAccount(); }
    }

    [Fact]
    public void The_copy_button_copies_the_account_id()
    {
        var (c, account, form) = Open();
        using var _ = c;
        try
        {
            c.Click(ContentForms.Find(form, "Panel/btnCopyUid"));
            c.Step(12);
            Assert.Equal("u-4711", account.Copied);
        }
        finally { FormSetting.Account = new LocalSettingsAccount(); }
    }

    [Fact]
    public void The_language_list_greys_the_current_language_and_choosing_another_switches_it()
    {
        using var c = new ContentForms();
        var form = c.UI.OpenFormOfType<FormLanguage>()!;
        c.Step(3);
        // Only rows with a live view are listed, so this needs the frames stepped above and a list
        // still at its top, where English and Chinese are in view.
        var cells = form._scroller!.ActiveCellViews.Cast<FormLanguageCellView>().ToList();
        Assert.NotEmpty(cells);
        Assert.Single(cells, v => v.IsCurrent);
        Assert.Equal(Language.English, cells.Single(v => v.IsCurrent).Language);
        var chinese = cells.Single(v => v.Language == Language.Chinese);
        chinese.btnConfirm!.ClickAction!.Invoke();
        Assert.Equal(Language.Chinese, GameEntry.CurrLanguage.Value);
        // Fetched again because the choice reloads the list, and the views held before may since
        // show other rows or none.
        cells = form._scroller.ActiveCellViews.Cast<FormLanguageCellView>().ToList();
        Assert.Equal(Language.Chinese, cells.Single(v => v.IsCurrent).Language);
        // The current language's row has no click action, so it cannot be chosen again.
        Assert.Null(cells.Single(v => v.IsCurrent).btnConfirm!.ClickAction);
        // Each visible button must be in the newly chosen language, not just the row that was
        // pressed.
        Assert.All(cells, v => Assert.Equal("选择", v.txtConfirm!.Text));
        Assert.Equal(FormLanguage.LanguageCount, form._scroller.NumberOfCells);

        // Opened again in Thai, the last row, the list shows it without scrolling.
        form.Close();
        GameEntry.SetLanguage(Language.Thai);
        form = c.UI.OpenFormOfType<FormLanguage>()!;
        c.Step(3);
        Assert.Contains(form._scroller!.ActiveCellViews.Cast<FormLanguageCellView>(), v => v.IsCurrent && v.Language == Language.Thai);
    }
    // The list is scrolled to its end, where Thai is, before the choice: the reload must keep every row in view.
    [Theory]
    [InlineData(Language.Thai)]
    [InlineData(Language.Spanish)]
    public void Choosing_a_language_at_the_foot_of_the_list_keeps_every_row_in_view(Language choice)
    {
        using var c = new ContentForms();
        var form = c.UI.OpenFormOfType<FormLanguage>()!;
        c.Step(3);
        var scroller = form._scroller!;
        scroller.ScrollPosition = scroller.ScrollSize;
        c.Step(3);
        // Checked before the choice as well, so that a gap found afterwards can only come from the
        // reload.
        var before = RowsMissing(scroller);
        Assert.Empty(before);
        scroller.ActiveCellViews.Cast<FormLanguageCellView>().Single(v => v.Language == choice).btnConfirm!.ClickAction!.Invoke();
        c.Step(3);
        Assert.Equal(choice, GameEntry.CurrLanguage.Value);
        // The reload must leave the list at its end; a jump to the top would also fill the
        // viewport and pass the row check alone.
        Assert.Equal(scroller.ScrollSize, scroller.ScrollPosition, 2);
        Assert.Empty(RowsMissing(scroller));
    }

    // Rows whose cell lies in the viewport but has no live view.
    private static List<int> RowsMissing(Engine.UI.RecyclingScroller scroller)
    {
        var top = scroller.ScrollPosition;
        var bottom = top + scroller.ScrollRectSize;
        var missing = new List<int>();
        for (var i = 0; i < scroller.NumberOfCells; i++)
        {
            var from = scroller.GetScrollPositionForDataIndex(i, Engine.UI.CellViewPosition.Before);
            var to = scroller.GetScrollPositionForDataIndex(i, Engine.UI.CellViewPosition.After);
            // A row counts as visible if it overlaps the viewport at all; one that only touches an
            // edge does not. With a viewport from 0 to 100, a row from 90 to 140 needs a view and
            // one from 100 to 150 does not.
            if (to > top && from < bottom && scroller.GetCellViewAtDataIndex(i) is null) missing.Add(i);
        }
        return missing;
    }
}
