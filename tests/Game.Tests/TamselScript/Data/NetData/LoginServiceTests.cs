/*
 * Drives LoginService against the local test server and checks which account is sent, how often,
 * and what is left in the headers, preferences and logs. A login starts with LogIn, AutoLogin or
 * Login and moves only while frames run: Frame steps the engine and then the HTTP layer, and Pump
 * repeats that until a condition holds. ScriptedSignIn plays the game-services side from a queue
 * of answers, and LoginsOf counts the logins that reached the server for one account.
 */
using System.Text.Json.Nodes;
using Engine.Storage;
using Main;
using TamselScript.Data;

namespace Game.Tests.TamselScript.Data.NetData;

/// <summary>
/// The collection shares one server between its tests and runs them one after another. Recorded
/// calls therefore pile up across tests, which is why logins are counted by account and not in
/// total.
/// </summary>
[Collection(LoginServerCollection.Name)]
public sealed class LoginServiceTests(LoginServerFixture fixture) : NetDataTestBase(fixture)
{
    /// <summary>A game-services sign-in that answers what the test queues (or nothing, to time out).</summary>
    private sealed class ScriptedSignIn : IGameServicesSignIn
    {
        /// <summary>
        /// Answers are taken in order. A null entry means no answer comes, and an empty queue
        /// answers Failed.
        /// </summary>
        public readonly Queue<SignInStatus?> Statuses = new();
        /// <summary>
        /// Unique for each instance, so LoginsOf can count the logins made with this code even
        /// though the server is shared.
        /// </summary>
        public string? Code = "code-" + Guid.NewGuid().ToString("N");
        public int Authentications;
        /// <summary>
        /// Keeps the callback of an unanswered call so that a test can answer after the timeout.
        /// </summary>
        public Action<SignInStatus>? Held;

        public void Authenticate(Action<SignInStatus> onResult)
        {
            Authentications++;
            var status = Statuses.Count > 0 ? Statuses.Dequeue() : SignInStatus.Failed;
            // The other answers come a frame later, so a caller never gets its result while still
            // inside Authenticate.
            if (status is null) Held = onResult; // never answers (until the test answers late)
            else global::TamselScript.Data.MainThread.NextFrame(() => onResult(status.Value));
        }

        public void RequestServerSideAccess(bool forceRefresh, Action<string?> onCode) =>
            global::TamselScript.Data.MainThread.NextFrame(() => onCode(Code));
    }

    /// <summary>
    /// The fixture stores header names in lower case, hence logintoken here and loginToken in the
    /// client's own headers.
    /// </summary>
    private int LoginsOf(string account) => Fixture.Calls("login").Count(c => c.Headers.GetValueOrDefault("logintoken") == account);

    [Fact]
    public void The_first_start_signs_in_with_the_device_and_sets_the_login_headers()
    {
        var device = Hub.Login.DeviceId();
        var data = LogIn();

        var login = Hub.Login;
        Assert.True(login.IsLogin.CurrentValue);
        Assert.Equal(LoginType.Device, login.LoginType);
        Assert.Equal(data["uid"]!.GetValue<string>(), login.AccountId);
        // Device is stored as 1, the same number the loginType header carries below.
        Assert.Equal(1, Prefs.GetInt(LoginService.loginTypeKey));
        var headers = Net.CommonHeaders;
        Assert.Equal("1", headers["loginType"]);
        Assert.Equal("1.4.2", headers["appVersion"]);
        Assert.Equal("142", headers["versionCode"]);
        Assert.Equal("1", headers["platform"]);
        Assert.Equal(login.AccountId, headers["uid"]);
        Assert.Equal(login.Token, headers["token"]);
        // The device account goes with the login request only.
        Assert.False(headers.ContainsKey("loginToken"));
        Assert.Equal(1, LoginsOf(device));
        Send("test/answer", new JsonObject());
        Assert.False(Fixture.Calls("test/answer").Last().Headers.ContainsKey("logintoken"));
    }

