using System.Buffers;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using R3;

namespace TamselScript.ServerModule;

/// <summary>
/// The request manager every game-server request travels through. It builds a request from an address, a
/// path, a body and headers, sends it (from the calling thread on a connection kept free for it, else off the main
/// thread), and on the main thread turns the reply into
/// a result for the caller: the decrypted envelope's data on 2000, restart codes to the app, and the
/// request's retry policy for transport failures and unreadable replies. It pauses while the device is not
/// reachable and sends every waiting request again when it is.
/// <para>Everything here runs on the main thread except a send queued on the worker. Call <see cref="Update"/> once per frame.</para>
/// </summary>
public sealed class HttpNetworkSystem
{
    public enum RetryPolicy { Ignore = 0, ConfirmRetry = 1, AutoRetry = 2, Silence = 3, Tips = 4 }

    public enum ResponseFormat { Text = 0, Json = 1 }

    /// <summary>Seconds before an automatic retry.</summary>
    public const float RETRY_TIME_DELAY = 1;
    /// <summary>Seconds of the pause that ends a cycle of automatic retries.</summary>
    public const float RETRY_TIME_DURATION = 15;
    /// <summary>Retries in one cycle.</summary>
    public const int RETRY_TIME_COUNT = 20;

    public const string JsonContentType = "application/json; charset=UTF-8";
    public const string FormContentType = "application/x-www-form-urlencoded; charset=UTF-8";

    private static readonly float[] s_retryDelays = [1, 2, 3, 5, 5];
    private static HttpNetworkSystem? s_instance;

    private readonly Dictionary<string, string> services = new();
    private readonly HashSet<HTTPRequest> pendingRequests = new();
    private readonly HashSet<HTTPRequest> inFlight = new();
    private readonly List<(double Due, Action Action)> delayed = new();
    private readonly ConcurrentQueue<Action> fromWorker = new();
    private readonly Func<double> clock;
    private readonly IReachabilitySource reachability;
    private readonly TaskSystem worker;

    private ResponseFormat responseFormat = ResponseFormat.Json;
    private bool checkResult = true;
    private bool signEnabled;
    private bool httpDnsEnabled;
    private HTTPFactory? factory;
    private int retryCycle;
    private int retryCycleLimit = 2;
    private bool paused;
    private bool reachable = true;
    private int retryCount;

    /// <summary>The last restart code received; subscribers are notified on every set, the same value included.</summary>
    public readonly ReactiveProperty<int> RestartCode = new(0, null);

    /// <summary>A count for subscribers; this layer never changes it.</summary>
    public readonly ReactiveProperty<int> FailedRetryCount = new(0, null);

    /// <summary>The request that waits for the player's retry decision; notified on every set.</summary>
    public readonly ReactiveProperty<HTTPRequest?> RetryRequest = new(null, null);

    private readonly ReactiveProperty<bool> notKept = new(false);

    /// <summary>
    /// True while a request that failed waits to be sent again (automatic retries, a pause, the player's decision):
    /// what it carries is not on the server yet. Follows the requests once a frame.
    /// </summary>
    public ReadOnlyReactiveProperty<bool> ProgressNotKept => notKept;

    /// <summary>Gets the HTTP status of every unsuccessful reply.</summary>
    [Main.OptionalSeam("a listener of failed replies; the layer needs none")]
    public Action<int>? onResponseError;

    /// <summary>Gets the same status as decimal text.</summary>
    [Main.OptionalSeam("a listener of failed replies; the layer needs none")]
    public INetworkCallback? onResponseErrorX;

    /// <summary>Headers set on every POST.</summary>
    public readonly Dictionary<string, string> CommonHeaders = new();

    private readonly LogAdaptor logAdaptor = new();

    private HttpNetworkSystem(HttpNetworkOptions options)
    {
        clock = options.Clock ?? MonotonicClock.Seconds;
        reachability = options.Reachability ?? new DesktopReachability();
        worker = options.Worker ?? TaskSystem.Instance;
        sendNext = SendNext;
        sendStarter = new SendStarter(this);
        // The HTTP client's client-wide set-up: its per-frame update, connection pool and cookie store.
        Client = options.Client ?? new HttpClientService();
    }

    /// <summary>The manager of the app, created on first use with the default options.</summary>
    public static HttpNetworkSystem Instance => s_instance ??= new HttpNetworkSystem(new HttpNetworkOptions());

