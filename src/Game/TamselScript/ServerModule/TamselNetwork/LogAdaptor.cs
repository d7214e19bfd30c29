using System.Text.Json.Nodes;

namespace TamselScript.ServerModule;

/// <summary>Hooks through which the network layers report diagnostics; nothing is set by default.</summary>
public sealed class LogAdaptor
{
    [Main.OptionalSeam("a listener of the network diagnostics; the layers need none")]
    public Action<string, string>? logHook;
    [Main.OptionalSeam("a listener of the network diagnostics; the layers need none")]
    public Action<string, JsonObject>? logJsonHook;

    public void Log(string tag, string text) => logHook?.Invoke(tag, text);

    public void LogJson(string tag, JsonObject obj) => logJsonHook?.Invoke(tag, obj);
}
