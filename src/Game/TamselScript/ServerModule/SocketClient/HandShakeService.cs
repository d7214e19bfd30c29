using System.Text;
using System.Text.Json.Nodes;

namespace TamselScript.ServerModule;

/// <summary>Sends the handshake and its acknowledgement, and keeps the callback for the server's reply.</summary>
public sealed class HandShakeService
{
    public const string Version = "0.3.0";

    private readonly Protocol _protocol;

    internal HandShakeService(Protocol protocol) => _protocol = protocol;

    internal Action<JsonObject>? callback { get; private set; }

    /// <summary>Sends {"sys": {"version", "type"}, "user"}; a missing user becomes {}.</summary>
    public void request(JsonObject? user, Action<JsonObject>? callback)
    {
        this.callback = callback;
        var body = new JsonObject
        {
            ["sys"] = new JsonObject { ["version"] = Version, ["type"] = SocketSettings.ClientType },
            ["user"] = user?.DeepClone() ?? new JsonObject(),
        };
        _protocol.send(PackageType.PKG_HANDSHAKE, Encoding.UTF8.GetBytes(body.ToJsonString()));
    }

    public void ack() => _protocol.send(PackageType.PKG_HANDSHAKE_ACK, []);
}
