namespace TamselScript.ServerModule;

/// <summary>Result codes of the network layer and the common request parameters every HTTP request carries.</summary>
public static class NetworkConst
{
    /// <summary>HTTP status whose reply is parsed; also the success "code" of a service-list answer.</summary>
    public const int HttpOk = 200;
    /// <summary>The server's success code in the reply envelope.</summary>
    public const int Success = 2000;
    /// <summary>A reply that failed before a result code was read.</summary>
    public const int ReplyFailed = 500;
    public const int NetworkErrorCode = 501;
    public const string NetworkError = "network_error";
    public const int SocketPassOver = 600;
    public const int SocketPassOver2 = 2007;
    /// <summary>An envelope without "result"; also the code quoted in the text of a parse failure.</summary>
    public const int MissingResult = 3001;
    public const int EndNoRetry = 4000;
    /// <summary>The app has to be updated.</summary>
    public const int UpdateRequired = 4006;
    /// <summary>The game server's own failure: nothing was changed, and a resend may get past it (a full disk, say).</summary>
    public const int ServerFailed = 5000;
    public const int StateWithoutCode = 5001;
    public const int ConnectionTimedOut = 5002;
    public const int RequestTimedOut = 5003;
    public const int RequestFailed = 5004;
    public const int RequestAborted = 5005;
    public const int EndNoRetry6000 = 6000;
    public const int EndNoRetry6001 = 6001;

    // Restart codes, set when the class is first used.
    public static int RestartCode4031 = 4031;
    public static int RestartCode4030 = 4030;
    public static int RestartCode6002 = 6002;
    /// <summary>Raised by the framework itself, never by this layer.</summary>
    public static int RestartCode6003 = 6003;

    public static string? SignKey { get; private set; }
    public static string? Did { get; private set; }
    public static string? Pkg { get; private set; }
    public static string? PkgVer { get; private set; }

    /// <summary>Stores the four values unchanged, nulls included.</summary>
    public static void SetCommonParams(string? signKey, string? did, string? pkg, string? pkgver)
    {
        SignKey = signKey;
        Did = did;
        Pkg = pkg;
        PkgVer = pkgver;
    }

    public static int GetErrorCode(HTTPRequest.HttpRequestState state) => state switch
    {
        HTTPRequest.HttpRequestState.Error => RequestFailed,
        HTTPRequest.HttpRequestState.Aborted => RequestAborted,
        HTTPRequest.HttpRequestState.ConnectionTimedOut => ConnectionTimedOut,
        HTTPRequest.HttpRequestState.TimedOut => RequestTimedOut,
        _ => StateWithoutCode,
    };

    /// <summary>True for the codes after which the app has to restart (4006, 4031, 4030, 6002).</summary>
    public static bool IsRestartCode(int code) =>
        code == UpdateRequired || code == RestartCode4031 || code == RestartCode4030 || code == RestartCode6002;
}
