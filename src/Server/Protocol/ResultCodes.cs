namespace Server.Protocol;

/// <summary>The "result" codes the server answers with. The client hands any code but 2000 to the caller as {"errorCode": code}.</summary>
public static class ResultCodes
{
    public const int Success = 2000;
    /// <summary>Missing or wrong uid and token, or an account that no longer exists.</summary>
    public const int Unauthorized = 4001;
    /// <summary>A body that cannot be decrypted or read, or misses what the call needs.</summary>
    public const int BadRequest = 4002;
    /// <summary>The call names a save key the client may not write.</summary>
    public const int KeyNotAllowed = 4003;
    public const int UnknownCommand = 4004;
    /// <summary>A handler failed; nothing was changed.</summary>
    public const int InternalError = 5000;
}
