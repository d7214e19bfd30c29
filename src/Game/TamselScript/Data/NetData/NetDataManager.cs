using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Main;
using R3;
using TamselFramework;
using TamselScript.ServerModule;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace TamselScript.Data;

/// <summary>
/// The one door between the game and the game server. Every business command goes out through
/// <see cref="Request"/> as {"cmd", "body"} to "/usr/biz"; the login posts to "/usr/login" through the same
/// <see cref="Post"/>. When the login answer arrives, the hub hands it (the login data) to every registered
/// module in the order of <see cref="NetDataSlot"/>, then to the steps of <see cref="LoginDataStep"/>, and
/// publishes it in <see cref="LoginData"/> for the modules that start later. Main thread only.
/// </summary>
public sealed class NetDataManager
{
    private static NetDataManager? s_instance;

    /// <summary>The app's instance, created on first use and kept for the run.</summary>
    public static NetDataManager Instance => s_instance ??= new NetDataManager();

    /// <summary>Forgets the app's instance (a new run in the same process: tests).</summary>
    internal static void ResetInstance() => s_instance = null;

    /// <summary>The outcome of one request: (path posted, request as posted or none, answer or none).</summary>
    public delegate void SyncDataAction(string path, JsonObject? request, JsonObject? answer);

    /// <summary>A module that loads its state from the login data; it may replace the object for the modules after it.</summary>
    public interface INetDataRecovery
    {
        void Recover(ref JsonObject data);
    }

    /// <summary>A module that has something to set up before the login starts (listeners, red-dot checks).</summary>
    public interface INetDataLoginPrepare
    {
        void PrepareLogin(NetDataManager hub);
    }

    public const string BizPath = "/usr/biz";
    /// <summary>Error code of a request that got no answer.</summary>
    public const int NoResponseCode = 100;
    public const float TimerTickInterval = 0.5f;

    private readonly Func<HttpNetworkSystem> _http;
    private readonly Func<string> _baseAddress;
    private LoginService? _login;
    private readonly SortedDictionary<NetDataSlot, INetDataRecovery> _registered = new();
    private readonly SortedDictionary<LoginDataStep, Action<JsonObject>> _steps = new();
    private readonly List<INetDataRecovery> _recoveryList = new();
    private readonly ReactiveProperty<JsonObject?> _loginData = new(null);
    private float _nextTickTime;
    private long _lastSeqTicks;
    // The last address found usable: each call of a fight's kills would parse the same text again.
    private string? _usableAddress;
    // "{account}_" of the seq header, made again only when the account changes.
    private string _seqPrefix = "_";
    private string? _seqAccount;
    private bool _loginStarted;
    private Action? _loaded;

    /// <summary>The game's hub: the app's HTTP layer and the server chosen at boot.</summary>
    public NetDataManager() : this(() => HttpNetworkSystem.Instance, MainEntry.GetGameServerUrl, null) { }

    /// <summary>A hub of its own, with its own login service (tools and tests).</summary>
    public NetDataManager(HttpNetworkSystem http, Func<string> baseAddress) : this(() => http, baseAddress, null)
    {
        _login = new LoginService(this);
    }

    private NetDataManager(Func<HttpNetworkSystem> http, Func<string> baseAddress, LoginService? login)
    {
        _http = http;
        _baseAddress = baseAddress;
        _login = login;
        NamedSaves = new LatestSaves(this);
        NetDictData = new NetDictData(this);
        Guide = new GuideDataMgr(this);
        GameProgress = new GameProgressDataMgr(() => this);
        SyncTime = new SyncTime();
        Answer<IRequestText?>.Prepare();
        HasLoginData = _loginData.Select(static d => d is not null).ToReadOnlyReactiveProperty();
    }

    public HttpNetworkSystem Http => _http();

    /// <summary>Who is signed in; the business commands wait for it.</summary>
    public LoginService Login => _login ??= LoginService.Instance;

    /// <summary>The login data once applied; none before. Set once per run.</summary>
    public ReadOnlyReactiveProperty<JsonObject?> LoginData => _loginData;

    /// <summary>True exactly while <see cref="LoginData"/> holds an object.</summary>
    public ReadOnlyReactiveProperty<bool> HasLoginData { get; }

    public NetDictData NetDictData { get; }

    /// <summary>
    /// The generic named saves ("misc/update_string", one entry of "misc/update_dict") of owners that keep no
    /// queue of their own: one save per name under way, so two saves of one name land in the order they were made.
    /// </summary>
    public LatestSaves NamedSaves { get; }