    /// <summary>Replaces the manager with one on the given clock, reachability, worker and client (hosts and tests).</summary>
    public static HttpNetworkSystem Create(HttpNetworkOptions options)
    {
        var old = s_instance;
        s_instance = new HttpNetworkSystem(options);
        if (old is not null && !ReferenceEquals(old.Client, s_instance.Client)) old.Client.Dispose();
        return s_instance;
    }

    public HttpClientService Client { get; }

    public HTTPFactory? Factory => factory;
    public void SetFactory(HTTPFactory f) => factory = f;
    public ResponseFormat GetResponseFormat() => responseFormat;
    public void SetResponseFormat(ResponseFormat format) => responseFormat = format;
    public void EnableResultCheck() => checkResult = true;
    public void EnableSign() => signEnabled = true;
    public void EnableHttpDns() => httpDnsEnabled = true;
    public bool IsResultCheck => checkResult;
    public bool IsSign => signEnabled;
    public bool IsHttpDns => httpDnsEnabled;
    public bool IsPaused => paused;
    public LogAdaptor LogAdaptor => logAdaptor;

    /// <summary>Requests waiting to be sent again automatically.</summary>
    public IReadOnlyCollection<HTTPRequest> PendingRequests => pendingRequests;

    /// <summary>Requests sent and not yet ended.</summary>
    public int InFlightCount => inFlight.Count;

    internal int RetryCount => retryCount;
    internal int RetryCycle => retryCycle;

    // ---- request creation ----

    /// <summary>
    /// Posts <paramref name="body"/> as JSON; the main entry of every game-server request. The request it answers stays
    /// the layer's: once its callback has had its final outcome it may be made over for a later call.
    /// <paramref name="numbered"/>, when set, goes out before <paramref name="headers"/> (a header of theirs of the same
    /// name replaces it).
    /// </summary>
    public HTTPRequest? PostJson(string? address, string path, JsonObject body, RetryPolicy policy, Action<JsonObject>? callback, IReadOnlyDictionary<string, string>? headers,
        NumberedHeader numbered = default)
    {
        ArgumentNullException.ThrowIfNull(body);
        SignJson(body);
        if (address is null) return NullAddress(policy);
        var buffer = WriteJson(body);
        try
        {
            return CreateRequest(address, path, buffer.WrittenSpan, JsonContentType, null, policy, callback, headers, numbered);
        }
        finally { buffer.ResetWrittenCount(); }
    }

    /// <summary>
    /// Posts the JSON object <paramref name="write"/> writes from <paramref name="state"/>: the same bytes its tree
    /// would give, written straight into the kept buffer, with no tree made for it. A signed body is made a tree
    /// first, as the signature is worked out over one.
    /// </summary>
    public HTTPRequest? PostJson<TState>(string? address, string path, TState state, Action<Utf8JsonWriter, TState> write, RetryPolicy policy,
        Action<JsonObject>? callback, IReadOnlyDictionary<string, string>? headers, NumberedHeader numbered = default)
    {
        ArgumentNullException.ThrowIfNull(write);
        if (signEnabled) return PostJson(address, path, WrittenTree(state, write), policy, callback, headers, numbered);
        if (address is null) return NullAddress(policy);
        var buffer = WriteJson(state, write);
        try
        {
            return CreateRequest(address, path, buffer.WrittenSpan, JsonContentType, null, policy, callback, headers, numbered);
        }
        finally { buffer.ResetWrittenCount(); }
    }

    /// <summary>What <paramref name="write"/> writes, as a tree (for a signature or a log line: not on the common road).</summary>
    public static JsonObject WrittenTree<TState>(TState state, Action<Utf8JsonWriter, TState> write)
    {
        var buffer = WriteJson(state, write);
        try
        {
            return JsonNode.Parse(buffer.WrittenSpan) as JsonObject ?? throw new JsonException("The body is not a JSON object.");
        }
        finally { buffer.ResetWrittenCount(); }
    }

    [ThreadStatic] private static ArrayBufferWriter<byte>? t_jsonBuffer;
    [ThreadStatic] private static Utf8JsonWriter? t_jsonWriter;

    private static ArrayBufferWriter<byte> WriteJson(JsonObject body) => WriteJson(body, static (writer, tree) => tree.WriteTo(writer));

