using System.Text.Json.Nodes;

namespace Server.Api;

/// <summary>One call a handler answered: the account, the path, the command, a copy of its body and the result code.</summary>
public sealed record ServerCall(long Uid, string Path, string Command, JsonNode? Body, int Result);
