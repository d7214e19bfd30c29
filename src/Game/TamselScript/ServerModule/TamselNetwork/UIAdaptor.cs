/*
 * Carries retry, waiting and text calls from the network layers to optional delegates, each with
 * its own fallback: without a hook a retry is only logged, a waiting change is dropped, and a text
 * comes back unchanged.
 */
using Engine.Logging;

namespace TamselScript.ServerModule;

/// <summary>Hooks through which the network layers reach the user interface; nothing is set by default.</summary>
public sealed class UIAdaptor
{
    public Action<int, string, bool, Action<bool>>? retryHook;
    [Main.OptionalSeam("the network layers' texts show as they are when unset")]
    public Func<string, string>? localizeHook;
    public Action<bool>? waitingHook;

    /// <summary>
    /// The choice comes back only through the hook; with none set, onChoice is not invoked.
    /// </summary>
    public void ShowRetry(int code, string message, bool flag, Action<bool> onChoice)
    {
        if (retryHook is not null) retryHook(code, message, flag, onChoice);
        else EngineLog.Info("==>> 注册UI进行重试  操作");
    }

    public void ShowWaiting(bool show) => waitingHook?.Invoke(show);

    public void ShowPrompt(string key, string text, bool flag, Action<bool> onChoice) { }

    public string Localize(string text) => localizeHook is not null ? localizeHook(text) : text;
}
