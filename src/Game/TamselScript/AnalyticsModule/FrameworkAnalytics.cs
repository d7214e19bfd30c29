using Engine.Assets;
using Engine.Objects;
using Main;
using TamselFramework;

namespace TamselScript.AnalyticsModule;

/// <summary>
/// The analytics facade's framework services in the running game: the common event bus of GameEntry.Event, the
/// timers of GameEntry.Time, the framework root as routine host and the event-parameter asset (Sys_Res row 11).
/// </summary>
public sealed class FrameworkAnalytics : IAnalyticsFramework
{
    public const int EventParamsResId = 11;

    private readonly Dictionary<(string, Action<object?>), OnActionHandler> _handlers = new();

    public Behaviour? RoutineHost => GameEntry.Instance;

    public void AddListener(string key, Action<object?> handler)
    {
        var bus = GameEntry.Event?.CommonEvent;
        if (bus is null || _handlers.ContainsKey((key, handler))) return;
        OnActionHandler h = value => handler(value);
        _handlers[(key, handler)] = h;
        bus.AddListener(key, h);
    }

    public void RemoveListener(string key, Action<object?> handler)
    {
        if (_handlers.Remove((key, handler), out var h)) GameEntry.Event?.CommonEvent.RemoveListener(key, h);
    }

    public ITimerHandle? CreateTimeAction(float delay, float interval, int loopCount, Action<int> onUpdate, Action? onComplete, bool unscaled) =>
        GameEntry.Time?.CreateTimeAction(delay, null, interval, loopCount, onUpdate, onComplete, unscaled) is { } timer ? new Handle(timer) : null;

    /// <summary>Where the event parameter asset lives (none while the tables have no row for it).</summary>
    public static string? EventParamsPath => GameEntry.DataTable?.Sys_Res?.Get(EventParamsResId, log: false)?.Path;

    public string? LoadEventParamsText()
    {
        var path = GameEntry.DataTable?.Sys_Res?.Get(EventParamsResId)?.Path;
        if (string.IsNullOrEmpty(path)) return null;
        return GameEntry.Resource?.LoadMainAsset<TextAsset>(path)?.Text;
    }

    private sealed class Handle(TimeAction timer) : ITimerHandle
    {
        public bool IsStarted => timer.IsStarted;
        public void Stop() => timer.Stop();
    }
}
