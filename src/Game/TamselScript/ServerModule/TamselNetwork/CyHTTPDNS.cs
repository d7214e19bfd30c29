using System.Text.Json.Nodes;
using Engine.Logging;

namespace TamselScript.ServerModule;

/// <summary>
/// The HTTPDNS provider: GET "/v1/dns/query?domain=..." and "/v1/dns/query_multi?domain=a,b" on its server,
/// through the request manager. The service answers in the game's reply envelope, whose data holds
/// {"ipv4": [...], "ttl": n} or {"dns_list": [{"domain", "ips", "ttl"}]}.
/// </summary>
public sealed class CyHTTPDNS : HTTPDNS
{
    /// <summary>Server address ("host:port") a new provider starts with; a setting, empty when none is configured.</summary>
    public static string DefaultServer = "";

    /// <summary>Seconds a multi-query may take, to connect and as a whole.</summary>
    public const int MultiQueryTimeout = 10;

    private readonly Random random = new();
    private string server = "";
    private string queryUrl = "";
    private string multiQueryUrl = "";

    public CyHTTPDNS()
    {
        if (!string.IsNullOrEmpty(DefaultServer)) SetServer(DefaultServer);
    }

    public string Server => server;
    public string QueryUrl => queryUrl;
    public string MultiQueryUrl => multiQueryUrl;

    public void SetServer(string address)
    {
        if (string.IsNullOrEmpty(address)) return;
        server = address;
        queryUrl = "http://" + address + "/v1/dns/query";
        multiQueryUrl = "http://" + address + "/v1/dns/query_multi";
    }

    public void Query(string domain, Action<HTTPDNSSystem.Cache?, int, string> callback)
    {
        const string notFound = "HTTP DNS server response error(not found ipv4)!";
        if (server.Length == 0)
        {
            EngineLog.Error(notFound);
            callback(null, (int)HTTPDNSSystem.RetCode.RET_ERROR_RESULT, notFound);
            return;
        }
        HttpNetworkSystem.Instance.Get(queryUrl, "?domain=" + domain, HttpNetworkSystem.RetryPolicy.Ignore, reply =>
        {
            EngineLog.Info(string.Format("Response result:{0}", reply.ToJsonString()));
            if (reply["ipv4"] is JsonArray ips)
            {
                var address = PickAddress(ips);
                var entry = address is null ? null : HTTPDNSSystem.NewEntry(domain, address, reply["ttl"]);
                callback(entry, (int)HTTPDNSSystem.RetCode.RET_SUCCESS, "OK");
            }
            else
            {
                EngineLog.Error(notFound);
                callback(null, (int)HTTPDNSSystem.RetCode.RET_ERROR_RESULT, notFound);
            }
        });
    }

    public void QueryMulti(IReadOnlyList<string> domains, Action<List<HTTPDNSSystem.Cache>, int, string> callback)
    {
        const string notFound = "HTTP DNS server response error(not found dns_list)!";
        if (server.Length == 0)
        {
            EngineLog.Error(notFound);
            callback(new List<HTTPDNSSystem.Cache>(), (int)HTTPDNSSystem.RetCode.RET_ERROR_RESULT, notFound);
            return;
        }
        // Its own time-outs, on this request only: the shared ones stay as they are for every other request.
        HttpNetworkSystem.Instance.Get(multiQueryUrl, "?domain=" + string.Join(",", domains), HttpNetworkSystem.RetryPolicy.Ignore, reply =>
        {
            if (reply["dns_list"] is JsonArray list)
            {
                var entries = new List<HTTPDNSSystem.Cache>();
                foreach (var item in list)
                {
                    if (item is not JsonObject o) continue;
                    entries.Add(HTTPDNSSystem.NewEntry(o["domain"]?.ToString() ?? "", PickAddress(o["ips"] as JsonArray), o["ttl"]));
                }
                EngineLog.Info(string.Format("Response result:{0}", reply.ToJsonString()));
                callback(entries, (int)HTTPDNSSystem.RetCode.RET_SUCCESS, "OK");
            }
            else
            {
                EngineLog.Error(notFound);
                callback(new List<HTTPDNSSystem.Cache>(), (int)HTTPDNSSystem.RetCode.RET_ERROR_RESULT, notFound);
            }
        }, MultiQueryTimeout);
    }

    /// <summary>A uniformly random element of the array as text; null for a missing or empty array.</summary>
    public string? PickAddress(JsonArray? ips)
    {
        if (ips is null || ips.Count == 0) return null;
        return ips[random.Next(ips.Count)]?.ToString();
    }
}
