using System.Text.Json.Nodes;

namespace TamselScript.ServerModule;

/// <summary>Hooks through which the network layers report diagnostics; nothing is set by default.</summary>
public sealed class LogAdaptor
{
    public Action<string, string>? logHook;
    public Action<string, JsonObject>? logJsonHook;

    public void Log(string tag, string text) => logHook?.Invoke(tag, text);

    public void LogJson(string tag, JsonObject obj) => logJsonHook?.Invoke(tag, obj);
}
