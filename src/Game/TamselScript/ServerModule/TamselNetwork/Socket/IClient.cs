using System.Collections;
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Routines;

namespace TamselScript.ServerModule;

/// <summary>
/// The framework's view of one socket service: opened on a host and port, it keeps the pending requests
/// with their states and 10-second time-out, brings every result from the worker and socket threads back to
/// the main thread through two concurrent queues that <see cref="Tick"/> drains, and reconnects 4 s after each
/// failure (with a retry prompt, the player is asked after the third automatic attempt).
/// </summary>
public abstract partial class IClient
{
    public static int ConnectTimeoutSeconds = 8;
    public static int RequestTimeoutSeconds = 10;
    public static int MaxAutoReconnects = 3;
    public static float ReconnectDelaySeconds = 4.0f;

    /// <summary>The largest unpacked reply text taken, in bytes.</summary>
    public static int MaxUnpackedReply = 4 << 20;

    // Shared by every network client; changed on the main thread only.
    private static int s_requestSerial;
    private static readonly SerialWorker s_fallbackWorker = new();

    /// <summary>Where connects and sends run off the main thread; the network module plugs in the app's worker task queue.</summary>
    public static Action<Func<object?>> Worker { get; set; } = s_fallbackWorker.Enqueue;

    protected readonly ConcurrentQueue<NetworkEvent> events = new();
    protected readonly List<NetworkRequest> pending = new(20);
    protected readonly ConcurrentQueue<NetworkRequest> finished = new();

    public string name = "none";
    public string? host;
    public int port;
    public bool open;
    /// <summary>When set the client never asks the player and always reconnects by itself.</summary>
    public bool background;
    public uint reconnectCount;

    public Action<JsonObject?>? onConnected;
    public Action<JsonObject?>? onDisconnected;
    public Action<JsonObject?>? onError;
    public Action<JsonObject?>? onConnectTimeout;
    public Action<NetworkRequest>? onRequestFailed;

    protected IClient(string name)
    {
        this.name = name;
        BindUiAdaptor();
    }

    /// <summary>The user-interface hooks this client uses; none by default.</summary>
    internal IClientUi Ui { get; set; } = NoClientUi.Instance;

    /// <summary>Gives the client the HTTP layer's UI adaptor, when that layer is there.</summary>
    partial void BindUiAdaptor();

    /// <summary>The first request of the process gets 1; tests of a fresh process start over.</summary>
    internal static void ResetRequestSerial() => s_requestSerial = 0;

    public IReadOnlyList<NetworkRequest> Pending => pending;

    public virtual void Connect() => Ui.ShowWaiting(true);
    public virtual void Disconnect() { }
    public virtual bool Handshake() => false;
    public virtual bool IsConnected() => false;
    public virtual void SendRequest(string route, JsonObject msg, Action<JsonObject> callback) { }
    /// <summary>Sends queued after this gather until <see cref="FlushSends"/> (base: nothing).</summary>
    protected virtual void HoldSends() { }
    /// <summary>Sends what gathered since <see cref="HoldSends"/> (base: nothing).</summary>
    protected virtual void FlushSends() { }

    public void Open(string host, int port, bool background)
    {
        this.host = host;
        this.port = port;
        this.background = background;
        open = true;
        Connect();
    }

    public void Close()
    {
        Disconnect();
        open = false;
    }

    public void EnqueueRequest(NetworkRequest request)
    {
        if (!open) throw new InvalidOperationException("NetworkClient is not opened yet!!!-" + name);
        request.id = ++s_requestSerial;
        pending.Add(request);
    }

    public void SendAfter(NetworkRequest request, float delay) => FrameRoutineUtil.StartRoutine(SendAfterRoutine(request, delay));

    private IEnumerator SendAfterRoutine(NetworkRequest request, float delay)
    {
        EngineLog.Info("延时:" + delay);
        yield return new WaitSeconds(delay);
        SendNow(request);
    }

    /// <summary>Posts work to run on the main thread at the next tick; any thread may call it.</summary>
    protected void Post(NetworkEvent e) => events.Enqueue(e);

