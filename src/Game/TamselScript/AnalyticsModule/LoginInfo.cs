namespace TamselScript.AnalyticsModule;

/// <summary>The result of a sign-in. <see cref="AuthCode"/> is a credential for the game server and is never logged.</summary>
public sealed class LoginInfo
{
    /// <summary>The code of a failed sign-in (0 is success).</summary>
    public const int FailedCode = -1;

    public string? AuthCode;
    public string? Msg;
    public int Code;
    public LoginProvider Provider = LoginProvider.Anonymous;

    public override string ToString() => $"LoginInfo(provider={Provider}, code={Code}, msg={Msg}, authCode={(AuthCode is null ? "none" : "set")})";
}
