/*
 * Checks how NetworkTest picks a server by ping, without touching the network. The constructor
 * swaps in a factory that makes FakePing objects and Dispose restores the real one, since the
 * factory is static. Tests finish a ping by hand and call Tick themselves, so time passes only as
 * ticks.
 */
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.ServerModule.Diagnosis;

public sealed class NetworkTestTests : IDisposable
{
    private sealed class FakePing : INetworkPing
    {
        public bool isDone { get; set; }
        public int time => isDone ? 12 : -1;
        public bool Destroyed;
        public void DestroyPing() => Destroyed = true;
    }

    // The addresses are server URLs; their pings are made in list order.
    private static readonly List<string> Servers = ["http://127.0.0.1:7001/", "http://127.0.0.2:7001/", "http://127.0.0.3:7001/"];
    private readonly List<FakePing> _pings = new();
    private readonly List<string?> _answers = new();

    /// <summary>
    /// Pings are kept in the order they are made, so _pings[1] belongs to Servers[1].
    /// </summary>
    public NetworkTestTests() => NetworkTest.PingFactory = _ => { var p = new FakePing(); _pings.Add(p); return p; };

    public void Dispose() => NetworkTest.PingFactory = a => new IcmpPing(a);

    [Fact]
    public void The_first_ping_to_come_back_wins_at_the_tick_it_is_seen()
    {
        NetworkTest.Start(Servers, _answers.Add, false);
        NetworkTest.Tick();
        NetworkTest.Tick();
        Assert.Empty(_answers);
        _pings[1].isDone = true;
        NetworkTest.Tick();
        Assert.Equal([Servers[1]], _answers);
        Assert.All(_pings, p => Assert.True(p.Destroyed));
        // One more tick shows that the answer is given once.
        NetworkTest.Tick();
        Assert.Single(_answers);
    }

    [Fact]
    public void Without_an_answer_the_first_address_is_taken_after_point_eight_seconds()
    {
        NetworkTest.Start(Servers[..2], _answers.Add, false);
        // 0.8 s is reached between tick 39 and tick 42, which fits ticks of 0.02 s (40 x 0.02 =
        // 0.8).
        for (var i = 0; i < 39; i++) NetworkTest.Tick();
        Assert.Empty(_answers);
        for (var i = 0; i < 3; i++) NetworkTest.Tick();
        Assert.Equal([Servers[0]], _answers);
        Assert.False(NetworkTest.IsRunning);
    }

    [Fact]
    public void An_empty_list_answers_none()
    {
        NetworkTest.Start([], _answers.Add, false);
        for (var i = 0; i < 41; i++) NetworkTest.Tick();
        Assert.Equal([null], _answers);
    }
}