    [Fact]
    public void The_server_test_form_prints_the_result_of_the_games_login()
    {
        // LoginSystem is a singleton that outlives the test, so its callback is put back in the
        // finally block even when an assertion fails.
        var kept = global::TamselScript.AnalyticsModule.LoginSystem.Instance.LoginResultCallback;
        try
        {
            var form = new Engine.Objects.SceneObject("FormServerTest").AddComponent<global::TamselScript.UI.FormServerTest>();
            form._textResultPrint = new Engine.Objects.SceneObject("Result").AddComponent<Engine.UI.Label>();
            form.OnFirstFrame();
            LogIn();
            Assert.Equal("LoginAPI result->msg:login accepted code:0", form._textResultPrint.Text);
        }
        finally { global::TamselScript.AnalyticsModule.LoginSystem.Instance.LoginResultCallback = kept; }
    }

    [Fact]
    public void A_second_start_of_the_same_device_gets_the_same_account_with_a_new_token()
    {
        LogIn();
        // Taken before Hub is replaced, because the new hub has a login service of its own.
        var (uid, token) = (Hub.Login.AccountId, Hub.Login.Token);

        Hub = NewHub(Fixture.BaseUrl);
        LogIn();

        Assert.Equal(uid, Hub.Login.AccountId);
        Assert.NotEqual(token, Hub.Login.Token);
        // A command that succeeds shows that the server accepts the new token.
        Assert.True(Send("test/answer", new JsonObject()).Ok);
    }

    /// <summary>
    /// The rows leave out 2, the number stored for Google, which has its own test because it
    /// retries instead of falling back.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(99)]
    public void A_failed_game_services_sign_in_falls_back_to_one_device_login_unless_the_player_last_used_game_services(int storedType)
    {
        Prefs.SetInt(LoginService.loginTypeKey, storedType);
        var signIn = new ScriptedSignIn();
        signIn.Statuses.Enqueue(SignInStatus.Failed);
        signIn.Statuses.Enqueue(SignInStatus.Canceled); // the interactive one
        Hub.Login.SignIn = () => signIn;

        LogIn();

        // One attempt asks twice, first silently and then interactively. Both fail here, and
        // exactly one device login follows.
        Assert.Equal(2, signIn.Authentications);
        Assert.Equal(LoginType.Device, Hub.Login.LoginType);
        Assert.Equal(1, LoginsOf(Hub.Login.DeviceId()));
        Assert.Contains("Authentication failed.", Log.Lines);
        Assert.Contains("ManuallyAuthenticate failed.", Log.Lines);
        Assert.Contains("fail device login, try device.", Log.Lines);
    }

    [Fact]
    public void A_player_who_last_used_game_services_is_signed_in_again_through_them_with_growing_pauses()
    {
        Prefs.SetInt(LoginService.loginTypeKey, (int)LoginType.Google);
        var signIn = new ScriptedSignIn();
        // An attempt uses up two answers when it fails, so four failures make two failed attempts,
        // and the fifth answer lets the third attempt succeed at once.
        foreach (var s in new SignInStatus?[] { SignInStatus.Failed, SignInStatus.Failed, SignInStatus.Failed, SignInStatus.Failed, SignInStatus.Success })
            signIn.Statuses.Enqueue(s);
        Hub.Login.SignIn = () => signIn;
        var failures = 0;
        var loggedIn = false;

        Hub.Login.AutoLogin(false, (_, _, _) => loggedIn = true, (_, _, _) => failures++);
        // The second attempt waits 1 s, so it has not started after half a second.
        for (var i = 0; i < 20; i++) Frame(); // 20 frames of 1/60 s
        // Both calls belong to the first attempt.
        Assert.Equal(2, signIn.Authentications);
        Pump(() => loggedIn);

        // The failure callback runs once for each failed attempt, not once for each
        // authentication: four failed answers give 2.
        Assert.Equal(2, failures);
        Assert.Equal(LoginType.Google, Hub.Login.LoginType);
        Assert.Equal(0, LoginsOf(Hub.Login.DeviceId()));
        // The account sent to the server is the code from RequestServerSideAccess, and the device
        // account is not used at all.
        Assert.Equal(1, LoginsOf(signIn.Code!));
        Assert.Equal(2, Prefs.GetInt(LoginService.loginTypeKey));
    }