    /// <summary>The queue name of a named text in <see cref="NamedSaves"/>.</summary>
    public static string NamedStringSave(string key) => "s\n" + key;

    /// <summary>The queue name of one dictionary entry in <see cref="NamedSaves"/>.</summary>
    public static string NamedDictSave(string dict, string key) => "d\n" + dict + "\n" + key;

    /// <summary>The finished guides and scene movies ("user_guide").</summary>
    public GuideDataMgr Guide { get; }

    /// <summary>The unlocked features ("game_progress").</summary>
    public GameProgressDataMgr GameProgress { get; }

    public SyncTime SyncTime { get; }

    /// <summary>The mailbox as last fetched (memory only).</summary>
    public Mail.MailModel Mail { get; } = new();
    /// <summary>The daily and weekly tasks as the server last reported them.</summary>
    public NetDataDailyTask DailyTask { get; } = new();

    /// <summary>The hooks through which the network code reaches the screens (waiting form, retry dialog).</summary>
    public UIAdaptor UI { get; } = new();

    /// <summary>The recovery list of the login, in order (filled when the login starts).</summary>
    public IReadOnlyList<INetDataRecovery> RecoveryList => _recoveryList;

    /// <summary>Fired at most every 0.5 s of game time by <see cref="Tick"/>: the timer events' listeners.</summary>
    public event Action? TimerEventTick;

    /// <summary>The check-in service's start time of a check-in group ("sevenday_reward" from "register_time").</summary>
    public Action<string, long>? AddStartCheckInTime { get; set; }

    /// <summary>"register_time" of the last login data (seconds since 1970), 0 before.</summary>
    public long RegisterTime { get; private set; }

    // ---- modules ----

    /// <summary>Registers the module of a slot; the login hands it the login data in slot order.</summary>
    public void RegisterRecovery(NetDataSlot slot, INetDataRecovery module)
    {
        ArgumentNullException.ThrowIfNull(module);
        if (_loginStarted) GameEntry.LogError(LogCategory.NetWork, "{0} registered after the login started; it gets no login data this run", slot);
        if (_registered.TryGetValue(slot, out var present))
        {
            if (ReferenceEquals(present, module)) return;
            throw new InvalidOperationException($"The login-data slot {slot} already has a module.");
        }
        _registered.Add(slot, module);
    }

    /// <summary>Registers a step that reads the login data after the modules have recovered.</summary>
    public void RegisterStep(LoginDataStep step, Action<JsonObject> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        if (!_steps.TryAdd(step, read))
            throw new InvalidOperationException($"The login-data step {step} already has a reader.");
    }

    // ---- requests ----

    /// <summary>
    /// Sends one business command as {"cmd", "body"} to "/usr/biz". The outcome arrives through exactly one
    /// of the callbacks (neither while the HTTP layer retries or drops the request under its policy).
    /// </summary>
    public void Request(string command, JsonObject? body, SyncDataAction? success, SyncDataAction? failure, RetryPolicy policy)
    {
        var request = new JsonObject
        {
            ["cmd"] = command,
            ["body"] = body,
        };
        Post(BizPath, request, success, failure, requiresLogin: true, policy);
    }

    /// <summary>Writes a request body into the writer, straight from the caller's own values.</summary>
    public delegate void BodyWriter<in TState>(Utf8JsonWriter writer, TState state);

