using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Platform;
using Engine.Storage;
using Main;
using R3;
using TamselFramework;
using TamselScript.AnalyticsModule;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;
using SyncDataAction = TamselScript.Data.NetDataManager.SyncDataAction;

namespace TamselScript.Data;

/// <summary>How a player signs in; the number goes to the server as "loginType".</summary>
public enum LoginType
{
    None = 0,
    Device = 1,
    Google = 2,
    Apple = 3,
    Facebook = 4,
}

/// <summary>
/// Signs the player in to the game server and holds who is signed in. The automatic login tries the
/// platform's game-services sign-in first and falls back to the device login; the identity is posted to
/// "/usr/login", whose answer names the account, brings a fresh token and carries the whole save. The account
/// text and the token are credentials: they go to the server and nowhere else (no log, no analytics).
/// Main thread.
/// </summary>
public sealed class LoginService
{
    private static LoginService? s_instance;

    /// <summary>The app's instance, created on first use and kept for the run.</summary>
    public static LoginService Instance => s_instance ??= new LoginService();

    /// <summary>Forgets the app's instance (a new run in the same process: tests).</summary>
    internal static void ResetInstance() => s_instance = null;

    public const string CMD = "/usr/login";
    public const string loginTypeKey = "login_type";
    public const string NeedFullGameDataKey = "need_full_game_data";
    /// <summary>Seconds the game-services sign-in may take.</summary>
    public const float SignInTimeout = 10f;
    /// <summary>Longest wait between two game-services attempts of a player who last signed in that way.</summary>
    public const float MaxSignInBackoff = 30f;
    /// <summary>Seconds the pre-login of <see cref="CheckNeedFullGameData"/> may take before it answers false.</summary>
    public const float PreLoginTimeout = 15f;

    private NetDataManager? _hub;
    private readonly ReactiveProperty<string> _nickName = new("");
    private readonly ReactiveProperty<int> _avatar = new(0);
    private readonly ReactiveProperty<bool> _isLogin = new(false);
    private LoginType lastLoginType;
    private JsonObject? preLoginData;
    private int needDownload = -1;
    private bool _signInUnavailable;
    private int _signInFailures;

    public LoginService() { }

    public LoginService(NetDataManager hub) => _hub = hub;

    private NetDataManager Hub => _hub ??= NetDataManager.Instance;

    /// <summary>The "uid" of the last login answer; none before it and while a login runs.</summary>
    public string? AccountId { get; private set; }

    /// <summary>The type of the current login; None while a login runs.</summary>
    public LoginType LoginType { get; private set; }

    public ReadOnlyReactiveProperty<string> NickName => _nickName;
    public ReadOnlyReactiveProperty<int> Avatar => _avatar;

    /// <summary>The token of the last login answer. A credential: never logged.</summary>
    public string? Token { get; private set; }

    /// <summary>True once a login answer has been accepted (or a kept pre-login answer replayed).</summary>
    public ReadOnlyReactiveProperty<bool> IsLogin => _isLogin;

    /// <summary>The device's identity for the device login (a random id made on first use and kept).</summary>
    public Func<string> DeviceId { get; set; } = DeviceUtil.GetDeviceId;

    /// <summary>The game-services sign-in; none on a platform without one.</summary>
    public Func<IGameServicesSignIn?> SignIn { get; set; } = static () => PlatformServices.SignIn;

    // ---- automatic login ----

    /// <summary>
    /// The start-up login: game services first, the device login as the fallback. <paramref name="gaveUp"/> runs, after
    /// the failure callback, when the fallback failed too: the automatic login tries nothing more by itself.
    /// </summary>
    public void AutoLogin(bool preLogin, SyncDataAction? success, SyncDataAction? failure, SyncDataAction? gaveUp = null)
    {
        ReadLoginInfo();
        _signInFailures = 0;
        LoginByGoogle(preLogin, success, (p, r, a) => FailedLoginAndRedo(preLogin, success, failure, gaveUp, p, r, a));
    }

    private void FailedLoginAndRedo(bool preLogin, SyncDataAction? success, SyncDataAction? failure, SyncDataAction? gaveUp, string path, JsonObject? request, JsonObject? answer)
    {
        failure?.Invoke(path, request, answer);
        if (lastLoginType == LoginType.Google && !_signInUnavailable)
        {
            // Someone who signed in through game services keeps that account: try again, with a growing pause.
            _signInFailures++;
            var pause = Math.Min(MaxSignInBackoff, (float)Math.Pow(2, _signInFailures - 1));
            EngineLog.Info($"fail google login, try google. (again in {pause:0} s)");
            MainThread.After(pause, () => LoginByGoogle(preLogin, success, (p, r, a) => FailedLoginAndRedo(preLogin, success, failure, gaveUp, p, r, a)));
            return;
        }
        // None or Device, a platform without game services, or a type this build has no sign-in for.
        EngineLog.Info("fail device login, try device.");
        LoginByDevice(preLogin, success, gaveUp is null ? failure : (p, r, a) =>
        {
            failure?.Invoke(p, r, a);
            gaveUp(p, r, a);
        });
    }

