namespace TamselScript.ServerModule;

/// <summary>The connection state of a socket client.</summary>
public enum NetWorkState
{
    CLOSED = 0,
    CONNECTING = 1,
    CONNECTED = 2,
    DISCONNECTED = 3,
    TIMEOUT = 4,
    ERROR = 5,
}
