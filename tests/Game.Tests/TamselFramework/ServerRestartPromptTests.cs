/*
 * Checks what the player sees when GameEntry asks for a restart, needs the full game data or waits
 * on a slow reply. Each test builds a ContentForms, calls the GameEntry method directly, then
 * looks up the opened form by its type name and reads its state or text. The store page service,
 * the login singleton and the preference key are static, so the tests that use them set and reset
 * them themselves.
 */
using Engine.Platform;
using Engine.Storage;
using Game.Tests.TamselScript.UI;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;

namespace Game.Tests.TamselFramework;

public sealed class ServerRestartPromptTests
{
    private sealed class RecordingStorePage(List<string> events) : IStorePage
    {
        /// <summary>
        /// The quit flag is read at the moment of the call, so the recorded text also proves the
        /// order: a page opened after the quit gives "store after quit" and fails the comparison.
        /// </summary>
        public void OpenStorePage(string applicationId, string storePackage) =>
            events.Add(Application.QuitRequested ? "store after quit" : "store " + storePackage);
    }

    [Theory]
    [InlineData(4006, true)]
    [InlineData(4031, false)]
    [InlineData(6002, false)]
    public void A_fatal_code_quits_on_confirmation_and_4006_opens_the_store_page_first(int code, bool store)
    {
        using var c = new ContentForms();
        var events = new List<string>();
        PlatformServices.StorePage = new RecordingStorePage(events);
        try
        {
            GameEntry.RestartApp(code);
            var form = c.UI.GetForm<FormChoosenTips_Network>(nameof(FormChoosenTips_Network))!;
            Assert.True(form.IsActive());
            // Steps without a click show that the open dialog alone does not quit.
            c.Step(2);
            Assert.False(Application.QuitRequested);
            c.Click(ContentForms.Find(form, "Panel/Middle"));
            Assert.True(Application.QuitRequested);
            // Compares the whole list, so 4006 must open the page exactly once, while 4031 and
            // 6002 must leave it empty.
            Assert.Equal(store ? ["store com.android.vending"] : [], events);
        }
        finally { PlatformServices.StorePage = null; }
    }

    [Fact]
    public void A_need_for_the_full_game_data_is_kept_for_the_next_login_and_ends_through_the_restart_dialog()
    {
        using var c = new ContentForms();
        LoginService.ResetInstance();
        // With the key gone, the 1 read below can only come from the call.
        Prefs.DeleteKey(LoginService.NeedFullGameDataKey);
        GameEntry.OnNeedFullGameData(null);
        Assert.Equal(1, Prefs.GetInt(LoginService.NeedFullGameDataKey, 0));
        var form = c.UI.GetForm<FormChoosenTips_Network>(nameof(FormChoosenTips_Network))!;
        Assert.Equal(UIExtension.GetString(30118), form.TxtShownTips!.Text);
        LoginService.ResetInstance();
    }

    [Fact]
    public void A_slow_reply_shows_the_waiting_tip()
    {
        using var c = new ContentForms();
        GameEntry.ShowNetworkWaitTips();
        c.Step(2);
        var tips = c.UI.GetForm<FormTips>(nameof(FormTips))!;
        Assert.Equal(UIExtension.GetString(ServerRestartPrompt.NetworkWaitTipText), tips.LastText);
    }
}