    // ---- sign-ins ----

    /// <summary>Signs in through game services (within 10 s), then logs in with its server-side access code.</summary>
    public void LoginByGoogle(bool preLogin, SyncDataAction? success, SyncDataAction? failure)
    {
        var signIn = SignIn();
        if (signIn is null)
        {
            SignInUnavailable();
            MainThread.NextFrame(() => failure?.Invoke("login", null, null));
            return;
        }

        var timedOut = false;
        IDisposable? timeout = null;
        timeout = MainThread.After(SignInTimeout, () =>
        {
            timedOut = true;
            timeout = null;
            PlatformSdks.Track("game_network_login_timeout");
            failure?.Invoke("login", null, null);
        });
        void Release()
        {
            timeout?.Dispose();
            timeout = null;
        }

        void Continue()
        {
            signIn.RequestServerSideAccess(false, code =>
            {
                if (timedOut) return;
                Release();
                if (string.IsNullOrEmpty(code))
                {
                    EngineLog.Info("GetUserId failed.");
                    failure?.Invoke("login", null, null);
                    return;
                }
                Login(LoginType.Google, code, preLogin, success, failure);
            });
        }

        signIn.Authenticate(status =>
        {
            if (timedOut) return;
            switch (status)
            {
                case SignInStatus.Success:
                    Continue();
                    break;
                case SignInStatus.Unavailable:
                    Release();
                    SignInUnavailable();
                    // The answer already came on its own turn: the device login goes out now, not a frame later.
                    failure?.Invoke("login", null, null);
                    break;
                default:
                    EngineLog.Info("Authentication failed.");
                    // The interactive sign-in, within the same time-out.
                    signIn.Authenticate(manual =>
                    {
                        if (timedOut) return;
                        if (manual == SignInStatus.Success)
                        {
                            Continue();
                            return;
                        }
                        Release();
                        EngineLog.Info("ManuallyAuthenticate failed.");
                        failure?.Invoke("login", null, null);
                    });
                    break;
            }
        });
    }

    private void SignInUnavailable()
    {
        _signInUnavailable = true;
        EngineLog.Info("Game-services sign-in is not available here.");
    }

    public void LoginByDevice(bool preLogin, SyncDataAction? success, SyncDataAction? failure)
    {
        string account;
        try { account = DeviceId(); }
        catch (Exception e)
        {
            EngineLog.Error("The device id could not be read: " + e.Message);
            account = "";
        }
        Login(LoginType.Device, account, preLogin, success, failure);
    }

    /// <summary>There is no such sign-in in this build: the failure callback runs on the next frame.</summary>
    public void LoginByApple(bool preLogin, SyncDataAction? success, SyncDataAction? failure)
    {
        EngineLog.Info("Apple sign-in is not available here.");
        MainThread.NextFrame(() => failure?.Invoke("login", null, null));
    }

    // ---- one login ----

    /// <summary>One login request with the given identity (or the replay of a kept pre-login answer).</summary>
    public void Login(LoginType type, string account, bool preLogin, SyncDataAction? success, SyncDataAction? failure)
    {
        if (string.IsNullOrEmpty(account))
        {
            EngineLog.Info("Login account is empty");
            MainThread.NextFrame(() => failure?.Invoke(CMD, null, null));
            return;
        }
        SecretScrubber.Register(account);

        if (!preLogin && preLoginData is not null)
        {
            MainThread.NextFrame(() => ReplayPreLogin(type, account, success));
            return;
        }

        AccountId = null;
        LoginType = LoginType.None;
        _isLogin.Value = false;
        EngineLog.Info($"Login: app version {GetVersion()} ({GetVersionCode()}), type {type}.");

        var headers = Hub.Http.CommonHeaders;
        headers["loginType"] = ((int)type).ToString(CultureInfo.InvariantCulture);
        headers["appVersion"] = GetVersion();
        var versionCode = GetVersionCode();
        if (versionCode != -1)
        {
            headers["versionCode"] = versionCode.ToString(CultureInfo.InvariantCulture);
            headers["platform"] = "1";
        }
        // The account goes with the login request only, not with every later one.
        headers.Remove("loginToken");
        var loginHeaders = new Dictionary<string, string> { ["loginToken"] = account };

        SyncDataAction failed = (path, request, answer) =>
        {
            if (!preLogin) ReportResult(type, LoginInfo.FailedCode, "the server did not take the login");
            failure?.Invoke(path, request, answer);
        };
        Hub.Post(CMD, BuildRequest(type, account), (path, request, answer) => OnLoginAnswer(type, preLogin, success, failed, path, request, answer),
            failed, requiresLogin: false, RetryPolicy.ConfirmRetry, loginHeaders);
    }

    private static JsonObject BuildRequest(LoginType type, string account) => new()
    {
        ["loginType"] = (int)type,
        ["account"] = account,
    };

    private void ReplayPreLogin(LoginType type, string account, SyncDataAction? success)
    {
        var kept = preLoginData;
        if (kept is null) return;
        preLoginData = null;
        _isLogin.Value = true;
        success?.Invoke(CMD, BuildRequest(type, account), kept);
    }

