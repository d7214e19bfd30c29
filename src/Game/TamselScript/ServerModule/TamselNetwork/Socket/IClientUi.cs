namespace TamselScript.ServerModule;

/// <summary>What a network client asks of the user interface: a waiting indicator, whether a retry prompt exists, and the prompt.</summary>
internal interface IClientUi
{
    void ShowWaiting(bool show);
    bool HasRetryHook { get; }
    /// <summary>Offers the text key to the player; <paramref name="onChoice"/> gets the answer.</summary>
    void ShowPrompt(string key, string text, Action<bool> onChoice);
}

/// <summary>No user interface: no waiting indicator, no retry prompt, so every failure reconnects by itself.</summary>
[Main.StandIn]
internal sealed class NoClientUi : IClientUi
{
    public static readonly NoClientUi Instance = new();
    public void ShowWaiting(bool show) { }
    public bool HasRetryHook => false;
    public void ShowPrompt(string key, string text, Action<bool> onChoice) { }
}
