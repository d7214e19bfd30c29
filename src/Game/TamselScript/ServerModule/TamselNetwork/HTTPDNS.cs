/*
 * Answers host lookups for HTTPDNSSystem, which caches them by domain.
 */
namespace TamselScript.ServerModule;

/// <summary>A provider of HTTPDNS answers.</summary>
public interface HTTPDNS
{
    void SetServer(string address);
    void Query(string domain, Action<HTTPDNSSystem.Cache?, int, string> callback);
    /// <summary>
    /// Hand back a list even on failure: HTTPDNSSystem walks it before passing the code on.
    /// </summary>
    void QueryMulti(IReadOnlyList<string> domains, Action<List<HTTPDNSSystem.Cache>, int, string> callback);
}
