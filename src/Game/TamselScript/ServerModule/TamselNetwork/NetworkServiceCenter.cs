using System.Text.Json.Nodes;
using Engine.Logging;

namespace TamselScript.ServerModule;

/// <summary>The HTTP time-outs and the service-list query.</summary>
public sealed class NetworkServiceCenter
{
    private static readonly Lazy<NetworkServiceCenter> s_instance = new(() => new NetworkServiceCenter());

    /// <summary>Seconds to make a connection, read when a request is set up.</summary>
    public static int HttpConnectTimeout = 8;

    /// <summary>Seconds a request may take as a whole, read when a request is set up.</summary>
    public static int HttpRequestTimeout = 15;

    public static NetworkServiceCenter Instance => s_instance.Value;

    public string? serviceListUrl;

    public void SetServiceListUrl(string? url) => serviceListUrl = url;

    /// <summary>Asks the service list for the address of <paramref name="type"/>; the callback gets (type, address) on code 200.</summary>
    public void QueryService(string? type, Action<string, string>? callback)
    {
        if (type is null || string.IsNullOrEmpty(serviceListUrl)) return;
        HttpNetworkSystem.Instance.PostJson(serviceListUrl, "getService", new JsonObject { ["type"] = type },
            HttpNetworkSystem.RetryPolicy.Silence, reply =>
            {
                try
                {
                    var code = reply["code"]!.GetValue<int>();
                    if (code == NetworkConst.HttpOk) callback?.Invoke(type, reply["address"]?.ToString() ?? "");
                }
                catch (Exception e)
                {
                    NetLog.Console("Request getServiceList failed!!!" + e.Message);
                }
            }, null);
    }
}
