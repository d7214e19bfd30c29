using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>
/// The stand-alone game server:
/// <c>dotnet run --project src/Server -- [--port 8088] [--data DIR] [--content DIR] [--tables DIR] [--verbose] [--log-requests]</c>.
/// The log goes to "logs/server.log" in the data folder, rotated at 8 MiB, and its warnings and errors to the console.
/// The payload key comes from TAMSEL_PAYLOAD_KEY or "payload.key" in the data folder (made on first start).
/// </summary>
public static class Program
{
    public const int DefaultPort = 8088;

    public static async Task<int> Main(string[] args)
    {
        var port = DefaultPort;
        var data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Tamsel", "server");
        string? tables = null;
        var level = LogLevel.Information;
        string? content = null;
        var logRequests = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p <= 65535:
                    port = p;
                    i++;
                    break;
                case "--data" when i + 1 < args.Length:
                    data = Path.GetFullPath(args[++i]);
                    break;
                case "--content" when i + 1 < args.Length:
                    content = Path.GetFullPath(args[++i]);
                    break;
                case "--tables" when i + 1 < args.Length:
                    tables = Path.GetFullPath(args[++i]);
                    break;
                case "--verbose":
                    level = LogLevel.Debug;
                    break;
                case "--log-requests":
                    logRequests = true;
                    break;
                case "--help" or "-h":
                    Console.WriteLine("Usage: Server [--port N (0: any free port)] [--data DIR] [--content BUILT_CONTENT_DIR] [--tables DIR (content/tables)] [--verbose] [--log-requests]");
                    return 0;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete option {args[i]}; see --help.");
                    return 2;
            }
        }

        LocalGameServer server;
        try
        {
            server = await LocalGameServer.StartAsync(new ServerSettings
            {
                DataPath = data,
                Port = port,
                MinimumLogLevel = level,
                LogRequests = logRequests,
                LogFilePath = Path.Combine(data, "logs", "server.log"),
                TablesPath = tables,
                HandleShutdownSignals = true,
                Content = content is null ? null : new Content.ContentServerSettings { ContentPath = content },
            });
        }
        catch (Exception e) when (StartFailure(e, data) is { } reason)
        {
            // One line that says what to do; the files named in it were left as they were.
            Console.Error.WriteLine("Error: the game server did not start: " + reason);
            return 1;
        }
        await using var _ = server;
        Console.WriteLine(ServerProcess.ListeningMarker + server.BaseUrl);
        if (server.Content is { } cdn) Console.WriteLine($"Content {cdn.Version} served under {server.BaseUrl}{cdn.Settings.BasePath}/{cdn.Settings.Channel}/<version>/{Content.ContentServer.PlatformFolder}/");
        Console.WriteLine($"Data folder: {data}; payload key from {server.PayloadKeySource}");
        await server.WaitForShutdownAsync();
        return 0;
    }

    /// <summary>
    /// The reason of a start that cannot succeed as things are (its store, key, tables, content or folder), or null
    /// for a fault of the program itself, which goes on as an unhandled exception.
    /// </summary>
    internal static string? StartFailure(Exception e, string data) => e switch
    {
        ServerStartException start => start.Message,
        InvalidDataException bad => bad.Message,
        DirectoryNotFoundException missing => missing.Message,
        UnauthorizedAccessException or IOException => $"the data folder {data} cannot be used: {e.Message}",
        _ => null,
    };
}
