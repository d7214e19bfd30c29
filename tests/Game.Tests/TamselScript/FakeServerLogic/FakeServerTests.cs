/*
 * Checks that FakeServer reports a change of its waiting state to the hub's waiting hook once,
 * however often the same state is set; no request is sent.
 */
using Game.Tests.Support;
using TamselScript.Data;
using TamselScript.FakeServerLogic;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.FakeServerLogic;

public sealed class FakeServerTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_waiting_form_opens_once_for_two_waits_and_closes_once()
    {
        var hub = new NetDataManager(HttpNetworkSystem.Instance, () => "http://127.0.0.1:1");
        var shown = new List<bool>();
        hub.UI.waitingHook = shown.Add;
        var logic = new FakeServer(hub);

        // The argument says whether the wait is over: false starts waiting and true ends it, so
        // the hook receives the opposite value.
        logic.SetWaitNetwork(false);
        logic.SetWaitNetwork(false);
        Assert.True(logic.IsWaiting);
        logic.SetWaitNetwork(true);
        logic.SetWaitNetwork(true);

        Assert.Equal(new[] { true, false }, shown);
        Assert.False(logic.IsWaiting);
    }
}
