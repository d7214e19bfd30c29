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

    private readonly Dictionary<string, FakePing> _pings = new();
    private readonly List<string?> _answers = new();

    public NetworkTestTests() => NetworkTest.PingFactory = a => _pings[a] = new FakePing();

    public void Dispose() => NetworkTest.PingFactory = a => new IcmpPing(a);

    [Fact]
    public void The_first_ping_to_come_back_wins_at_the_tick_it_is_seen()
    {
        NetworkTest.Start(["a", "b", "c"], _answers.Add, false);
        NetworkTest.Tick();
        NetworkTest.Tick();
        Assert.Empty(_answers);
        _pings["b"].isDone = true;
        NetworkTest.Tick();
        Assert.Equal(["b"], _answers);
        Assert.All(_pings.Values, p => Assert.True(p.Destroyed));
        NetworkTest.Tick();
        Assert.Single(_answers);
    }

    [Fact]
    public void Without_an_answer_the_first_address_is_taken_after_point_eight_seconds()
    {
        NetworkTest.Start(["a", "b"], _answers.Add, false);
        for (var i = 0; i < 39; i++) NetworkTest.Tick();
        Assert.Empty(_answers);
        for (var i = 0; i < 3; i++) NetworkTest.Tick();
        Assert.Equal(["a"], _answers);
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
