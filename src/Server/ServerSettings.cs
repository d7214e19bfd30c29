using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>How a game server is started.</summary>
public sealed class ServerSettings
{
    public const string PayloadKeyVariable = "TAMSEL_PAYLOAD_KEY";
    public const string PayloadKeyFileName = "payload.key";

    /// <summary>Folder of the server's store (its SQLite file, the generated payload key).</summary>
    public required string DataPath { get; init; }

    /// <summary>Loopback port to listen on; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>
    /// A socket already bound to a loopback address and listening, to accept on instead of opening
    /// <see cref="Port"/>: its owner knows the server's address before the server has started. The server takes
    /// over the socket's descriptor and closes it when it stops.
    /// </summary>
    public System.Net.Sockets.Socket? ListenSocket { get; init; }

    /// <summary>
    /// The payload key shared with the client. When none is given, the key in "payload.key" of the data
    /// folder is used, made (random) on first start.
    /// </summary>
    public string? PayloadKey { get; init; }

    public long MaxBodyBytes { get; init; } = 1024 * 1024;

    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Warning;

    /// <summary>The framework's lines per request (start, endpoint, end); off, they are several lines for every call.</summary>
    public bool LogRequests { get; init; }

    /// <summary>A log file beside the console (null: none), rotated past <see cref="MaxLogFileBytes"/>, <see cref="LogFilesKept"/> old ones kept.</summary>
    public string? LogFilePath { get; init; }

    public long MaxLogFileBytes { get; init; } = 8 * 1024 * 1024;

    public int LogFilesKept { get; init; } = 3;

    /// <summary>Stop on Ctrl+C and SIGTERM (the stand-alone server); an in-process server leaves them to its host.</summary>
    public bool HandleShutdownSignals { get; init; }

    /// <summary>
    /// The server's clock: "now" of every call and the local day that daily values belong to (its
    /// <see cref="TimeProvider.LocalTimeZone"/>). Tests give one they can move.
    /// </summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
    /// <summary>Serve the built content as the content server too (none: the game API only).</summary>
    public Content.ContentServerSettings? Content { get; init; }

    /// <summary>
    /// Folder of the authored data tables the server's rules read (content/tables). None: the tables of the
    /// source checkout the server runs from, when there is one.
    /// </summary>
    public string? TablesPath { get; init; }

    /// <summary>
    /// Told of every call a handler answered, after its answer is decided, on the store's writer thread (tools and
    /// tests follow what the server received). It must be quick and must not throw.
    /// </summary>
    public Action<Api.ServerCall>? CallObserver { get; init; }

    /// <summary>
    /// Right after the start, run the road of a first login once on the server's own threads, keeping nothing
    /// (<see cref="LocalGameServer.WarmedUp"/>): the game that starts beside its server waits less for its login.
    /// </summary>
    public bool WarmUpOnStart { get; init; }

    /// <summary>More endpoints on the same server (tools and tests).</summary>
    public Action<IEndpointRouteBuilder>? MapEndpoints { get; init; }

    /// <summary>The mail a new account finds in its mailbox; none: no welcome mail.</summary>
    public Modules.Mail.MailTemplate? WelcomeMail { get; init; } = Modules.Mail.MailTemplate.Welcome;

    /// <summary>The authored rivals that stand in every ranking beside the players; empty: players only.</summary>
    public IReadOnlyList<Modules.Ranking.RankingRival> RankingRivals { get; init; } = Modules.Ranking.RankingRival.Default;

    /// <summary>
    /// Whether the server issues and accepts sandbox store receipts ("iap/sandbox_issue"): the desktop build's
    /// stand-in for a real store. Off, a real-money good cannot be bought.
    /// </summary>
    public bool SandboxPurchases { get; init; }

    /// <summary>The key that signs the sandbox receipts; none: "receipt.key" of the data folder, made on first start. Never logged.</summary>
    public string? ReceiptKey { get; init; }

    /// <summary>How long an issued sandbox receipt may wait for its confirmation.</summary>
    public TimeSpan ReceiptLifetime { get; init; } = TimeSpan.FromHours(72);
}
