using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace TamselScript.ServerModule;

/// <summary>A network client on one <see cref="SocketClient"/>: its state changes, handshake and pushes reach the main thread as events.</summary>
public sealed class SocketNetworkClient : IClient
{
    private readonly SocketClient _client;
    // Set when a connection is made, cleared when its handshake completed: a connection lost in between failed at the server's side.
    private volatile bool _awaitingHandshake;

    public readonly List<Action<JsonObject>> onHandshake = new();

    public SocketNetworkClient(string name) : base(name)
    {
        _client = new SocketClient(ConnectTimeoutSeconds * 1000);
        onHandshake.Add(user => onConnected?.Invoke(user));
        _client.NetWorkStateChanged += OnSocketState;
    }

    public SocketClient client => _client;

    private void OnSocketState(NetWorkState state)
    {
        EngineLog.Warning("状态变化-发生事件:" + state);
        if (state == NetWorkState.CONNECTED) _awaitingHandshake = true;
        Post(new NetworkEvent(e => OnStateEvent((JsonObject)e!), new JsonObject { ["state"] = (int)state }));
    }

    public override void Connect()
    {
        base.Connect();
        var (h, p) = (host ?? "", port);
        Worker(() =>
        {
            EngineLog.Info(string.Format("[thread-{0}]开始连接:{1}:{2}", Environment.CurrentManagedThreadId, h, p));
            _client.openSocket(h, p, null);
            return null;
        });
    }

    public override bool Handshake()
    {
        EngineLog.Info("开始握手");
        return _client.connect(null, user =>
        {
            _awaitingHandshake = false;
            Post(new NetworkEvent(u =>
            {
                foreach (var handler in onHandshake.ToArray()) handler((JsonObject)u!);
            }, user));
        });
    }

    /// <summary>True only once the handshake has completed, so a request is never sent into a connection that would drop it.</summary>
    public override bool IsConnected() => _client.IsWorking;

    public override void SendRequest(string route, JsonObject msg, Action<JsonObject> callback) => _client.request(route, msg, callback);

    protected override void HoldSends() => _client.hold();

    protected override void FlushSends() => _client.flush();

    public override void Disconnect() => _client.disconnect(CloseReason.GameLogicNeed);

    protected override string DisconnectReason() => _awaitingHandshake ? "handshake_remote_failed" : "network_disconnected";

    /// <summary>Listens for pushes on <paramref name="route"/>; the callback runs on the main thread. Belongs to the current connection.</summary>
    public void Listen(string route, Action<JsonObject> callback) =>
        _client.on(route, data => Post(new NetworkEvent(d => callback((JsonObject)d!), data)));
}
