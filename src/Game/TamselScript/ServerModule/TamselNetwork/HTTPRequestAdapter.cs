using System.Runtime.CompilerServices;
using Engine.Logging;

namespace TamselScript.ServerModule;

/// <summary>A map from request to service type. Entries go away with their request.</summary>
public static class HTTPRequestAdapter
{
    // Keyed weakly so finished requests are not kept alive by the map.
    private static readonly ConditionalWeakTable<HTTPRequest, string> s_types = new();

    public static void SetServiceType(HTTPRequest request, string type)
    {
        ArgumentNullException.ThrowIfNull(request);
        s_types.AddOrUpdate(request, type);
        EngineLog.Info(">>set service type:" + request.Uri());
    }

    public static string? GetServiceType(HTTPRequest? request)
    {
        if (request is null) throw new ArgumentException("Illegal http request!");
        EngineLog.Info(">>get service type:" + request.Uri());
        return s_types.TryGetValue(request, out var type) ? type : null;
    }
}
