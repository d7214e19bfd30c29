using Engine.Objects;
using TamselFramework;

namespace TamselScript.WorldModule.Edit;

/// <summary>Times scene loads for the developer: elapsed seconds and milliseconds go to the trace log only.</summary>
public sealed class LoadSceneTimer : Behaviour
{
    public static LoadSceneTimer? Instance { get; private set; }

    /// <summary>When the timed load began, in milliseconds of the clock given.</summary>
    public long StartMs { get; private set; }

    /// <summary>The clock in milliseconds (the engine's unscaled time unless set).</summary>
    public Func<long> NowMs { get; set; } = static () => (long)(Engine.Timing.Time.UnscaledTime * 1000.0);

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void Begin() => StartMs = NowMs();

    /// <summary>The milliseconds since <see cref="Begin"/>, traced with the step's name.</summary>
    public long Lap(string step)
    {
        var ms = NowMs() - StartMs;
        GameEntry.LogTrace(LogCategory.World, "{0}: {1:0.000} s ({2} ms)", step, ms / 1000.0, ms);
        return ms;
    }
}
