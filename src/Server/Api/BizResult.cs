using System.Text.Json.Nodes;
using Server.Protocol;

namespace Server.Api;

/// <summary>What a handler answers: success with a data object, or a result code with a detail text.</summary>
public sealed class BizResult
{
    private BizResult(int result, string detail, JsonObject? data)
    {
        Result = result;
        Detail = detail;
        Data = data;
    }

    public int Result { get; }
    public string Detail { get; }
    public JsonObject? Data { get; }
    public bool IsSuccess => Result == ResultCodes.Success;

    /// <summary>Success; the client receives <paramref name="data"/> (an empty object when none). It must not hold "errorCode".</summary>
    public static BizResult Ok(JsonObject? data = null) => new(ResultCodes.Success, "", data);

    public static BizResult Fail(int code, string detail)
    {
        if (code == ResultCodes.Success) throw new ArgumentException("A failure needs a code other than 2000.", nameof(code));
        return new BizResult(code, detail ?? "", null);
    }

    internal JsonObject ToEnvelope() => IsSuccess ? Envelope.Success(Data) : Envelope.Error(Result, Detail);
}

/// <summary>Thrown by a handler to refuse the call with a code; its changes are rolled back.</summary>
public sealed class BizException(int code, string detail) : Exception(detail)
{
    public int Code { get; } = code;
}