    /// <summary>
    /// The body's JSON text as UTF-8, the same bytes as its text would give, written straight to bytes through one
    /// writer and buffer kept per thread: no text is built only to be encoded again, and the cipher reads the bytes
    /// from the buffer. Valid until the buffer's next reset (the caller's).
    /// </summary>
    private static ArrayBufferWriter<byte> WriteJson<TState>(TState state, Action<Utf8JsonWriter, TState> write)
    {
        // Room for any save of play: the writer asks for a value's longest escaped form ahead of writing it.
        var buffer = t_jsonBuffer ??= new ArrayBufferWriter<byte>(4096);
        buffer.ResetWrittenCount();
        var writer = t_jsonWriter ??= new Utf8JsonWriter(buffer);
        writer.Reset(buffer);
        try
        {
            write(writer, state);
            writer.Flush();
            return buffer;
        }
        catch
        {
            // A body that failed half-way leaves nothing behind for the next one.
            buffer.ResetWrittenCount();
            throw;
        }
        finally { writer.Reset(buffer); }
    }

    public HTTPRequest? PostText(string? address, string path, string text, RetryPolicy policy, Action<JsonObject>? callback) =>
        CreateRequest(address, path, text, FormContentType, null, policy, callback, null);

    /// <summary>Posts form fields. They go out unencrypted: use it over https only.</summary>
    public HTTPRequest? PostForm(string? address, string path, WebForm form, RetryPolicy policy, Action<JsonObject>? callback) =>
        CreateRequest(address, path, "", FormContentType, new HTTPForm(form), policy, callback, null);

    public HTTPRequest? CreateRequest(string? address, string path, string body, string contentType, HTTPForm? form, RetryPolicy policy, Action<JsonObject>? callback, IReadOnlyDictionary<string, string>? headers) =>
        CreateRequest(address, path, Encoding.UTF8.GetBytes(body ?? ""), contentType, form, policy, callback, headers);

    private HTTPRequest? CreateRequest(string? address, string path, ReadOnlySpan<byte> body, string contentType, HTTPForm? form, RetryPolicy policy, Action<JsonObject>? callback, IReadOnlyDictionary<string, string>? headers,
        NumberedHeader numbered = default)
    {
        if (address is null) return NullAddress(policy);
        if (httpDnsEnabled) address = ResolveThroughHttpDns(address);
        var uri = PostUri(address, path);
        var request = HTTPRequest.CreatePost(uri, body, contentType, form, policy, callback);
        if (request is null) return null;
        foreach (var (name, value) in CommonHeaders) request.SetHeader(name, value);
        if (numbered.IsSet) request.SetNumberedHeader(numbered);
        // A table walks without an enumerator object; any other map through its interface.
        if (headers is Dictionary<string, string> table)
            foreach (var (name, value) in table) request.SetHeader(name, value);
        else if (headers is not null)
            foreach (var (name, value) in headers) request.SetHeader(name, value);
        request.HasCallback = callback is not null;
        SendOnWorker(request);
        return request;
    }

    public HTTPRequest? Get(string? address, string path, RetryPolicy policy, Action<JsonObject>? callback) =>
        Get(address, path, policy, callback, 0);

    /// <summary>A GET with its own connect and request time-outs (seconds; 0 keeps the shared ones).</summary>
    internal HTTPRequest? Get(string? address, string path, RetryPolicy policy, Action<JsonObject>? callback, int timeoutSeconds)
    {
        if (address is null) return NullAddress(policy);
        if (httpDnsEnabled) address = ResolveThroughHttpDns(address);
        path = SignQuery(path);
        NetLog.Console($"url:{address} - command:{path}");
        var uri = new Uri(new Uri(address), path);
        var request = HTTPRequest.CreateGet(uri, policy, callback);
        if (request is null) return null;
        if (timeoutSeconds > 0) request.OverrideTimeouts(timeoutSeconds, timeoutSeconds);
        request.HasCallback = callback is not null;
        SendOnWorker(request);
        return request;
    }

    // The game posts to a handful of paths of one server: their URIs are resolved once. Uri is immutable, so
    // requests may share one. Bounded, so a caller that makes up paths cannot grow it without end.
    private const int PostUriCacheSize = 64;
    private readonly Dictionary<(string Address, string Path), Uri> postUris = new();

    private Uri PostUri(string address, string path)
    {
        if (postUris.TryGetValue((address, path), out var uri)) return uri;
        uri = new Uri(new Uri(address), path);
        if (postUris.Count >= PostUriCacheSize) postUris.Clear();
        postUris[(address, path)] = uri;
        return uri;
    }

    private static HTTPRequest? NullAddress(RetryPolicy policy)
    {
        if (policy == RetryPolicy.Ignore) return null;
        EngineLog.Error("Illegal null http address!!!");
        throw new InvalidOperationException("Illegal null http address!!!");
    }

    private static string ResolveThroughHttpDns(string address)
    {
        var resolved = HTTPDNSSystem.Instance.Resolve(address);
        // An https address keeps its host name: the certificate is checked against it, never against an IP.
        if (!ReferenceEquals(resolved, address) && address.StartsWith("https:", StringComparison.OrdinalIgnoreCase)) return address;
        return resolved;
    }

