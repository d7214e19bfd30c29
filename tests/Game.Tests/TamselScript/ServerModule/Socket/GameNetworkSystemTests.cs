/*
 * Boots the framework through BootScene and checks that the socket registry then holds its two
 * clients, both closed, with no connection made.
 */
using Game.Tests.Support;
using Main;
using Server.Socket;
using TamselFramework;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.ServerModule.Socket;

public class GameNetworkSystemTests
{
    [Fact]
    public void The_framework_root_starts_the_socket_registry_first_and_it_opens_nothing()
    {
        using var host = new TestHost();
        // Started before the boot, so that a connection reaching it during the three steps is
        // recorded.
        using var peer = new LocalSocketPeer().Start();
        BootScene.Load();
        host.Step(3);
        Assert.NotNull(GameEntry.Instance);
        var registry = WebsocketNetworkSystem.Instance!;
        Assert.Equal(["game", "notify"], registry.Clients.Keys.Order());
        Assert.All(registry.Clients.Values, c => Assert.False(c.open));
        Assert.All(registry.Clients.Values, c => Assert.Equal(NetWorkState.CLOSED, ((SocketNetworkClient)c).client.State));
        Assert.Empty(peer.Connections);
    }
}