    [Fact]
    public void Without_game_services_on_this_platform_a_game_services_player_gets_the_device_login()
    {
        // SignIn is left as it is, so the stored Google type meets a platform without game
        // services and must not retry forever.
        Prefs.SetInt(LoginService.loginTypeKey, (int)LoginType.Google);
        LogIn();
        Assert.Equal(LoginType.Device, Hub.Login.LoginType);
        Assert.Contains("Game-services sign-in is not available here.", Log.Lines);
    }

    [Fact]
    public void A_sign_in_that_answers_unavailable_sends_the_device_login_in_the_frame_of_its_answer()
    {
        var signIn = new ScriptedSignIn();
        signIn.Statuses.Enqueue(SignInStatus.Unavailable);
        Hub.Login.SignIn = () => signIn;
        var failures = 0;
        var loggedIn = false;

        Hub.Login.AutoLogin(false, (_, _, _) => loggedIn = true, (_, _, _) => failures++);
        // The line with the app version marks the sending of a login, so its absence shows that
        // nothing goes out before the sign-in answers.
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Login: app version", StringComparison.Ordinal));
        Frame(); // the sign-in's answer
        Assert.Equal(1, failures);
        Assert.Contains(Log.Lines, l => l.Contains("Login: app version", StringComparison.Ordinal) && l.Contains("type Device", StringComparison.Ordinal));
        Pump(() => loggedIn);
        // Unavailable skips the interactive try that follows Failed, so there is one
        // authentication and not two.
        Assert.Equal(1, signIn.Authentications);
        Assert.Equal(1, LoginsOf(Hub.Login.DeviceId()));
    }

    [Fact]
    public void A_sign_in_that_does_not_answer_times_out_after_ten_seconds_and_its_late_answer_is_ignored()
    {
        var signIn = new ScriptedSignIn();
        signIn.Statuses.Enqueue(null);
        Hub.Login.SignIn = () => signIn;
        var failures = new List<string>();
        var loggedIn = 0;

        Hub.Login.AutoLogin(false, (_, _, _) => loggedIn++, (p, _, _) => failures.Add(p));
        // At 60 frames a second this is 9 s; the 61 frames below bring it to 601 frames, just past
        // 10 s. Host.Step leaves the HTTP layer alone, so no request completes meanwhile.
        Host.Step(9 * 60);
        Assert.Empty(failures);
        Host.Step(61);
        Assert.Equal(new[] { "login" }, failures);
        Assert.Contains("game_network_login_timeout", Analytics.Names);
        Pump(() => loggedIn == 1); // the device login after it

        // Success arrives after the device login has finished. It must neither call the success
        // callback again nor send a login with the code.
        signIn.Held!(SignInStatus.Success);
        for (var i = 0; i < 10; i++) Frame();
        Assert.Equal(1, loggedIn);
        Assert.Equal(0, LoginsOf(signIn.Code!));
    }

    [Fact]
    public void An_empty_account_fails_on_the_next_frame_and_sends_nothing()
    {
        var before = Fixture.Seen.Count;
        string? failedPath = null;
        Hub.Login.Login(LoginType.Device, "", false, null, (p, _, _) => failedPath = p);
        // The failure is not reported inside the call, so callers can rely on Login returning
        // first.
        Assert.Null(failedPath);
        Frame();
        Assert.Equal("/usr/login", failedPath);
        Assert.Contains("Login account is empty", Log.Lines);
        Assert.Equal(before, Fixture.Seen.Count);
    }

