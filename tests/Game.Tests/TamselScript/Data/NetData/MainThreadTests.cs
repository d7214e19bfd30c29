using System.Collections;
using Engine.Objects;
using Engine.Timing;
using Game.Tests.Support;
using TamselScript.Data;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.Data.NetData;

public sealed class MainThreadTests : IDisposable
{
    // Frames of 0.1 s of real time each, so waits end on known frames.
    private readonly TestHost _host = new(fixedDelta: 0.1);
    private readonly Runner _runner = new SceneObject("runner").AddComponent<Runner>();
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Behaviour { }

    private void Note(string what) => _log.Add($"{what}@{Time.FrameCount}");

    private IEnumerator Ticks(string name, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Note($"{name}{i}");
            yield return null;
        }
        Note($"{name}-end");
    }

    // Later actions (real time or game time) run among the frame routines in the order they were asked for, beside
    // routines started between them.
    [Fact]
    public void Later_actions_take_their_turn_among_the_routines_in_the_order_they_were_asked_for()
    {
        _host.Step(1);
        _runner.StartRoutine(Ticks("a", 3));
        MainThread.NextFrame(() =>
        {
            Note("next1");
            // Asked for inside a later action: the frame after, never in this pass.
            MainThread.NextFrame(() => Note("next-inner"));
        });
        var cancelled = MainThread.After(0.15f, () => Note("cancelled"));
        MainThread.After(0.15f, () => Note("after0.15"));
        var worldCancelled = WorldDelay.After(0.15f, () => Note("world-cancelled"));
        WorldDelay.After(0.15f, () => Note("world0.15"));
        _runner.StartRoutine(Ticks("b", 1));
        MainThread.NextFrame(() => Note("next2"));
        MainThread.After(0f, () => Note("after0"));
        WorldDelay.After(0f, () => Note("world0"));
        IEnumerator AsksFromARoutine()
        {
            yield return null;
            // Asked for while the routines run: its turn comes after every routine already there.
            MainThread.NextFrame(() => Note("from-routine"));
            MainThread.After(0.05f, () => Note("from-routine-after"));
            Note("asker");
        }
        _runner.StartRoutine(AsksFromARoutine());
        MainThread.After(0.3f, () =>
        {
            Note("after0.3");
            MainThread.After(0f, () => Note("after-inner"));
        });
        cancelled.Dispose();
        worldCancelled.Dispose();
        _host.Step(6);

        Assert.Equal(new[]
        {
            "a0@1", "b0@1",
            "a1@2", "next1@2", "b-end@2", "next2@2", "after0@2", "world0@2", "asker@2",
            "a2@3", "after0.15@3", "world0.15@3", "next-inner@3", "from-routine@3", "from-routine-after@3",
            "a-end@4",
            "after0.3@5", "after-inner@6",
        }, _log);
    }
}
