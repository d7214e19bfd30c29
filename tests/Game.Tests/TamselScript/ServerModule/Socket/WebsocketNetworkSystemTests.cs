/*
 * Drives WebsocketNetworkSystem, the registry of named clients and service addresses, through a
 * TestHost. The tests build the host first and then take the registry from the static Instance.
 * Where a connection is needed, a LocalSocketPeer answers, and StepUntil advances host and
 * registry until the awaited callback has run. The other tests work on the registry without any
 * peer.
 */
using System.Text.Json.Nodes;
using Engine.Objects;
using Game.Tests.Support;
using Server.Socket;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.ServerModule.Socket;

public class WebsocketNetworkSystemTests
{
    [Fact]
    public void The_registry_holds_two_closed_clients_and_opens_one_that_answers_on_the_main_thread()
    {
        using var host = new TestHost();
        using var peer = new LocalSocketPeer(new SocketPeerOptions { Heartbeat = null }).Start();
        // The request is sent back under "got" so the test can see what arrived. DeepClone is
        // needed because a JSON node can have only one parent.
        peer.Handle("echo", r => PeerReply.Json(new JsonObject { ["code"] = 200, ["got"] = r.Json?.DeepClone() }));
        var registry = WebsocketNetworkSystem.Instance!;
        Assert.Equal(["game", "notify"], registry.Clients.Keys.Order());
        Assert.All(registry.Clients.Values, c => Assert.False(c.open));
        // An unknown name yields null instead of a new client, and its callback must stay silent,
        // since nothing was started.
        Assert.Null(registry.OpenClient("chat", "127.0.0.1", peer.Port, _ => Assert.Fail("no callback for an unknown client")));

        JsonObject? opened = null, reply = null;
        var game = registry.OpenClient("game", "127.0.0.1", peer.Port, r => opened = r);
        Assert.Same(registry.GetClient("game"), game);
        // The callback sets opened only while the registry is being driven, so the request below
        // must wait for this.
        StepUntil(host, registry, () => opened is not null);
        Assert.Equal("""{"code":200}""", opened!.ToJsonString());

        registry.Request("game", "echo", new JsonObject { ["n"] = 1 }, r => reply = r);
        // Text that is not JSON is dropped, so its callback must not run while the steps below
        // wait for the valid request's reply.
        registry.RequestText("game", "echo", "not json", _ => Assert.Fail("nothing was queued"));
        StepUntil(host, registry, () => reply is not null);
        Assert.Equal(1, reply!["got"]!["n"]!.GetValue<int>());
        // Opening a client that is already open returns the same object, and a null callback is
        // accepted.
        Assert.Same(game, registry.OpenClient("game", "127.0.0.1", peer.Port, null));
    }

    [Fact]
    public void Quitting_closes_every_client()
    {
        using var host = new TestHost();
        var registry = WebsocketNetworkSystem.Instance!;
        // Clients start closed, so without setting the flag by hand the assertion after Shutdown
        // would pass even if nothing had been closed.
        foreach (var c in registry.Clients.Values) c.open = true;
        host.Host.Shutdown();
        Assert.All(registry.Clients.Values, c => Assert.False(c.open));
    }

    /// <summary>
    /// Only the first two parts between colons count: "game.local:80:extra" gives host game.local
    /// and port 80, and the rest is ignored.
    /// </summary>
    [Theory]
    [InlineData("10.0.0.2:3014", "10.0.0.2", 3014)]
    [InlineData("game.local:80:extra", "game.local", 80)]
    public void A_service_address_is_a_host_and_a_port(string address, string host, int port)
    {
        using var t = new TestHost();
        var registry = WebsocketNetworkSystem.Instance!;
        registry.RegisterService("chat", address);
        Assert.Equal(new ServiceInfo(host, port), registry.GetService("chat"));
    }

    [Fact]
    public void Bad_service_addresses_and_unknown_services_are_refused()
    {
        using var t = new TestHost();
        var registry = WebsocketNetworkSystem.Instance!;
        // The two failures differ: "nohost" has no colon and is refused as an address, while
        // "h:port" splits well but its second part is no number, which gives a FormatException.
        Assert.Equal("Illegal URL!!!-nohost", Assert.Throws<ArgumentException>(() => registry.RegisterService("a", "nohost")).Message);
        Assert.Throws<FormatException>(() => registry.RegisterService("a", "h:port"));
        Assert.Equal("Not found this service!!!-b", Assert.Throws<KeyNotFoundException>(() => registry.GetService("b")).Message);
    }

    /// <summary>
    /// Callbacks are run from these steps on the test's thread, so merely sleeping would never
    /// complete a request. The assertion fails the test if done does not become true.
    /// </summary>
    private static void StepUntil(TestHost host, WebsocketNetworkSystem registry, Func<bool> done)
    {
        Assert.True(RealTime.Until(done, () =>
        {
            host.Step();
            registry.Tick();
        }, sleepMs: 5));
    }
}
