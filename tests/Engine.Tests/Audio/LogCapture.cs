/*
 * Subscribes to the engine log when constructed and unsubscribes on Dispose, so a using block
 * decides which messages its queries can see.
 */
using Engine.Logging;

namespace Engine.Tests.Audio;

/// <summary>Collects the engine log lines written while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogMessage> _messages = new();

    public LogCapture() => EngineLog.MessageLogged += OnMessage;

    public IEnumerable<string> Errors => Of(LogKind.Error).Concat(Of(LogKind.Exception));
    public IEnumerable<string> Warnings => Of(LogKind.Warning);

    public IEnumerable<string> Of(LogKind kind)
    {
        // Copied to a list inside the lock, so callers enumerate a snapshot while messages may
        // still arrive.
        lock (_messages) return _messages.Where(m => m.Kind == kind).Select(m => m.Message).ToList();
    }

    private void OnMessage(LogMessage m) { lock (_messages) _messages.Add(m); }

    public void Dispose() => EngineLog.MessageLogged -= OnMessage;
}
