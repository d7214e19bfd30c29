using System.Collections.Concurrent;
using Engine;
using Engine.Logging;
using Engine.Objects;

namespace Main;

/// <summary>
/// Brings SDK callbacks to the main thread and runs delayed actions there. Work posted from any thread runs
/// in the next frame's update; delays count real (unscaled) seconds, so a paused game does not hold them.
/// A hidden pump component, kept across scene loads, drives it; <see cref="EnsurePump"/> makes it.
/// </summary>
public static class SdkDispatcher
{
    private static readonly ConcurrentQueue<Action> s_posted = new();
    private static readonly List<Scheduled> s_scheduled = new();
    private static readonly List<Action> s_frameHooks = new();
    private static readonly List<Scheduled> s_due = new();
    // The hooks of this pass, copied so a hook may add or remove hooks; kept, so a pass makes no array.
    private static readonly List<Action> s_hookPass = new();
    private static EngineRuntime? s_runtime;
    private static SdkPump? s_pump;
    private static int s_mainThreadId = -1;
    private static long s_sequence;

    /// <summary>Real seconds since the engine started, as of the current frame.</summary>
    public static double Now => EngineRuntime.Current.Clock.UnscaledTime;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == s_mainThreadId;

    /// <summary>Creates the pump for the current engine if it has none. Main thread.</summary>
    public static void EnsurePump()
    {
        var runtime = EngineRuntime.Current;
        if (ReferenceEquals(runtime, s_runtime) && EngineObject.IsAlive(s_pump)) return;
        if (!ReferenceEquals(runtime, s_runtime)) ResetQueues();
        s_runtime = runtime;
        s_mainThreadId = Environment.CurrentManagedThreadId;
        var holder = new SceneObject("(sdk) main-thread pump");
        s_pump = holder.AddComponent<SdkPump>();
        SceneObject.KeepAcrossSceneLoads(holder);
    }

    /// <summary>Runs <paramref name="action"/> on the main thread in the next frame. Any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        s_posted.Enqueue(action);
    }

    /// <summary>Runs <paramref name="action"/> now when on the main thread, otherwise posts it.</summary>
    public static void RunOnMainThread(Action action)
    {
        if (IsMainThread) action();
        else Post(action);
    }

    /// <summary>Runs <paramref name="action"/> once, <paramref name="seconds"/> real seconds from now. Main thread. Dispose the handle to cancel.</summary>
    public static IDisposable Schedule(double seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        EnsurePump();
        var item = new Scheduled(Now + Math.Max(0, seconds), s_sequence++, action);
        s_scheduled.Add(item);
        return item;
    }

    /// <summary>Adds a per-frame hook (overlays reading input, countdowns). Main thread.</summary>
    public static void AddFrameHook(Action hook)
    {
        EnsurePump();
        if (!s_frameHooks.Contains(hook)) s_frameHooks.Add(hook);
    }

    public static void RemoveFrameHook(Action hook) => s_frameHooks.Remove(hook);

    /// <summary>Scheduled actions still waiting.</summary>
    public static int PendingScheduled => s_scheduled.Count(s => !s.Cancelled);

    /// <summary>Drops everything queued; for a fresh engine.</summary>
    public static void ResetQueues()
    {
        while (s_posted.TryDequeue(out _)) { }
        s_scheduled.Clear();
        s_frameHooks.Clear();
        s_pump = null;
    }

    /// <summary>One frame: posted work in order, then due delays in due order, then the frame hooks.</summary>
    internal static void RunFrame()
    {
        var count = s_posted.Count;
        for (var i = 0; i < count && s_posted.TryDequeue(out var action); i++) Run(action);

        var now = Now;
        s_due.Clear();
        foreach (var s in s_scheduled)
            if (!s.Cancelled && s.DueTime <= now) s_due.Add(s);
        s_scheduled.RemoveAll(static s => s.Cancelled);
        if (s_due.Count > 0)
        {
            s_due.Sort(static (a, b) => a.DueTime != b.DueTime ? a.DueTime.CompareTo(b.DueTime) : a.Sequence.CompareTo(b.Sequence));
            foreach (var s in s_due)
            {
                s_scheduled.Remove(s);
                if (s.Cancelled) continue;
                s.Cancelled = true;
                Run(s.Action);
            }
        }

        s_hookPass.Clear();
        s_hookPass.AddRange(s_frameHooks);
        for (var i = 0; i < s_hookPass.Count; i++) Run(s_hookPass[i]);
        s_hookPass.Clear();
    }

    private static void Run(Action action)
    {
        try { action(); }
        catch (Exception e) { EngineLog.Exception(e, "SDK callback"); }
    }

    private sealed class Scheduled(double dueTime, long sequence, Action action) : IDisposable
    {
        public double DueTime { get; } = dueTime;
        public long Sequence { get; } = sequence;
        public Action Action { get; } = action;
        public bool Cancelled { get; set; }
        public void Dispose() => Cancelled = true;
    }
}

/// <summary>Drives <see cref="SdkDispatcher"/> once per frame.</summary>
public sealed class SdkPump : Behaviour
{
    protected override void OnUpdate() => SdkDispatcher.RunFrame();
}
