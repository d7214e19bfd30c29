/*
 * Plays through the rating prompt by pressing its buttons: a score of four or five leads to the
 * store, a lower one to the players' group. The constructor replaces the static browser, store,
 * network and tip services with fakes that write into the one list _calls, so the order across
 * services can be checked. Dispose puts the settings back and clears the services, as later tests
 * share them.
 */
using System.Text.Json.Nodes;
using Engine.Platform;
using Engine.UI;
using Main;
using TamselScript.AnalyticsModule;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

public sealed class FormEvaluationTests : IDisposable
{
    private const string GroupLink = "https://players.example.org/invite";
    private readonly ContentForms _c = new();
    private readonly List<string> _calls = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the settings from before
    /// they are replaced and Dispose can restore them.
    /// </summary>
    private readonly SdkSettings _settings = SdkSettings.Current;

    public FormEvaluationTests()
    {
        SdkSettings.Current = new SdkSettings { GroupInviteUrl = GroupLink };
        Application.UrlOpener = url => _calls.Add("browser " + url);
        PlatformServices.StorePage = new Store(_calls);
        GameServices.Net = new Net(_calls);
        GameServices.ShowFormattedTips = (id, _) => _calls.Add("tip " + id);
    }

    public void Dispose()
    {
        SdkSettings.Current = _settings;
        PlatformServices.Clear();
        GameServices.Reset();
        _c.Dispose();
    }

    private FormEvaluation Open()
    {
        var form = _c.UI.OpenFormOfType<FormEvaluation>()!;
        _c.Step(2);
        return form;
    }

    private void Press(UIAnimButton button)
    {
        _c.Click((RectTransform)button.Transform);
        _c.Step(12);   // the button's swell, then its action
    }

    private static bool Shown(UIAnimButton? b) => b!.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// The scores on both sides of the boundary, 3 and 4, are included.
    /// </summary>
    public static TheoryData<int, bool> Scores() => new() { { 1, false }, { 2, false }, { 3, false }, { 4, true }, { 5, true } };

    [Theory]
    [MemberData(nameof(Scores))]
    public void The_stars_picked_decide_between_the_players_group_and_the_store(int stars, bool toStore)
    {
        var form = Open();
        Press(form.btnStars[stars - 1]);

        Assert.Equal(stars, form.Score);
        // The icon is on the button's first child and the background on the button itself; picking
        // star n lights the first n of both.
        Assert.All(form.btnStars, (b, i) => Assert.Same(i < stars ? form.spStarIconOn : form.spStarIconOff, b.Transform.GetChild(0).GetComponent<Image>()!.Sprite));
        Assert.All(form.btnStars, (b, i) => Assert.Same(i < stars ? form.spStarBgOn : form.spStarBgOff, b.GetComponent<Image>()!.Sprite));
        // Four or five stars skip the submit button; fewer wait for it.
        Assert.Equal(toStore, form.panelLowScore!.ActiveSelf);
        if (!toStore) Press(form.btnConfirm!);

        Assert.False(form.panelPickScore!.ActiveSelf);
        Assert.False(Shown(form.btnConfirm));
        Assert.Equal(toStore, Shown(form.btnRate));
        Assert.Equal(!toStore, Shown(form.btnDiscord));
        Assert.Equal(UIExtension.GetString(toStore ? form.stringID_Go_Rate : form.stringID_Thanks), form._txtInfo!.Text);

        Press(toStore ? form.btnRate! : form.btnDiscord!);
        if (toStore)
        {
            // Back from the store: the rating command goes out, its answer ends the visit with the tip and closes the prompt.
            _c.Host.SimulateFocus(false);
            // Losing and regaining focus stands for the player's return from the store, which is
            // what sends the rating request.
            _c.Host.SimulateFocus(true);
            _c.Step(3);
            // Compares the whole list in order: store, then request, then tip. A repeated request
            // or an early tip fails it.
            Assert.Equal(new[] { "store " + EvaluationBtn.ApplicationId, "request rate/post {}", "tip " + form.stringID_Rate_End }, _calls);
            Assert.False(form.IsActive());
        }
        else
        {
            Assert.Equal(new[] { "browser " + GroupLink }, _calls);
            // Unlike the store path, opening the group link leaves the prompt on screen.
            Assert.True(form.IsActive());
        }
    }

    [Fact]
    public void Submitting_without_a_star_asks_for_one_and_stays_on_the_stars()
    {
        var form = Open();
        Press(form.btnConfirm!);

        _c.Step();
        Assert.Contains(UIExtension.GetString(form.stringID_ScoreFirst), _c.DrawnTexts);
        Assert.True(form.panelPickScore!.ActiveSelf);
        Assert.False(form.panelLowScore!.ActiveSelf);
        Assert.True(Shown(form.btnConfirm));
    }

    [Fact]
    public void The_close_button_shows_after_two_seconds_of_game_time_on_every_opening()
    {
        var form = Open();   // 2 frames of 1/60 s in
        // 2 + 115 frames are 1.95 s, just short of the limit; five more make 122 frames, or 2.03
        // s.
        _c.Step(115);
        Assert.False(Shown(form.btnClose));
        _c.Step(5);
        Assert.True(Shown(form.btnClose));

        Press(form.btnStars[4]);
        Press(form.btnClose!);
        Assert.False(form.IsActive());

        // Opened again: no star lit, the star panel back, the close button hidden for another 2 s.
        Assert.Same(form, Open());
        // The same form instance comes back, so opening must clear what the five-star visit left
        // behind.
        Assert.Equal(0, form.Score);
        Assert.True(form.panelPickScore!.ActiveSelf);
        Assert.False(form.panelLowScore!.ActiveSelf);
        Assert.All(form.btnStars, b => Assert.Same(form.spStarBgOff, b.GetComponent<Image>()!.Sprite));
        Assert.False(Shown(form.btnClose));
        // Opening has run 2 frames, so this makes 62 and the next step 122. A timer carried over
        // from the first visit would show the button too soon.
        _c.Step(60);
        Assert.False(Shown(form.btnClose));
        _c.Step(60);
        Assert.True(Shown(form.btnClose));
    }

    [Fact]
    public void Without_a_group_link_in_the_settings_the_group_button_opens_nothing()
    {
        // Replaces the constructor's settings with ones that have no link. Pressing the button
        // must then log the name of the missing setting and call no service.
        SdkSettings.Current = new SdkSettings();
        using var log = new Game.Tests.Support.LogCapture();
        var form = Open();
        Press(form.btnStars[0]);
        Press(form.btnConfirm!);
        Press(form.btnDiscord!);

        Assert.Empty(_calls);
        Assert.Contains(log.Lines, l => l.Contains("groupInviteUrl", StringComparison.Ordinal));
    }

    private sealed class Store(List<string> calls) : IStorePage
    {
        public void OpenStorePage(string applicationId, string storePackage) => calls.Add("store " + applicationId);
    }

    private sealed class Net(List<string> calls) : INetRequests
    {
        public void Request(string command, JsonObject body, SyncDataAction onSuccess, SyncDataAction onFailure, int retryPolicy)
        {
            calls.Add($"request {command} {body.ToJsonString()}");
            // Answers before Request returns, so the tip and the closing follow without a real
            // wait.
            onSuccess(command, body, new JsonObject { ["result"] = 4101 });
        }
    }
}
