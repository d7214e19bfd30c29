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

    BizResult Handle(BizContext context);
}

/// <summary>A handler made from a function.</summary>
public sealed class BizHandler(string command, Func<BizContext, BizResult> handle) : IBizHandler
{
    public string Command { get; } = command;

    public BizResult Handle(BizContext context) => handle(context);
}
