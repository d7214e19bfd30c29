using Engine.Objects;

namespace TamselScript.AnalyticsModule;

/// <summary>A running timer of the framework's time manager.</summary>
public interface ITimerHandle
{
    /// <summary>True once the timer has fired at least once.</summary>
    bool IsStarted { get; }

    void Stop();
}

/// <summary>
/// What the analytics facade needs of the framework root: the common event bus (GameEntry.Event), the time
/// manager's timers (GameEntry.Time), the root component that hosts frame routines (GameEntry.Instance) and
/// the configuration asset of event parameters (Sys_Res row 11, loaded through the resource loader).
/// <see cref="StandaloneFramework"/> is used until the framework root wires its own.
/// </summary>
public interface IAnalyticsFramework
{
    void AddListener(string key, Action<object?> handler);
    void RemoveListener(string key, Action<object?> handler);

    /// <summary>TimeManager.CreateTimeAction without a start callback; none when the timer could not be armed.</summary>
    ITimerHandle? CreateTimeAction(float delay, float interval, int loopCount, Action<int> onUpdate, Action? onComplete, bool unscaled);

    /// <summary>The framework root component, or none before it exists.</summary>
    Behaviour? RoutineHost { get; }

    /// <summary>The text of the event-parameter asset, or none when it cannot be loaded.</summary>
    string? LoadEventParamsText();
}
