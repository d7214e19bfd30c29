/*
 * Resolves each address's host for Start to ping.
 */
namespace TamselScript.ServerModule;

public static partial class NetworkTest
{
    /// <summary>
    /// Without this body, Start would ping the raw address.
    /// </summary>
    static partial void ResolveTarget(string address, ref string target) =>
        target = NetworkUtil.ResolveHost(NetworkUtil.GetHost(address));
}
