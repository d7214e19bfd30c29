using System.Diagnostics;

namespace Server;

/// <summary>
/// The stand-alone server started as a process of its own on a data folder (port 0), for checks that must kill
/// it without warning. Its output is read to the end so a full pipe never blocks it.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    public const string ListeningMarker = "Game server listening on ";

    private readonly Process _process;

    private ServerProcess(Process process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public static async Task<ServerProcess> StartAsync(string dataDir, string payloadKey)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(ServerProcess).Assembly.Location, "--port", "0", "--data", dataDir }) info.ArgumentList.Add(a);
        info.Environment[ServerSettings.PayloadKeyVariable] = payloadKey;
        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (true)
        {
            var line = await process.StandardOutput.ReadLineAsync(timeout.Token) ?? throw new InvalidOperationException("The server process ended before it listened.");
            if (!line.StartsWith(ListeningMarker, StringComparison.Ordinal)) continue;
            _ = Task.Run(async () => { while (await process.StandardOutput.ReadLineAsync() is not null) { } });
            return new ServerProcess(process, line[ListeningMarker.Length..].Trim());
        }
    }

    /// <summary>SIGKILL: no shutdown code runs.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }
}
