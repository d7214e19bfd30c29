/*
 * Keeps event handlers in one list per key and runs timers as engine routines. AddListener and
 * RemoveListener edit the lists that Dispatch walks on the caller's stack. CreateTimeAction starts
 * RoutineTimer.Run as a routine and hands the timer back, so the caller can stop it or ask whether
 * it has fired.
 */
using System.Collections;
using Engine;
using Engine.Objects;
using Engine.Routines;

namespace TamselScript.AnalyticsModule;

/// <summary>
/// The facade's framework services on their own: an event bus with synchronous dispatch in insertion order,
/// timers as engine routines, a settable routine host and asset text. Used until the framework root is wired,
/// and by tests.
/// </summary>
[Main.StandIn]
public sealed class StandaloneFramework : IAnalyticsFramework
{
    private readonly Dictionary<string, List<Action<object?>>> _listeners = new(StringComparer.Ordinal);

    public Behaviour? RoutineHost { get; set; }
    public Func<string?> EventParamsText { get; set; } = () => null;

    public void AddListener(string key, Action<object?> handler)
    {
        if (!_listeners.TryGetValue(key, out var list)) _listeners[key] = list = new List<Action<object?>>();
        list.Add(handler);
    }

    public void RemoveListener(string key, Action<object?> handler)
    {
        // Removes one registration at a time: a handler added twice still runs once per dispatch
        // after a single removal.
        if (_listeners.TryGetValue(key, out var list)) list.Remove(handler);
    }

    public int ListenerCount(string key) => _listeners.TryGetValue(key, out var list) ? list.Count : 0;

    public void Dispatch(string key, object? argument)
    {
        if (!_listeners.TryGetValue(key, out var list)) return;
        // Iterates over a copy so handlers may add or remove listeners while running; one removed
        // midway is still called in this round.
        foreach (var h in list.ToArray()) h(argument);
    }

    public string? LoadEventParamsText() => EventParamsText();

    public ITimerHandle? CreateTimeAction(float delay, float interval, int loopCount, Action<int> onUpdate, Action? onComplete, bool unscaled)
    {
        var timer = new RoutineTimer();
        timer.Routine = EngineRuntime.Current.Routines.Start(null, timer.Run(delay, interval, loopCount, onUpdate, onComplete, unscaled));
        return timer;
    }

    private sealed class RoutineTimer : ITimerHandle
    {
        public Routine? Routine;
        public bool IsStarted { get; private set; }

        public void Stop() => Routine?.Stop();

        public IEnumerator Run(float delay, float interval, int loopCount, Action<int> onUpdate, Action? onComplete, bool unscaled)
        {
            yield return Wait(delay, unscaled);
            // A negative loopCount repeats until stopped; zero waits out the delay, skips onUpdate
            // and goes straight to onComplete.
            for (var run = 1; loopCount < 0 || run <= loopCount; run++)
            {
                IsStarted = true;
                // Passes the runs left: a loopCount of 3 gives 2, 1, 0, while -1 gives -2, -3 and
                // so on.
                onUpdate(loopCount - run);
                // Leaves before another interval wait, so onComplete follows the last update
                // directly.
                if (loopCount >= 0 && run == loopCount) break;
                yield return Wait(interval, unscaled);
            }
            onComplete?.Invoke();
        }

        private static object Wait(float seconds, bool unscaled) => unscaled ? new WaitRealSeconds(seconds) : new WaitSeconds(seconds);
    }
}
