namespace TamselScript.ServerModule;

/// <summary>
/// The entry point of the network module. <see cref="Init"/> is the first thing the framework root does at
/// start: the common request parameters, the HTTP factory, HTTPDNS with its provider, the socket registry,
/// the cleared service-list address and the traffic recorder. It sends nothing and opens no connection.
/// </summary>
public sealed partial class GameNetworkSystem : SingletonComponent<GameNetworkSystem>
{
    /// <summary>Once, on the main thread, before the framework root creates its managers.</summary>
    public void Init()
    {
        InitHttpLayer();
        _ = WebsocketNetworkSystem.Instance;
        InitServiceCenterAndRecorder();
    }

    /// <summary>The common parameters, the HTTP factory and HTTPDNS (the HTTP layer's part of the start).</summary>
    partial void InitHttpLayer();

    /// <summary>The service-list address and the traffic recorder.</summary>
    partial void InitServiceCenterAndRecorder();
}
