using System.Text.Json.Nodes;
using Main;

namespace TamselScript.Data;

/// <summary>
/// Requests and answers as they may appear in logs and analytics: the login account and the tokens are
/// replaced by a marker wherever they stand, and every registered secret is scrubbed from the rest.
/// </summary>
public static class NetLogText
{
    private static readonly HashSet<string> s_credentials = new(StringComparer.OrdinalIgnoreCase) { "account", "token", "loginToken" };

    public static string Of(JsonNode? node)
    {
        if (node is null) return "";
        var copy = node.DeepClone();
        Redact(copy);
        return SecretScrubber.Scrub(copy.ToJsonString());
    }

    private static void Redact(JsonNode node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var name in obj.Select(p => p.Key).ToArray())
                {
                    if (s_credentials.Contains(name)) obj[name] = SecretScrubber.Marker;
                    else if (obj[name] is { } child) Redact(child);
                }
                break;
            case JsonArray array:
                foreach (var child in array)
                    if (child is not null) Redact(child);
                break;
        }
    }
}