    private void OnLoginAnswer(LoginType type, bool preLogin, SyncDataAction? success, SyncDataAction? failure, string path, JsonObject? request, JsonObject? answer)
    {
        if (answer is null)
        {
            failure?.Invoke(path, request, null);
            return;
        }
        var uid = TextOf(answer["uid"]);
        var token = TextOf(answer["token"]);
        if (string.IsNullOrEmpty(uid) || string.IsNullOrEmpty(token))
        {
            GameEntry.LogError(LogCategory.NetWork, "the login answer has no uid or token; not signed in");
            failure?.Invoke(path, request, answer);
            return;
        }
        SecretScrubber.Register(token);
        AccountId = uid;
        Token = token;
        LoginType = type;
        if (answer["nick_name"] is { } nick) _nickName.Value = TextOf(nick) ?? "";
        if (answer["avatar"] is { } avatar)
            _avatar.Value = int.TryParse(TextOf(avatar), NumberStyles.Integer, CultureInfo.InvariantCulture, out var a) ? a : 0;

        var headers = Hub.Http.CommonHeaders;
        headers["uid"] = uid;
        headers["token"] = token;
        // No attribution SDK on this platform reports an attribution id, so "afid" is not sent.

        if (preLogin) preLoginData = answer;
        else _isLogin.Value = true;
        EngineLog.Info($"Login accepted: uid {uid} ({type}).");
        if (!preLogin) ReportResult(type, 0, "login accepted");
        success?.Invoke(CMD, request, answer);
        SaveLastLoginInfo(type, "");
    }

    /// <summary>The login system's listeners (the server test form) hear how the game's own login went; the account stays out.</summary>
    private static void ReportResult(LoginType type, int code, string message) =>
        LoginSystem.Instance.LoginResultCallback?.Invoke(new LoginInfo
        {
            Code = code,
            Msg = message,
            Provider = type == LoginType.Google ? LoginProvider.GooglePlay : type == LoginType.Facebook ? LoginProvider.Facebook : LoginProvider.Anonymous,
        });

    private static string? TextOf(JsonNode? node) => node switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        JsonValue v when v.GetValueKind() == JsonValueKind.Null => null,
        _ => node.ToJsonString(),
    };

    // ---- stored login type ----

    public void ReadLoginInfo()
    {
        var stored = Prefs.GetInt(loginTypeKey, 0);
        lastLoginType = Enum.IsDefined(typeof(LoginType), stored) ? (LoginType)stored : LoginType.None;
    }

    /// <summary>Keeps the type of the accepted login; the info text is not stored.</summary>
    public void SaveLastLoginInfo(LoginType type, string info)
    {
        Prefs.SetInt(loginTypeKey, (int)type);
        Prefs.Save();
    }

    // ---- app version ----

    public string GetVersion()
    {
        try { return Application.VersionName ?? ""; }
        catch (Exception) { return ""; }
    }

    public int GetVersionCode()
    {
        try { return Application.VersionCode; }
        catch (Exception) { return -1; }
    }

    // ---- full game-data flag ----

    public bool GetsNeedFullGameData()
    {
        if (needDownload == -1) needDownload = Prefs.GetInt(NeedFullGameDataKey, 0);
        return needDownload == 1;
    }

    public void SetNeedFullGameData()
    {
        needDownload = 1;
        Prefs.SetInt(NeedFullGameDataKey, 1);
        Prefs.Save();
    }

    /// <summary>
    /// Whether a full game-data download is needed: at once when known, else by a pre-login whose answer says
    /// so ("need_full_data"). Answers false when the pre-login gets no answer within 15 s.
    /// </summary>
    public ETTask<bool> CheckNeedFullGameData()
    {
        var done = ETTask<bool>.Create(fromPool: false);
        if (GetsNeedFullGameData() || Main.ResourceManager.HasLocalResourceDir)
        {
            done.SetResult(true);
            return done;
        }
        var finished = false;
        var timeout = MainThread.After(PreLoginTimeout, () =>
        {
            if (finished) return;
            finished = true;
            EngineLog.Info("是否需要拉取更新失败: no answer");
            done.SetResult(false);
        });
        AutoLogin(true, (_, _, answer) =>
        {
            if (finished) return;
            finished = true;
            timeout.Dispose();
            EngineLog.Info("预登录成功");
            var need = answer?["need_full_data"] is { } flag && string.Equals(TextOf(flag), "true", StringComparison.OrdinalIgnoreCase);
            if (need) SetNeedFullGameData();
            EngineLog.Info("服务器返回 need_full_data:" + need);
            EngineLog.Info("是否需要拉取更新need_full_data:" + need);
            done.SetResult(need);
        }, (_, _, _) => EngineLog.Info("是否需要拉取更新失败:"));
        return done;
    }

    // ---- profile ----

    /// <summary>The nick name the server has just taken ("profile/update").</summary>
    public void SetNickName(string name) => _nickName.Value = name ?? "";

    /// <summary>The avatar (Sys_Icon id) the server has just taken ("profile/update").</summary>
    public void SetAvatar(int iconId) => _avatar.Value = iconId;
}
