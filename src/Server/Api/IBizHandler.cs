namespace Server.Api;

/// <summary>
/// Handles one command of "/usr/biz" (or "/usr/gmTools"), for example "bag/add". It runs inside the
/// account's transaction: what it writes through <see cref="BizContext"/> is committed together with the
/// recorded answer, or not at all. Return <see cref="BizResult.Fail"/> (or throw <see cref="BizException"/>)
/// to refuse; every change of the call is then rolled back. Never commit or roll back the transaction itself.
/// </summary>
public interface IBizHandler
{
    string Command { get; }

    /// <summary>
    /// True for a command that only reads: it runs on a reader beside the writer, its answer is not recorded (a
    /// resend reads again, which applies nothing), and a write it tries after all sends it to the writer instead.
    /// </summary>
    bool ReadOnly => false;

    BizResult Handle(BizContext context);
}

/// <summary>A handler made from a function.</summary>
public sealed class BizHandler(string command, Func<BizContext, BizResult> handle, bool readOnly = false) : IBizHandler
{
    public string Command { get; } = command;

    public bool ReadOnly { get; } = readOnly;

    public BizResult Handle(BizContext context) => handle(context);
}
