/*
 * Checks that GameNetworkSystem.Init wires up the HTTP and socket layers from default settings
 * without putting a request in flight. The pieces it configures are reached through static
 * instances, so the test runs inside a TestHost and sets Settings back to null at the end.
 */
using Game.Tests.Support;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.ServerModule.Socket;

public class GameNetworkSystemHttpLayerTests
{
    [Fact]
    public void Init_sets_the_common_parameters_the_factory_httpdns_registry_and_recorder_and_sends_nothing()
    {
        using var host = new TestHost();
        GameNetworkSystem.Settings = new NetworkSettings();
        // A marker delegate: if Init left the worker alone, the NotSame check below would find
        // this one still there.
        Action<Func<object?>> before = _ => { };
        IClient.Worker = before;
        GameNetworkSystem.Instance!.Init();
        Assert.Null(NetworkConst.SignKey);
        Assert.Equal(("123", "com.norvix.skirmora", "10000"), (NetworkConst.Did, NetworkConst.Pkg, NetworkConst.PkgVer));
        Assert.IsType<HttpFactoryImpl>(HttpNetworkSystem.Instance.Factory);
        Assert.False(HttpNetworkSystem.Instance.IsSign);
        Assert.True(HTTPDNSSystem.Instance.IsOn);
        Assert.NotNull(WebsocketNetworkSystem.Instance);
        Assert.Null(NetworkServiceCenter.Instance.serviceListUrl);
        Assert.NotNull(NetworkRecorder.Instance);
        Assert.NotSame(before, IClient.Worker);
        Assert.Equal(0, HttpNetworkSystem.Instance.InFlightCount);
        Assert.NotNull(((IClient)WebsocketNetworkSystem.Instance!.GetClient("game")!).GetUIAdaptor());
        GameNetworkSystem.Settings = null;
    }
}
