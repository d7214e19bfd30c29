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
    private readonly System.Text.StringBuilder _output = new();

    private ServerProcess(Process process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    /// <summary>What the process wrote to its console so far (both streams).</summary>
    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    private void Keep(string? line)
    {
        if (line is null) return;
        lock (_output) _output.AppendLine(line);
    }

    public static async Task<ServerProcess> StartAsync(string dataDir, string payloadKey)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(ServerProcess).Assembly.Location, "--port", "0", "--data", dataDir }) info.ArgumentList.Add(a);
        info.Environment[ServerSettings.PayloadKeyVariable] = payloadKey;
        var process = Process.Start(info)!;
        var errors = new System.Text.StringBuilder();
        ServerProcess? started = null;
        process.ErrorDataReceived += (_, e) =>
        {
            if (started is { } s) s.Keep(e.Data);
            else lock (errors) errors.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (true)
        {
            var line = await process.StandardOutput.ReadLineAsync(timeout.Token) ?? throw new InvalidOperationException("The server process ended before it listened.");
            if (!line.StartsWith(ListeningMarker, StringComparison.Ordinal)) continue;
            var server = new ServerProcess(process, line[ListeningMarker.Length..].Trim());
            lock (errors) server.Keep(errors.ToString());
            started = server;
            _ = Task.Run(async () => { while (await process.StandardOutput.ReadLineAsync() is { } more) server.Keep(more); });
            return server;
        }
    }

    /// <summary>SIGTERM, as a service manager stops it; the exit code once it has stopped.</summary>
    public async Task<int> TerminateAsync()
    {
        using (var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!)
            await kill.WaitForExitAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await _process.WaitForExitAsync(timeout.Token);
        return _process.ExitCode;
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
