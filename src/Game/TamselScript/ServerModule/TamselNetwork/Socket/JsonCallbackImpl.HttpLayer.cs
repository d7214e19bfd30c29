namespace TamselScript.ServerModule;

/// <summary>A network callback that does nothing with what it gets.</summary>
public sealed class JsonCallbackImpl : INetworkCallback
{
    public void Call(string response) { }
    public void Call(string module, string func, string response) { }
}
