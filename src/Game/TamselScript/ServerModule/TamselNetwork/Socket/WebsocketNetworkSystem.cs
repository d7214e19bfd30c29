using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace TamselScript.ServerModule;

/// <summary>
/// The registry of socket network clients ("game" and "notify", made closed at creation) and of socket
/// service addresses. The framework root ticks it once per frame, which drains every client's queues and
/// ages their requests; at quit every client is closed.
/// </summary>
public sealed class WebsocketNetworkSystem : SingletonComponent<WebsocketNetworkSystem>
{
    private readonly Dictionary<string, IClient> clients = new();
    private readonly Dictionary<string, ServiceInfo> services = new();

    protected override void OnCreate()
    {
        CreateClient("game", false);
        CreateClient("notify", false);
    }

    public IReadOnlyDictionary<string, IClient> Clients => clients;

    public IClient CreateClient(string name, bool flag)
    {
        var client = new SocketNetworkClient(name);
        clients[name] = client;
        return client;
    }

    public IClient? GetClient(string name) => clients.TryGetValue(name, out var client) ? client : null;

    /// <summary>Opens the named client; the callback gets {"code": 200} once its handshake completed, or {"code": 500, "msg"} when opening failed.</summary>
    public IClient? OpenClient(string name, string host, int port, Action<JsonObject>? callback)
    {
        if (GetClient(name) is not { } client) return null;
        var result = new JsonObject { ["code"] = 200 };
        try
        {
            client.onConnected = user =>
            {
                // The handshake's user object may carry account data: the log names its size only.
                ConsoleLog.Log($"连接服务器成功!({user?.ToJsonString().Length ?? 0} characters)-{Environment.CurrentManagedThreadId}");
                callback?.Invoke(result);
            };
            client.Open(host, port, false);
        }
        catch (Exception e)
        {
            EngineLog.Error("Opening socket client " + name + " failed: " + e.Message);
            result["msg"] = e.Message;
            result["code"] = 500;
            callback?.Invoke(result);
        }
        return client;
    }

    public void Request(string name, string route, JsonObject msg, Action<JsonObject> callback)
    {
        if (GetClient(name) is not { } client) return;
        client.EnqueueRequest(new NetworkRequest(callback, null, route, msg));
    }

    public void RequestText(string name, string route, string msg, Action<JsonObject> callback)
    {
        try
        {
            var obj = JsonNode.Parse(msg) as JsonObject ?? throw new FormatException("the message is not a JSON object");
            Request(name, route, obj, callback);
        }
        catch (Exception e)
        {
            EngineLog.Warning($"Socket request on {route} not sent: {e.Message}");
        }
    }

    public void CloseClient(string name) => GetClient(name)?.Close();

    public void CloseAll()
    {
        foreach (var client in clients.Values) client.Close();
    }

    public void DisconnectClient(string name) => GetClient(name)?.Disconnect();

    public void RegisterService(string service, string address)
    {
        var parts = address.Split(':');
        if (parts.Length < 2) throw new ArgumentException("Illegal URL!!!-" + address);
        services[service] = new ServiceInfo(parts[0], int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture));
    }

    public ServiceInfo GetService(string service) =>
        services.TryGetValue(service, out var info) ? info : throw new KeyNotFoundException("Not found this service!!!-" + service);

    /// <summary>Ticks every client. A client whose results fail is logged, and the others still get their tick.</summary>
    public void Tick()
    {
        foreach (var client in clients.Values)
        {
            try { client.Tick(); }
            catch (Exception e) { EngineLog.Exception(e, "socket client " + client.name); }
        }
    }

    protected override void OnAppQuit() => CloseAll();
}
