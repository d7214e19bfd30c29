namespace TamselScript.ServerModule;

/// <summary>The host and port of a socket service.</summary>
public readonly record struct ServiceInfo(string host, int port);
