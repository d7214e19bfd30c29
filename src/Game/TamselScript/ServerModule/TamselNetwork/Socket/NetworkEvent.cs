using System.Text.Json.Nodes;

namespace TamselScript.ServerModule;

/// <summary>Work posted from a socket, timer or worker thread to run on the main thread.</summary>
public sealed class NetworkEvent(Action<object?>? callback, JsonObject? msg)
{
    public Action<object?>? callback { get; } = callback;
    public JsonObject? msg { get; } = msg;

    public void Run() => callback?.Invoke(msg);
}