    /// <summary>
    /// <see cref="Request(string, JsonObject?, SyncDataAction?, SyncDataAction?, RetryPolicy)"/> with a body written
    /// from <paramref name="state"/> (the bytes its tree would give): no JSON tree is made or kept for the request.
    /// The callbacks are handed no request (null); <paramref name="state"/> must say the same until the outcome,
    /// as a failure's log line writes it again.
    /// </summary>
    public void Request<TState>(string command, TState state, BodyWriter<TState> body, SyncDataAction? success, SyncDataAction? failure, RetryPolicy policy)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!CanPost(BizPath, requiresLogin: true, out var address))
        {
            NotSent(BizPath, null, failure);
            return;
        }
        var written = new WrittenRequest<TState>(command, state, body);
        var answer = Answer<WrittenRequest<TState>>.Take(BizPath, null, written, success, failure);
        answer.SentAs(Http.PostJson(address, BizPath, written, WrittenRequest<TState>.Write, policy, answer.Handler, null, NextSeq()));
    }

    /// <summary>
    /// Makes, on the calling thread (the main one), what the first request written from a <typeparamref name="TState"/>
    /// would make there: its kept answer and its writer. A store calls it as it is made, so that its first save in play
    /// makes nothing of the kind's own. <paramref name="more"/>: answers kept besides for the requests of the kind
    /// its caller may have under way beside the others' (each caller adds its own, up to the kept limit).
    /// </summary>
    public static void PrepareWritten<TState>(int more = 0)
    {
        Answer<WrittenRequest<TState>>.Prepare(more);
        GC.KeepAlive(WrittenRequest<TState>.Write);
    }

    /// <summary>A request written as {"cmd", "body"}; a value, so a call makes none.</summary>
    private readonly record struct WrittenRequest<TState>(string Command, TState State, BodyWriter<TState> Body) : IRequestText
    {
        public static readonly Action<Utf8JsonWriter, WrittenRequest<TState>> Write = static (writer, request) =>
        {
            writer.WriteStartObject();
            writer.WriteString("cmd", request.Command);
            writer.WritePropertyName("body");
            request.Body(writer, request.State);
            writer.WriteEndObject();
        };

        public JsonObject Tree() => HttpNetworkSystem.WrittenTree(this, Write);
    }

    private interface IRequestText
    {
        JsonObject Tree();
    }

    /// <summary>
    /// Posts a request to a path under the server's address. False, with the failure callback on the next
    /// frame and nothing sent, when it needs a login and there is none yet.
    /// <paramref name="headers"/> go with this request only.
    /// </summary>
    public bool Post(string path, JsonObject request, SyncDataAction? success, SyncDataAction? failure, bool requiresLogin,
        RetryPolicy policy, IReadOnlyDictionary<string, string>? headers = null)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!CanPost(path, requiresLogin, out var address))
        {
            NotSent(path, request, failure);
            return false;
        }
        var answer = Answer<IRequestText?>.Take(path, request, null, success, failure);
        answer.SentAs(Http.PostJson(address, path, request, policy, answer.Handler, headers, NextSeq()));
        return true;
    }

    // A method of its own: its closure would otherwise be made at the start of every call, sent or not.
    private static void NotSent(string path, JsonObject? request, SyncDataAction? failure) =>
        MainThread.NextFrame(() => failure?.Invoke(path, request, null));

    /// <summary>
    /// The layer's callback of one call, kept and handed to a later call once answered, so a call makes no closure for
    /// its answer. Taken back only when its request was sent once and ended (never deferred to a retry, an abort's
    /// resend or the player's prompt): such a request calls it no more, and the hub never hands its requests out.
    /// </summary>
    private sealed class Answer<TText> where TText : IRequestText?
    {
        private const int KeptLimit = 16;
        [ThreadStatic] private static Stack<Answer<TText>>? t_free;

        public readonly Action<JsonObject> Handler;
        private string _path = "";
        private JsonObject? _request;
        private TText _text = default!;
        private SyncDataAction? _success, _failure;
        private HTTPRequest? _sent;

        private Answer() => Handler = OnAnswer;

        /// <summary>The kept answers of the kind with one ready in them, and <paramref name="more"/> besides (up to the limit).</summary>
        public static void Prepare(int more = 0)
        {
            var free = t_free ??= new Stack<Answer<TText>>(KeptLimit);
            if (free.Count == 0) free.Push(new Answer<TText>());
            for (var i = 0; i < more && free.Count < KeptLimit; i++) free.Push(new Answer<TText>());
        }

        public static Answer<TText> Take(string path, JsonObject? request, TText text, SyncDataAction? success, SyncDataAction? failure)
        {
            var answer = t_free is { } free && free.TryPop(out var kept) ? kept : new Answer<TText>();
            (answer._path, answer._request, answer._text, answer._success, answer._failure) = (path, request, text, success, failure);
            return answer;
        }

        /// <summary>The request that carries the call (none when the layer sent nothing).</summary>
        public void SentAs(HTTPRequest? request) => _sent = request;

        private void OnAnswer(JsonObject answer)
        {
            var (path, request, text, success, failure) = (_path, _request, _text, _success, _failure);
            if (_sent is { Deferred: false })
            {
                _sent = null;
                (_path, _request, _text, _success, _failure) = ("", null, default!, null, null);
                var free = t_free ??= new Stack<Answer<TText>>(KeptLimit);
                if (free.Count < KeptLimit) free.Push(this);
            }
            CheckAnswer(path, request, text, answer, success, failure);
        }
    }

    /// <summary>Whether a request to <paramref name="path"/> may go out now; if not, why is logged and kept.</summary>
    private bool CanPost(string path, bool requiresLogin, out string address)
    {
        address = "";
        if (requiresLogin && !Login.IsLogin.CurrentValue) return false;

        var candidate = _baseAddress();
        if (!IsUsableAddress(candidate))
        {
            GameEntry.LogError(LogCategory.NetWork, "no usable game server address (\"{0}\"); {1} is not sent", candidate, path);
            _lastRefusal = $"no usable game server address (\"{candidate}\")";
            return false;
        }
        if (!AESEncryption.HasKey)
        {
            // Without the key the body cannot be sealed: a clear error here, not an exception in the send routine.
            GameEntry.LogError(LogCategory.NetWork, "no payload key is set in the network settings; {0} is not sent", path);
            _lastRefusal = $"no payload key is set for the game server: give it in {NetworkSettings.PayloadKeyVariable} or the network settings";
            return false;
        }
        address = candidate!;
        _lastRefusal = null;
        return true;
    }

    private bool IsUsableAddress(string? address)
    {
        if (address is not null && string.Equals(address, _usableAddress, StringComparison.Ordinal)) return true;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var baseUri) || (baseUri.Scheme != Uri.UriSchemeHttp && baseUri.Scheme != Uri.UriSchemeHttps)) return false;
        _usableAddress = address;
        return true;
    }

    /// <summary>
    /// "seq": "{account}_{UTC ticks}". The server answers a repeated seq from its record, so two requests must never
    /// share one: the ticks move on by at least one per request. Its text is written by the request's send.
    /// </summary>
    private NumberedHeader NextSeq()
    {
        var ticks = DateTime.UtcNow.Ticks;
        if (ticks <= _lastSeqTicks) ticks = _lastSeqTicks + 1;
        _lastSeqTicks = ticks;
        var account = Login.AccountId;
        if (!ReferenceEquals(account, _seqAccount))
        {
            _seqAccount = account;
            _seqPrefix = (account ?? "") + "_";
        }
        return new NumberedHeader(SeqHeader, _seqPrefix, ticks);
    }

    private const string SeqHeader = "seq";

    /// <summary>The answer of one request: success unless it is missing or carries a non-zero "errorCode".</summary>
    internal static void CheckAnswer(string path, JsonObject request, JsonObject? answer, SyncDataAction? success, SyncDataAction? failure) =>
        CheckAnswer<IRequestText?>(path, request, null, answer, success, failure);

    // A written request hands its callbacks no tree; its log line is made from it again, only on a failure.
    private static void CheckAnswer<TText>(string path, JsonObject? request, TText text, JsonObject? answer, SyncDataAction? success, SyncDataAction? failure)
        where TText : IRequestText?
    {
        int code;
        string message = "";
        if (answer is null)
        {
            code = NoResponseCode;
            message = "no response";
        }
        else if (answer.TryGetPropertyValue("errorCode", out var codeNode))
        {
            code = ReadCode(codeNode);
            if (answer["message"] is { } m) message = m.GetValueKind() == JsonValueKind.String ? m.GetValue<string>() : m.ToJsonString();
        }
        else code = 0;

        if (code == 0)
        {
            success?.Invoke(path, request, answer);
            return;
        }
        var logged = request ?? text?.Tree();
        failure?.Invoke(path, request, answer);
        GameEntry.LogError(LogCategory.NetWork, "request error cmd={0}, req={1}, errorCode={2}, errorMsg={3}",
            path, NetLogText.Of(logged), code, SecretScrubber.Scrub(message));
    }

    /// <summary>The "errorCode" of an answer (0: none or unreadable).</summary>
    public static int ErrorCodeOf(JsonObject? answer) => answer is not null && answer.TryGetPropertyValue("errorCode", out var node) ? ReadCode(node) : 0;

    private static int ReadCode(JsonNode? node)
    {
        if (node is null) return 0;
        var text = node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : node.ToJsonString();
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code) ? code : 0;
    }

    // ---- login ----

    /// <summary>
    /// Registers the synced modules, signs in automatically and applies the login data; then calls
    /// <paramref name="loaded"/>. Called once, by the login task of the Preload procedure.
    /// </summary>
    public void LoginAndLoad(Action? loaded)
    {
        if (_loginStarted)
        {
            GameEntry.LogError(LogCategory.NetWork, "the login was started twice; the second start is ignored");
            return;
        }
        // The guide's save data comes first, then the unlocked features (unless a tool put its own modules there).
        if (!_registered.ContainsKey(NetDataSlot.GuideDataMgr)) Guide.Register();
        if (!_registered.ContainsKey(NetDataSlot.GameProgressDataMgr)) GameProgress.RegisterUnlockActions(this);
        _loginStarted = true;
        _loaded = loaded;

        foreach (var module in _registered.Values)
            if (module is INetDataLoginPrepare prepare) prepare.PrepareLogin(this);
        _recoveryList.Clear();
        _recoveryList.AddRange(_registered.Values);

        PlatformSdks.Track("game_network_login_begin");
        Login.AutoLogin(false, OnLoginSucceeded, OnLoginFailed, OnLoginGaveUp);
    }

    /// <summary>
    /// The automatic login tried all it tries by itself and failed: the player is told what happened and asked to try
    /// again, so no failure leaves the start-up waiting on "Signing in…" for ever.
    /// </summary>
    private void OnLoginGaveUp(string path, JsonObject? request, JsonObject? answer)
    {
        var reason = LoginFailureReason(answer, _lastRefusal);
        GameEntry.LogError(LogCategory.NetWork, "the login failed: {0}; the player is asked to try again", reason);
        NetworkErrorPrompts.AskLoginAgain(reason, () =>
        {
            _lastRefusal = null;
            PlatformSdks.Track("game_network_login_begin");
            Login.AutoLogin(false, OnLoginSucceeded, OnLoginFailed, OnLoginGaveUp);
        });
    }

    /// <summary>What a failed login's answer says, for the player (no account data: a code, a setting, a server's word).</summary>
    internal static string LoginFailureReason(JsonObject? answer, string? refusal)
    {
        if (answer?["errorCode"] is { } code)
            return string.Format(CultureInfo.InvariantCulture, "the game server answered {0}", NetLogText.Of(code));
        return refusal ?? "the game server did not answer";
    }

    /// <summary>Why the last post was not sent at all (no address, no key); none once one went out.</summary>
    private string? _lastRefusal;

    /// <summary><see cref="LoginAndLoad"/> as an awaitable: completes when the login data has been applied.</summary>
    public ETTask LoginAndLoadAsync()
    {
        var done = ETTask.Create(fromPool: false);
        LoginAndLoad(done.SetResult);
        return done;
    }

    private void OnLoginSucceeded(string path, JsonObject? request, JsonObject? answer)
    {
        var uid = Login.AccountId;
        PlatformSdks.Track("game_network_login_callback_succ",
            uid is null ? null : new Dictionary<string, object?> { ["uid"] = uid });
        JsonObject data;
        try
        {
            // The modules get a document of their own, apart from the network layer's answer.
            data = JsonNode.Parse(answer?.ToJsonString() ?? "{}") as JsonObject ?? new JsonObject();
            if (LoginFrameBudgetMilliseconds <= 0)
            {
                LoadLoginData(data);
                _loaded?.Invoke();
            }
        }
        catch (Exception e)
        {
            HandOverFailed(e);
            throw;
        }
        if (LoginFrameBudgetMilliseconds <= 0)
        {
            EngineLog.Info("Connected to Server.");
            return;
        }
        HoldsNetwork = true;
        Engine.EngineRuntime.Current.Routines.Start(null, HandOverOverFrames(data));
    }

    private static void HandOverFailed(Exception e)
    {
        PlatformSdks.Track("game_network_after_login_fail");
        GameEntry.LogError(LogCategory.Procedure, SecretScrubber.Scrub(e.ToString()));
    }

    /// <summary>
    /// Wall time a frame may spend handing the login data to the modules; 0 (headless runs, tools): all of it in the
    /// frame its answer arrives. Watched frames take the modules and steps in their order, as many a frame as fit.
    /// </summary>
    public static double LoginFrameBudgetMilliseconds { get; set; }

    /// <summary>
    /// True while the login data is handed over across frames, until the login's caller has gone on: the root holds
    /// the network's ticks and the timer events meanwhile, so no answer or timer meets a module that has its data
    /// before one that has not, and they come after the caller's next step, as when all of it took one frame.
    /// </summary>
    public bool HoldsNetwork { get; private set; }

    // The answer's frame has read and parsed it: the modules start on the next one, and the login's caller goes on in
    // a frame of its own after the last of them.
    private System.Collections.IEnumerator HandOverOverFrames(JsonObject data)
    {
        yield return null;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        using (var parts = HandOver(data).GetEnumerator())
            while (true)
            {
                bool more;
                try { more = parts.MoveNext(); }
                catch (Exception e)
                {
                    HoldsNetwork = false;
                    HandOverFailed(e);
                    throw;
                }
                if (!more) break;
                if (watch.Elapsed.TotalMilliseconds < LoginFrameBudgetMilliseconds) continue;
                yield return null;
                watch.Restart();
            }
        yield return null;
        try { _loaded?.Invoke(); }
        finally { HoldsNetwork = false; }
        EngineLog.Info("Connected to Server.");
    }

    private void OnLoginFailed(string path, JsonObject? request, JsonObject? answer)
    {
        PlatformSdks.Track("game_network_login_callback_fail", new Dictionary<string, object?>
        {
            ["failed_result"] = answer is null ? NoResponseCode.ToString(CultureInfo.InvariantCulture) : NetLogText.Of(answer),
        });
    }

    /// <summary>Applies a login answer to every module, in the fixed order.</summary>
    public void LoadLoginData(JsonObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (var _ in HandOver(data)) { }
    }

    // The hand-over part by part, in the fixed order: a frame may end after any of them.
    private IEnumerable<object?> HandOver(JsonObject data)
    {
        NetDictData.Load(data);
        if (TryReadLong(data["server_time"], out var serverTime)) SyncTime.Sync(serverTime);
        if (TryReadLong(data["register_time"], out var registerTime))
        {
            RegisterTime = registerTime;
            AddStartCheckInTime?.Invoke("sevenday_reward", registerTime);
        }
        yield return null;

        // A login started without LoginAndLoad (tools) still reaches every registered module.
        var modules = _recoveryList.Count > 0 || _loginStarted ? _recoveryList : _registered.Values.ToList();
        foreach (var module in modules)
        {
            module.Recover(ref data);
            yield return null;
        }

        foreach (var (step, read) in _steps.ToList())
            if (step < LoginDataStep.DailyTasks)
            {
                read(data);
                yield return null;
            }

        _loginData.Value = data;
        ReportLoginIdentity();
        yield return null;

        foreach (var (step, read) in _steps.ToList())
            if (step >= LoginDataStep.DailyTasks)
            {
                read(data);
                yield return null;
            }
    }

    /// <summary>The analytics and attribution services learn the game account (its id, never its credentials).</summary>
    private void ReportLoginIdentity()
    {
        var uid = Login.AccountId;
        if (uid is null) return;
        PlatformServices.AnalyticsUser?.SetAccountId(uid);
        PlatformSdks.Track("user_data_ready");
        PlatformServices.Attribution?.SendEvent("af_login", new Dictionary<string, string>());
    }

    internal static bool TryReadLong(JsonNode? node, out long value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        var text = v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : v.ToJsonString();
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        // A whole number written with a fraction ("1.7e9", "12.0").
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d is >= long.MinValue and <= long.MaxValue)
        {
            value = (long)d;
            return true;
        }
        return false;
    }

    // ---- per frame ----

    /// <summary>The late-frame tick: the timer events fire on the first tick, then at most every 0.5 s of game time.</summary>
    public void Tick() => Tick(Engine.Timing.Time.TimeSinceStart);

    internal void Tick(float gameTime)
    {
        if (HoldsNetwork || (_nextTickTime > 0 && gameTime < _nextTickTime)) return;
        _nextTickTime = gameTime + TimerTickInterval;
        TimerEventTick?.Invoke();
    }

    // ---- helpers of the synced modules ----

    /// <summary>
    /// A text read as <typeparamref name="T"/>: a new T for an empty text, or (with an informational line) for
    /// JSON of another shape. A text that is not JSON at all raises the parser's error.
    /// </summary>
    public static void DeserializeOrNew<T>(string? text, out T value) where T : new()
    {
        if (string.IsNullOrEmpty(text))
        {
            value = new T();
            return;
        }
        using (JsonDocument.Parse(text)) { }
        try
        {
            value = JsonHelper.FromJson<T>(text) ?? new T();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            EngineLog.Info("Deserialization failed: " + e.Message);
            value = new T();
        }
    }
}
