using System.Net;
using System.Net.Sockets;

namespace Game.Tests.Support;

/// <summary>
/// The name resolver of the tests' HTTP clients: "localhost" is the loopback address and every other name is unknown,
/// so no test asks a name server anything.
/// </summary>
internal static class LoopbackNames
{
    public static Task<IPAddress[]> Resolve(string host, CancellationToken token) =>
        string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
            ? Task.FromResult(new[] { IPAddress.Loopback })
            : Task.FromException<IPAddress[]>(new SocketException((int)SocketError.HostNotFound));
}
