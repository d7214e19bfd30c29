using System.Text.Json.Nodes;

namespace Server.Handlers.Rewards;

/// <summary>What a reward rule answers: success (2000) with the data object, or a refusal code with a detail text.</summary>
public sealed record RuleAnswer(int Result, string Detail, JsonObject? Data)
{
    public const int Success = 2000;

    public bool IsSuccess => Result == Success;

    public static RuleAnswer Ok(JsonObject data) => new(Success, "", data);
    public static RuleAnswer Refuse(int code, string detail) => new(code, detail, null);
}
