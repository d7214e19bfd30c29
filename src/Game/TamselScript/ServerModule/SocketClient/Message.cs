using System.Text.Json.Nodes;

namespace TamselScript.ServerModule;

/// <summary>One received message: a response (by id) or a push (by route). A value: one comes with every reply.</summary>
public readonly struct Message(MessageType type, string route, uint id, JsonObject data)
{
    public MessageType type { get; } = type;
    public string route { get; } = route;
    /// <summary>0 for pushes.</summary>
    public uint id { get; } = id;
    public JsonObject data { get; } = data;
}
