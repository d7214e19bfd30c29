namespace TamselScript.ServerModule;

/// <summary>Receives network results as JSON text; shared by the socket layer and the HTTP request manager.</summary>
public interface INetworkCallback
{
    void Call(string response);
    void Call(string module, string func, string response);
}
