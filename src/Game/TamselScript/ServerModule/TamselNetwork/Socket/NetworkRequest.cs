using System.Text.Json.Nodes;

namespace TamselScript.ServerModule;

/// <summary>One request of a network client: its route and message, how its reply is handed back, and its state.</summary>
public sealed partial class NetworkRequest
{
    private readonly object _stateLock = new();
    private int _resetElapsed;

    public NetworkRequest(string route)
    {
        this.route = route;
        module = "";
        func = "";
    }

    public NetworkRequest(Action<JsonObject> callback, JsonObject? response, string route, JsonObject? msg) : this(route)
    {
        kind = CallbackKind.CT_CALLBACK1;
        this.callback = callback;
        this.response = response;
        this.msg = msg;
    }

    public NetworkRequest(Action<JsonObject, JsonObject?> callbackPair, JsonObject? response, string route, JsonObject? msg) : this(route)
    {
        kind = CallbackKind.CT_CALLBACK2;
        this.callbackPair = callbackPair;
        this.response = response;
        this.msg = msg;
    }

    public NetworkRequest(string module, string func, JsonObject? response, string route, JsonObject? msg) : this(route)
    {
        kind = CallbackKind.CT_LUACALLBACK2;
        this.module = module;
        this.func = func;
        this.response = response;
        this.msg = msg;
    }

    public CallbackKind kind { get; private set; }
    public Action<RequestState>? onStateChanged;
    public Action<JsonObject, JsonObject?>? callbackPair;
    public Action<JsonObject>? callback;
    public string module;
    public string func;
    public JsonObject? response;
    /// <summary>A serial number given when the request is queued; the socket client numbers its wire ids itself.</summary>
    public int id;
    public string route;
    public JsonObject? msg;
    /// <summary>Scaled seconds since the request went out, while it is Processing.</summary>
    public float elapsed;
    public string? error;

    public RequestState state { get; private set; } = RequestState.Initial;

    /// <summary>Stores <paramref name="newState"/>, telling onStateChanged first; the same state again does nothing.</summary>
    public void SetState(RequestState newState)
    {
        lock (_stateLock)
        {
            if (state == newState) return;
            onStateChanged?.Invoke(newState);
            state = newState;
        }
    }

    /// <summary>
    /// Takes a reply that arrived on another thread: only a request still Processing finishes, so a reply
    /// after the time-out (or a second one) changes nothing.
    /// </summary>
    internal bool TryFinish(JsonObject reply)
    {
        lock (_stateLock)
        {
            if (state != RequestState.Processing) return false;
            response = reply;
            onStateChanged?.Invoke(RequestState.Finished);
            state = RequestState.Finished;
            return true;
        }
    }

    /// <summary>The worker sent the request: its time-out counts from now.</summary>
    internal void MarkSent() => Volatile.Write(ref _resetElapsed, 1);

    internal bool TakeSentMark() => Interlocked.Exchange(ref _resetElapsed, 0) == 1;

    public void InvokeCallback()
    {
        var reply = response ?? new JsonObject();
        switch (kind)
        {
            case CallbackKind.CT_CALLBACK1 when callback is not null:
                callback(reply);
                return;
            case CallbackKind.CT_CALLBACK2 when callbackPair is not null:
                callbackPair(reply, msg);
                return;
            case CallbackKind.CT_LUACALLBACK:
            case CallbackKind.CT_LUACALLBACK2:
                var handled = false;
                InvokeScriptCallback(reply, ref handled);
                if (handled) return;
                break;
        }
        ConsoleLog.AddLog(string.Format("{0} callback is null! ", route));
    }

    /// <summary>Hands the reply to the request's network callback object, when the HTTP layer's callback interface is there.</summary>
    partial void InvokeScriptCallback(JsonObject reply, ref bool handled);
}