    [Fact]
    public void A_kept_pre_login_answer_is_replayed_by_the_next_full_login_without_a_request()
    {
        var device = Hub.Login.DeviceId();
        var pre = false;
        // The first argument asks for a pre-login: the account is known afterwards, but the player
        // does not count as logged in.
        Hub.Login.AutoLogin(true, (_, _, _) => pre = true, null);
        Pump(() => pre);
        Assert.False(Hub.Login.IsLogin.CurrentValue);
        Assert.NotNull(Hub.Login.AccountId);
        Assert.Equal(1, LoginsOf(device));

        JsonObject? replayed = null;
        Hub.Login.Login(LoginType.Device, device, false, (_, _, a) => replayed = a, null);
        // Even a replayed answer arrives in a later frame and not inside Login.
        Assert.Null(replayed);
        Pump(() => replayed is not null);
        Assert.True(Hub.Login.IsLogin.CurrentValue);
        Assert.Equal(1, LoginsOf(device));

        JsonObject? second = null;
        // The kept answer serves one login only, so this one goes to the server and raises the
        // count to 2.
        Hub.Login.Login(LoginType.Device, device, false, (_, _, a) => second = a, null);
        Assert.False(Hub.Login.IsLogin.CurrentValue); // a new login runs
        Pump(() => second is not null);
        Assert.Equal(2, LoginsOf(device));
    }

    /// <summary>
    /// The values are JSON text: avatar 12 is a number, "5" is a string that still gives 5, and
    /// "x7" cannot be read as a number and gives 0. Without a nick name the value stays empty.
    /// </summary>
    [Theory]
    [InlineData("\"Rider\"", "12", "Rider", 12)]
    [InlineData("\"Rider\"", "\"x7\"", "Rider", 0)]
    [InlineData(null, "\"5\"", "", 5)]
    public void The_nick_name_and_avatar_of_the_answer_are_taken_and_a_missing_one_stays(string? nick, string avatar, string expectedNick, int expectedAvatar)
    {
        // The fixture is shared, so its extra members are cleared before use and again in the
        // finally block, or later logins would carry them.
        Fixture.ExtraLoginData.Clear();
        if (nick is not null) Fixture.ExtraLoginData["nick_name"] = nick;
        Fixture.ExtraLoginData["avatar"] = avatar;
        try
        {
            LogIn();
        }
        finally
        {
            Fixture.ExtraLoginData.Clear();
        }
        Assert.Equal(expectedNick, Hub.Login.NickName.CurrentValue);
        Assert.Equal(expectedAvatar, Hub.Login.Avatar.CurrentValue);
    }

    [Fact]
    public void The_login_account_and_the_token_reach_no_log_and_no_analytics()
    {
        // A login the server refuses puts the request into the error line and the answer into analytics.
        var account = "fail-" + Guid.NewGuid().ToString("N");
        // The fail- prefix makes the probe module throw during the login, which takes the client
        // down its error path with a known account.
        Hub.Login.DeviceId = () => account;
        Hub.LoginAndLoad(null);
        // Both traces are awaited, since the checks below mean something only once the error line
        // and the analytics event exist.
        Pump(() => Analytics.Names.Contains("game_network_login_callback_fail") && Log.Errors.Any(e => e.Contains("request error")));
        Assert.False(Hub.Login.IsLogin.CurrentValue);

        // Then a good login and a refused command.
        Hub = NewHub(Fixture.BaseUrl);
        LogIn();
        var token = Hub.Login.Token!;
        // The token is put in the body on purpose, so that logging the refused request would
        // expose it.
        Assert.False(Send("test/refuse", new JsonObject { ["code"] = 9, ["token"] = token }).Ok);

        var logs = string.Join("\n", Log.Lines);
        Assert.DoesNotContain(account, logs);
        Assert.DoesNotContain(Hub.Login.DeviceId(), logs);
        Assert.DoesNotContain(token, logs);
        Assert.DoesNotContain(account, Analytics.AllText);
        Assert.DoesNotContain(token, Analytics.AllText);
        // Shows that the account field was logged in redacted form; without this, the checks above
        // would also pass if nothing had been logged.
        Assert.Contains("\"account\":\"[redacted]\"", logs);
    }
}