    /// <summary>Runs posted events, hands finished requests their results and ages the pending ones. Main thread, once per frame.</summary>
    public void Tick()
    {
        while (events.TryDequeue(out var e)) e.Run();
        while (finished.TryDequeue(out var request)) OnRequestResult(request);
        var dt = Engine.Timing.Time.DeltaTime;
        // The first send of a tick goes out at once; the ones behind it gather on the worker and go out together.
        var sends = 0;
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            if (i >= pending.Count) continue;
            var request = pending[i];
            switch (request.state)
            {
                case RequestState.Initial:
                    if (++sends == 2 && IsConnected()) Worker(() => { HoldSends(); return null; });
                    SendNow(request);
                    break;
                case RequestState.Processing:
                    if (request.TakeSentMark()) request.elapsed = 0;
                    request.elapsed += dt;
                    if (request.elapsed > RequestTimeoutSeconds)
                    {
                        request.SetState(RequestState.TimedOut);
                        OnRequestResult(request);
                    }
                    break;
                default:
                    pending.RemoveAt(i);
                    break;
            }
        }
        if (sends >= 2) Worker(() => { FlushSends(); return null; });
    }

    protected void SendNow(NetworkRequest request)
    {
        EngineLog.Info($"发送Request:{request.route}");
        request.SetState(RequestState.Processing);
        Ui.ShowWaiting(true);
        if (!IsConnected())
        {
            request.error = "Network is not connected yet! Please wait a moment!";
            request.SetState(RequestState.Error);
            OnRequestResult(request);
            return;
        }
        request.elapsed = 0;
        Worker(() =>
        {
            request.MarkSent();
            try
            {
                SendRequest(request.route, request.msg ?? new JsonObject(), reply =>
                {
                    if (request.TryFinish(reply)) finished.Enqueue(request);
                });
            }
            catch (Exception e)
            {
                Post(new NetworkEvent(_ =>
                {
                    request.error = e.Message;
                    request.SetState(RequestState.Error);
                    OnRequestResult(request);
                }, null));
                throw;
            }
            return null;
        });
    }

    protected void OnRequestResult(NetworkRequest request)
    {
        EngineLog.Info($"Request result!!!-route:{request.route} | state:{request.state} | error:{request.error}");
        Ui.ShowWaiting(false);
        switch (request.state)
        {
            case RequestState.Error:
                request.error = "Request Error!!!";
                onRequestFailed?.Invoke(request);
                return;
            case RequestState.TimedOut:
                request.error = "Request Timeout!!!";
                onRequestFailed?.Invoke(request);
                return;
            case RequestState.Finished:
                break;
            default:
                return;
        }
        try
        {
            var reply = request.response ?? new JsonObject();
            if (reply["response"] is { } packed)
            {
                reply = Unpack(SchemaSet.Text(packed) ?? "");
                request.response = reply;
            }
            if (!reply.ContainsKey("code"))
            {
                // The body may hold player data: the log gets its size only.
                ConsoleLog.Log($"Invalid response data!!! ({reply.ToJsonString().Length} characters, route {request.route})");
                return;
            }
            switch (SchemaSet.Text(reply["code"]))
            {
                case "500":
                    Ui.ShowPrompt("", SchemaSet.Text(reply["detail"]) ?? "", _ => { });
                    return;
                case "600":
                case "2007":
                    return;
            }
            request.InvokeCallback();
        }
        catch (Exception e)
        {
            request.error = e.Message;
            onRequestFailed?.Invoke(request);
            throw;
        }
    }

    /// <summary>A reply packed as base64 of gzip: unpacked, every backslash removed, read as a JSON object.</summary>
    internal static JsonObject Unpack(string packed)
    {
        var zipped = Convert.FromBase64String(packed);
        using var gzip = new GZipStream(new MemoryStream(zipped), CompressionMode.Decompress);
        using var text = new MemoryStream();
        var buffer = new byte[8192];
        int n;
        while ((n = gzip.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (text.Length + n > MaxUnpackedReply) throw new InvalidDataException($"An unpacked reply over {MaxUnpackedReply} bytes.");
            text.Write(buffer, 0, n);
        }
        var json = Encoding.UTF8.GetString(text.GetBuffer(), 0, (int)text.Length).Replace("\\", "");
        return JsonNode.Parse(json) as JsonObject ?? throw new InvalidDataException("The unpacked reply is not a JSON object.");
    }

    /// <summary>Reacts to a connection state ({"state": number}) on the main thread.</summary>
    protected void OnStateEvent(JsonObject e)
    {
        Ui.ShowWaiting(false);
        var state = (NetWorkState)e["state"]!.GetValue<int>();
        switch (state)
        {
            case NetWorkState.CLOSED:
                onDisconnected?.Invoke(null);
                break;
            case NetWorkState.CONNECTED:
                try
                {
                    if (!Handshake()) OnNetworkError("handshake_local_failed");
                }
                catch (Exception)
                {
                    OnNetworkError("handshake_local_failed");
                }
                break;
            case NetWorkState.DISCONNECTED:
                onDisconnected?.Invoke(new JsonObject());
                OnNetworkError(DisconnectReason());
                break;
            case NetWorkState.TIMEOUT:
                OnNetworkError("connect_timeout");
                onConnectTimeout?.Invoke(null);
                break;
            case NetWorkState.ERROR:
                OnNetworkError("connect_error");
                break;
        }
    }

    /// <summary>The error text of a lost connection.</summary>
    protected virtual string DisconnectReason() => "network_disconnected";

    protected void OnNetworkError(string reason)
    {
        EngineLog.Warning(reason);
        if (!open) return;
        onError?.Invoke(new JsonObject { ["error"] = reason });
        if (background || !Ui.HasRetryHook)
        {
            StartReconnect(ReconnectDelaySeconds);
            return;
        }
        if (reconnectCount < MaxAutoReconnects)
        {
            reconnectCount++;
            StartReconnect(ReconnectDelaySeconds);
            return;
        }
        Ui.ShowPrompt("ws_network_error", "", _ => ManualReconnect());
        reconnectCount = 0;
    }

    protected void StartReconnect(float delay) => FrameRoutineUtil.StartRoutine(ReconnectRoutine(delay));

    private IEnumerator ReconnectRoutine(float delay)
    {
        yield return new WaitSeconds(delay);
        // A client closed meanwhile (above all at quit) stays closed.
        if (!open) yield break;
        EngineLog.Info(string.Format("...{0}秒|开始第{1}次尝试重连！", delay, reconnectCount));
        Connect();
    }

    public void ManualReconnect()
    {
        EngineLog.Info("[有UI]手动重连!");
        StartReconnect(0);
    }
}
