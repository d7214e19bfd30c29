/*
 * Picks the HTTPDNS implementation that HTTPDNSSystem.Init installs.
 */
using Engine.Logging;

namespace TamselScript.ServerModule;

public static class HTTPDNSFactory
{
    public enum ProviderType { CY = 0, Tencent = 1, Ali = 2 }

    /// <summary>
    /// Types other than CY give null, and HTTPDNSSystem, while on, then answers queries with
    /// RET_ERROR_RESULT.
    /// </summary>
    public static HTTPDNS? Create(ProviderType type)
    {
        if (type == ProviderType.CY) return new CyHTTPDNS();
        EngineLog.Error("This HTTPDNS provider not implemented!");
        return null;
    }
}