    // ---- named services ----

    public void RegisterService(string name, string url)
    {
        if (!System.Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
        {
            var text = "Illegal URL format!!!Url-" + url;
            NetLog.Console(text);
            throw new ArgumentException(text);
        }
        services[name] = url;
    }

    public string? GetServiceUrl(string name) => services.TryGetValue(name, out var url) ? url : null;

    private string ServiceUrl(string service) =>
        GetServiceUrl(service) ?? throw new ArgumentException(string.Format("Illegal service URL!!!service:{0}", service));

    public HTTPRequest? GetService(string service, string path, RetryPolicy policy, Action<JsonObject>? callback) =>
        Get(ServiceUrl(service), path, policy, callback);

    public HTTPRequest? GetServiceX(string service, string path, RetryPolicy policy, INetworkCallback callback) =>
        GetService(service, path, policy, reply => callback.Call(reply.ToJsonString()));

    public HTTPRequest? PostService(string service, string path, JsonObject body, RetryPolicy policy, Action<JsonObject>? callback) =>
        PostJson(ServiceUrl(service), path, body, policy, callback, null);

    public void PostServiceText(string service, string path, string json, RetryPolicy policy, Action<string>? callback)
    {
        try
        {
            var body = JsonNode.Parse(json) as JsonObject ?? throw new JsonException("The body is not a JSON object.");
            PostService(service, path, body, policy, reply => callback?.Invoke(reply.ToJsonString()));
        }
        catch (Exception e)
        {
            NetLog.Console("Web post error!" + e.Message);
        }
    }

    public void PostServiceX(string service, string path, string json, RetryPolicy policy, INetworkCallback callback) =>
        PostServiceText(service, path, json, policy, callback.Call);

    // ---- signing ----

    public void SignJson(JsonObject body)
    {
        if (!signEnabled) return;
        body["__timestamp"] = NetworkUtil.GetTimestamp();
        body["__sign"] = NetworkUtil.JsonSignature(body, NetworkConst.SignKey);
    }

    public string SignQuery(string path)
    {
        if (!signEnabled || string.IsNullOrEmpty(path)) return path;
        // A path without a query starts one, so the query signature has something to sign.
        path += (path.Contains('?') ? "&" : "?") + "__timestamp=" + NetworkUtil.GetTimestamp();
        if (!string.IsNullOrEmpty(NetworkConst.SignKey))
            path += "&__sign=" + NetworkUtil.QuerySignature(path, NetworkConst.SignKey);
        return path;
    }

    // ---- sending ----

    /// <summary>
    /// Starts the send of <paramref name="request"/>: on this thread when a kept connection is free for it and nothing waits
    /// before it, else off the main thread, queued on the worker behind what waits there or, when the worker has
    /// nothing, at once on a pool thread. A request already under way is not sent again.
    /// </summary>
    public void SendOnWorker(HTTPRequest request)
    {
        // A request sent again after its end is the caller's again, not free for another call.
        request.Free = false;
        if (request.InFlight) return;
        request.InFlight = true;
        request.AbortedByLayer = false;
        inFlight.Add(request);
        // A connection kept free for it takes the request from this thread: written from kept buffers, nothing is made
        // for it and no thread is woken. Only with nothing waiting to go before it, so sends keep their order.
        if (toSend.IsEmpty && request.CanSendNow)
        {
            Send(request);
            return;
        }
        // Starting a transfer builds the client's whole request and its first async steps (~3 KB): off the main thread,
        // the frame pays none of it. Behind a busy worker it waits its turn there; with an idle worker it would be next
        // anyway, and a pool thread (often still awake from the last reply) starts it without waking the worker.
        // The items are shared, each takes the oldest request waiting, so no item is made per send.
        toSend.Enqueue(request);
        if (worker.IsIdle) ThreadPool.UnsafeQueueUserWorkItem(sendStarter, preferLocal: false);
        else worker.Enqueue(sendNext);
    }

    private readonly ConcurrentQueue<HTTPRequest> toSend = new();
    private readonly Func<object?> sendNext;
    private readonly SendStarter sendStarter;

    private sealed class SendStarter(HttpNetworkSystem owner) : IThreadPoolWorkItem
    {
        public void Execute() => owner.SendNext();
    }

    // On the worker: the next queued request goes out.
    private object? SendNext()
    {
        if (toSend.TryDequeue(out var request)) Send(request);
        return null;
    }

    private void Send(HTTPRequest request)
    {
        try
        {
            if (EngineLog.WillLog(LogKind.Info))
                EngineLog.Info($"[thread-{Environment.CurrentManagedThreadId}]开始请求:{request.Uri()}");
            request.Send();
        }
        catch (Exception e) { SendFailed(request, e); }
    }

    // Apart from the send: its closure would otherwise be made at every send's start.
    private void SendFailed(HTTPRequest request, Exception e)
    {
        EngineLog.Exception(e, "HTTP send");
        fromWorker.Enqueue(() => TransferEnded(request));
    }

    /// <summary>Runs again: sends every waiting request.</summary>
    public void ResendAll()
    {
        paused = false;
        foreach (var request in pendingRequests.ToArray()) SendOnWorker(request);
    }

    /// <summary>Pauses the layer and aborts every transfer. Aborted requests that wait for a reply join the resend.</summary>
    public void Pause()
    {
        paused = true;
        AbortAll();
    }

    /// <summary>
    /// Aborts every queued and running transfer. Requests with a callback wait in <see cref="PendingRequests"/>
    /// and go out again with the next <see cref="ResendAll"/>.
    /// </summary>
    public void AbortAll()
    {
        foreach (var request in inFlight)
        {
            if (!request.HasCallback) continue;
            request.AbortedByLayer = true;
            request.Deferred = true;
            if (pendingRequests.Add(request)) request.PendingByAbort = true;
        }
        Client.AbortAll();
    }

    /// <summary>
    /// What the retry prompt's button does: aborts every transfer, sends <paramref name="request"/> again and
    /// every waiting request with it.
    /// </summary>
    public void Retry(HTTPRequest request)
    {
        if (ReferenceEquals(RetryRequest.Value, request)) RetryRequest.Value = null;
        AbortAll();
        SendOnWorker(request);
        ResendAll();
    }

    /// <summary>Called by the request implementation on the main thread when a transfer has ended, before its completion.</summary>
    internal void TransferEnded(HTTPRequest request)
    {
        request.InFlight = false;
        inFlight.Remove(request);
    }

    // ---- per frame ----

    /// <summary>The per-frame tick: reachability, finished transfers, due retries and the HTTPDNS refresh.</summary>
    public void Update()
    {
        var nowReachable = reachability.Reachability != NetworkReachability.NotReachable;
        if (nowReachable != reachable)
        {
            reachable = nowReachable;
            if (nowReachable) ResendAll();
            else Pause();
        }

        while (fromWorker.TryDequeue(out var action)) action();
        Client.Update();
        RunDueActions();
        HTTPDNSSystem.Existing?.Update();
        notKept.Value = pendingRequests.Count > 0 || RetryRequest.Value is not null;
    }

    private void RunDueActions()
    {
        if (delayed.Count == 0) return;
        var now = clock();
        for (var i = 0; i < delayed.Count; i++)
        {
            if (delayed[i].Due > now) continue;
            var action = delayed[i].Action;
            delayed.RemoveAt(i--);
            action();
        }
    }

    /// <summary>Runs <paramref name="action"/> on the main thread after <paramref name="seconds"/> of the manager's clock.</summary>
    internal void Delay(double seconds, Action action) => delayed.Add((clock() + seconds, action));

    // ---- completion ----

    /// <summary>Turns an ended transfer into its result. Called on the main thread by the request implementation.</summary>
    public void OnRequestFinished(HTTPRequest request, HTTPResponse response, RetryPolicy policy, Action<JsonObject> callback)
    {
        var state = request.State();

        if (request.PendingByAbort && state != HTTPRequest.HttpRequestState.Aborted)
        {
            // It went out after all (its send was still queued when the abort came): it waits no longer.
            request.PendingByAbort = false;
            pendingRequests.Remove(request);
        }

        switch (state)
        {
            case HTTPRequest.HttpRequestState.Finished:
                Finished(request, response, policy, callback);
                break;
            case HTTPRequest.HttpRequestState.Error:
                request.ErrorMessage();
                LogDiagnostic(request, state);
                HandleError(request, NetworkConst.RequestFailed, "server_error", policy, callback);
                break;
            case HTTPRequest.HttpRequestState.ConnectionTimedOut:
                EngineLog.Error("Connection Timed Out!");
                LogDiagnostic(request, state);
                HandleError(request, NetworkConst.ConnectionTimedOut, "Connection Timed Out!", policy, callback);
                break;
            case HTTPRequest.HttpRequestState.TimedOut:
                EngineLog.Error("Processing the request Timed Out!");
                LogDiagnostic(request, state);
                HandleError(request, NetworkConst.RequestTimedOut, "Processing the request Timed Out!", policy, callback);
                break;
            case HTTPRequest.HttpRequestState.Aborted:
                EngineLog.Warning("Request Aborted!");
                // Aborted by our own pause or abort-all: it waits for the resend; when that already came, it goes now.
                if (request.AbortedByLayer && !paused && pendingRequests.Contains(request)) SendOnWorker(request);
                break;
        }
    }

    // Only the failure paths log it, so it is built there.
    private void LogDiagnostic(HTTPRequest request, HTTPRequest.HttpRequestState state, Action<JsonObject>? addTo = null)
    {
        var uri = request.CurrentUri() ?? request.Uri();
        var host = uri?.Host ?? "";
        var diagnostic = new JsonObject
        {
            ["protocol"] = "http",
            ["host"] = host,
            ["port"] = uri?.Port ?? 0,
            ["state"] = state.ToString(),
            ["uri"] = uri is null ? "" : System.Uri.EscapeDataString(uri.ToString()),
        };
        addTo?.Invoke(diagnostic);
        logAdaptor.LogJson(host, diagnostic);
    }

    private void Finished(HTTPRequest request, HTTPResponse response, RetryPolicy policy, Action<JsonObject> callback)
    {
        if (response is HttpResponseImpl { Decoded: ArrivedReply arrived } && responseFormat == ResponseFormat.Json && checkResult)
        {
            // Decrypted and read where it arrived, as the steps below would have read it.
            OnReply(request, policy, callback, arrived.Plain, null, arrived.Code, arrived.Detail, arrived.Data);
            return;
        }
        var status = response.StatusCode();
        byte[]? plain = null;
        if (response.IsSuccess() && response.Data() is { Length: > 0 } data)
        {
            try
            {
                var iv = response.GetHeader("Authiv") ?? throw new CryptographicException("The reply has no \"Authiv\" header.");
                plain = AESEncryption.Decrypt(data, iv)!;
            }
            catch (Exception e) when (e is CryptographicException or ArgumentException)
            {
                // A reply that does not decrypt is unreadable, like one that does not parse.
                EngineLog.Error($"Response could not be decrypted ({data.Length} bytes): {e.Message}");
                HandleError(request, NetworkConst.ReplyFailed, string.Format("[{0}] Ask developer to fix this exception:{1}", NetworkConst.MissingResult, e.Message), policy, callback);
                return;
            }
        }

        if (response.IsSuccess() && status == NetworkConst.HttpOk)
        {
            var (e, code, detail, result) = ReadReply(plain);
            OnReply(request, policy, callback, plain, e, code, detail, result);
            return;
        }
        if (response.IsSuccess())
        {
            var message = string.Format("Server side error-[{0}]", status);
            EngineLog.Error(message);
            HandleError(request, status, message, policy, callback);
            return;
        }
        NotSuccess(request, response, status, plain, policy, callback);
    }

    // Apart from the reply's common road: its log line's closure would otherwise be made for every reply.
    private void NotSuccess(HTTPRequest request, HTTPResponse response, int status, byte[]? plain, RetryPolicy policy, Action<JsonObject> callback)
    {
        var text = plain is null ? "" : Encoding.UTF8.GetString(plain);
        EngineLog.Warning("Not Success!");
        LogDiagnostic(request, HTTPRequest.HttpRequestState.Finished, d =>
        {
            d["statusCode"] = status;
            d["message"] = response.Message();
            d["dataAsText"] = text;
        });
        EngineLog.Error(string.Format("Request finished Successfully, but the server sent an error. Status Code: {0}-{1} Message: {2}", status, response.Message(), text));
        RaiseResponseError(status);
        EngineLog.Error("Error Status Code:\n" + status + ";\n" + response.Message() + ";\n" + text + ".");
        HandleError(request, status, "server_error", policy, callback);
    }

    /// <summary>Reads a reply text into (exception or null, code, detail, data); calls <paramref name="completion"/> exactly once.</summary>
    public void ParseResponse(string text, Action<Exception?, int, string, JsonObject?> completion)
    {
        var (e, code, detail, data) = ReadReply(text, null);
        completion(e, code, detail, data);
    }

    // The decrypted reply. Valid UTF-8 is read as it is, without the detour through a text (its text gives the
    // same document); anything else, and every reply that fails, is read from its text as before, so what a bad
    // reply gives is unchanged.
    private (Exception? Error, int Code, string Detail, JsonObject? Data) ReadReply(byte[]? plain)
    {
        if (plain is null) return ReadReply("", null);
        if (responseFormat == ResponseFormat.Json && System.Text.Unicode.Utf8.IsValid(plain))
        {
            var fast = ReadReply(null, plain);
            if (fast.Error is null) return fast;
        }
        return ReadReply(Encoding.UTF8.GetString(plain), null);
    }

    private (Exception? Error, int Code, string Detail, JsonObject? Data) ReadReply(string? text, byte[]? utf8)
    {
        var code = NetworkConst.ReplyFailed;
        var detail = "";
        JsonObject? data = null;
        try
        {
            if (responseFormat == ResponseFormat.Text)
            {
                data = new JsonObject { ["response"] = text };
                code = NetworkConst.Success;
            }
            else
            {
                var parsed = utf8 is not null ? JsonNode.Parse(utf8) : JsonNode.Parse(text!);
                var envelope = parsed as JsonObject ?? throw new JsonException("The reply is not a JSON object.");
                if (checkResult)
                {
                    if (envelope.TryGetPropertyValue("result", out var result)) code = ReadInt(result);
                    else
                    {
                        EngineLog.Warning("Response data lose 'code' field!");
                        code = NetworkConst.MissingResult;
                    }
                }
                else code = NetworkConst.Success;

                if (envelope.TryGetPropertyValue("detail", out var d))
                    detail = d is null ? throw new JsonException("\"detail\" is null.") : d.ToString();

                if (envelope.TryGetPropertyValue("data", out var dataNode) && dataNode is not null)
                {
                    data = dataNode as JsonObject ?? throw new JsonException("\"data\" is not a JSON object.");
                    envelope.Remove("data"); // the caller may place it in another document
                }
                else data = envelope;
            }
        }
        catch (Exception e)
        {
            return (e, code, detail, data);
        }
        return (null, code, detail, data);
    }

    /// <summary>
    /// What a POST's reply is read into on the thread it arrived on: the common case only (status 200, a body under its
    /// "Authiv" that decrypts to a JSON envelope with a "result"), read as the main thread's steps read it. Anything
    /// else gives null, and the main thread takes the whole reply through its steps, messages and all.
    /// </summary>
    internal static readonly Func<HttpTransferResponse, object?> DecodeOnArrival = Decode;

    internal sealed record ArrivedReply(byte[] Plain, int Code, string Detail, JsonObject Data);

    private static ArrivedReply? Decode(HttpTransferResponse reply)
    {
        if (reply.StatusCode != NetworkConst.HttpOk || reply.Data.Length == 0) return null;
        var iv = reply.Headers is ReplyHeaders headers ? headers.First("Authiv")
            : reply.Headers.TryGetValue("Authiv", out var values) && values.Count > 0 ? values[0] : null;
        if (iv is null) return null;
        byte[]? plain;
        try { plain = AESEncryption.Decrypt(reply.Data, iv); }
        catch (Exception) { return null; } // as above: the main thread decrypts it again and reports why it fails
        return plain is null ? null : ReadArrived(plain);
    }

    /// <summary>
    /// A decrypted reply read as an envelope the way <see cref="ReadReply(byte[])"/> reads it under the JSON format with
    /// the result check; null for anything that path would warn about or fail on.
    /// </summary>
    internal static ArrivedReply? ReadArrived(byte[] plain)
    {
        if (!System.Text.Unicode.Utf8.IsValid(plain)) return null;
        try
        {
            if (JsonNode.Parse(plain) is not JsonObject envelope || !envelope.TryGetPropertyValue("result", out var result)) return null;
            var code = ReadInt(result);
            var detail = "";
            if (envelope.TryGetPropertyValue("detail", out var d))
            {
                if (d is null) return null;
                detail = d.ToString();
            }
            var data = envelope;
            if (envelope.TryGetPropertyValue("data", out var dataNode) && dataNode is not null)
            {
                if (dataNode is not JsonObject inner) return null;
                envelope.Remove("data"); // the caller may place it in another document
                data = inner;
            }
            // The document's nodes are made here, not by the first read on the main thread.
            Materialize(data);
            return new ArrivedReply(plain, code, detail, data);
        }
        catch (Exception)
        {
            // Whatever went wrong, the main thread's steps read the reply again and report it as they do.
            return null;
        }
    }

    private static void Materialize(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, value) in o) Materialize(value);
                break;
            case JsonArray a:
                foreach (var value in a) Materialize(value);
                break;
        }
    }

    private static int ReadInt(JsonNode? node)
    {
        if (node is null) return 0;
        return node.GetValueKind() == JsonValueKind.String
            ? int.Parse(node.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture)
            : node.GetValue<int>();
    }

    private void OnReply(HTTPRequest request, RetryPolicy policy, Action<JsonObject> callback, byte[]? plain, Exception? e, int code, string detail, JsonObject? data)
    {
        if (e is not null)
        {
            // The reply text may hold account data: its length is enough to tell what came.
            // A parser's message may quote the text, so only its kind goes to the log.
            var characters = plain is null ? 0 : Encoding.UTF8.GetString(plain).Length;
            EngineLog.Error($"Response message parse error!-({characters} characters, {e.GetType().Name})");
            var message = string.Format("[{0}] Ask developer to fix this exception:{1}", NetworkConst.MissingResult, e.Message);
            // Whatever the envelope said, a reply that cannot be read is not a success.
            HandleError(request, NetworkConst.ReplyFailed, message, policy, callback);
            return;
        }

        if (code == NetworkConst.Success)
        {
            Complete(request);
            callback(data!);
            EndedForGood(request);
            return;
        }

        if (detail.Length == 0) detail = string.Format("Server response failed!code-{0}", code);
        // A save the server failed to keep (it changed nothing) is kept and sent again like one that did not arrive:
        // what the screen already shows is not lost when the server can write again.
        if (NetworkConst.IsRestartCode(code) || (code == NetworkConst.ServerFailed && policy == RetryPolicy.AutoRetry))
        {
            HandleError(request, code, detail, policy, callback);
            return;
        }
        Complete(request);
        callback(new JsonObject { ["errorCode"] = code });
        EndedForGood(request);
    }

    /// <summary>
    /// A request whose outcome has been given: made over for a later call only when nothing can still send it or wait
    /// on it (its transfer ended, never deferred to a retry, a resend or the prompt, not sent again by its callback).
    /// </summary>
    internal void EndedForGood(HTTPRequest request)
    {
        if (request.Deferred || request.InFlight || request.Free || pendingRequests.Contains(request) || ReferenceEquals(RetryRequest.Value, request)) return;
        request.Ended();
    }

    private void Complete(HTTPRequest request)
    {
        retryCount = 0;
        retryCycle = 0;
        pendingRequests.Remove(request);
    }

    public void HandleError(HTTPRequest request, int code, string message, RetryPolicy policy, Action<JsonObject>? callback)
    {
        if (HandleSpecialCode(code, request, callback)) return;
        switch (policy)
        {
            case RetryPolicy.Ignore:
                callback?.Invoke(new JsonObject { ["errorCode"] = code, ["message"] = message });
                break;
            case RetryPolicy.ConfirmRetry:
                request.Deferred = true;
                RetryRequest.Value = request;
                break;
            case RetryPolicy.AutoRetry:
                request.Deferred = true;
                if (ShouldAskRetry())
                {
                    Pause();
                    RetryRequest.Value = request;
                }
                else ScheduleAutoRetry(request);
                break;
        }
    }

    public bool HandleSpecialCode(int code, HTTPRequest request, Action<JsonObject>? callback)
    {
        if (NetworkConst.IsRestartCode(code))
        {
            // The app restarts on these; nothing is to be sent again.
            pendingRequests.Remove(request);
            RestartCode.Value = code;
            return true;
        }
        if (code is NetworkConst.EndNoRetry or NetworkConst.EndNoRetry6000 or NetworkConst.EndNoRetry6001)
        {
            pendingRequests.Remove(request);
            callback?.Invoke(new JsonObject { ["errorCode"] = code });
            return true;
        }
        return false;
    }

    public bool ShouldAskRetry() => !paused && retryCount >= RETRY_TIME_COUNT && retryCycle > retryCycleLimit;

    public static float GetRetryDelay(int attempt) => s_retryDelays[Math.Clamp(attempt, 0, s_retryDelays.Length - 1)];

    private void ScheduleAutoRetry(HTTPRequest request)
    {
        pendingRequests.Add(request);
        if (paused) return;
        if (retryCount < RETRY_TIME_COUNT)
        {
            Delay(RETRY_TIME_DELAY, () =>
            {
                // Paused meanwhile: the resend takes it; completed meanwhile: nothing to do.
                if (paused || !pendingRequests.Contains(request)) return;
                retryCount++;
                SendOnWorker(request);
            });
        }
        else
        {
            Pause();
            Delay(RETRY_TIME_DURATION, () =>
            {
                retryCount = 0;
                retryCycle++;
                // Still unreachable: the return of the network sends them.
                if (reachable) ResendAll();
            });
        }
    }

    private void RaiseResponseError(int status)
    {
        onResponseError?.Invoke(status);
        onResponseErrorX?.Call(status.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
