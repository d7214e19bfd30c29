using Engine.Logging;
using Engine.Objects;

namespace Engine.Timeline;

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on a clock. <see cref="Play"/> builds the graph (one playable per clip)
/// but evaluates nothing: clips are first evaluated by the next frame's update, so playing and pausing in one
/// frame calls no clip. While playing, each update advances <see cref="Time"/> by the frame time times
/// <see cref="Speed"/> and evaluates: clips whose range the time left get <c>OnBehaviourPause</c>, current
/// clips get <c>OnBehaviourPlay</c> (when they start playing), <c>PrepareFrame</c> and <c>ProcessFrame</c>.
/// Past the duration (wrap None) the director stops: time goes back to 0, the current clips are paused, the
/// graph is destroyed and <see cref="Stopped"/> is raised.
/// </summary>
public sealed class PlayableDirector : Behaviour
{
    private readonly Dictionary<TrackAsset, object?> _bindings = new();
    private PlayableGraph? _graph;
    private float _speed = 1f;
    private bool _stopping;

    public TimelineAsset? Asset;
    public DirectorWrapMode WrapMode = DirectorWrapMode.None;
    public DirectorUpdateMode TimeUpdateMode = DirectorUpdateMode.GameTime;
    /// <summary>Plays when the component starts.</summary>
    public bool PlayOnStart;

    public PlayState State { get; private set; } = PlayState.Paused;

    /// <summary>Seconds of timeline time. Setting it seeks; the next evaluation uses the new time.</summary>
    public double Time { get; set; }

    public double Duration => Asset?.Duration ?? 0;

    /// <summary>The graph while the timeline is played or paused; null before the first play and after a stop.</summary>
    public PlayableGraph? Graph => _graph is { IsValid: true } ? _graph : null;

    /// <summary>The graph's root speed (kept for the next graph when none is built).</summary>
    public float Speed
    {
        get => _graph?.Speed ?? _speed;
        set
        {
            _speed = value;
            if (_graph is not null) _graph.Speed = value;
        }
    }

    public event Action<PlayableDirector>? Played;
    public event Action<PlayableDirector>? Paused;
    /// <summary>Raised when the time passes the end (wrap None) and on <see cref="Stop"/>.</summary>
    public event Action<PlayableDirector>? Stopped;

    public void SetBinding(TrackAsset track, object? target) => _bindings[track] = target;
    public object? GetBinding(TrackAsset track) => _bindings.GetValueOrDefault(track);

    /// <summary>Starts playing (building the graph if needed); resumes a paused director.</summary>
    public void Play()
    {
        if (Asset is null)
        {
            EngineLog.Warning($"Director on {Name} has no timeline to play.");
            return;
        }
        if (_graph is null) BuildGraph();
        if (State == PlayState.Playing) return;
        State = PlayState.Playing;
        Played?.Invoke(this);
    }

    /// <summary>Holds the time; every playing clip gets <c>OnBehaviourPause</c>.</summary>
    public void Pause()
    {
        if (State != PlayState.Playing) return;
        State = PlayState.Paused;
        PauseAll();
        Paused?.Invoke(this);
    }

    /// <summary>Plays on from the held time (the current clips get <c>OnBehaviourPlay</c> at the next evaluation).</summary>
    public void Resume() => Play();

    /// <summary>Time back to 0, the playing clips paused, the graph destroyed, then <see cref="Stopped"/>.</summary>
    public void Stop() => Stop(raise: true);

    private void Stop(bool raise)
    {
        if (_graph is null || _stopping) return;
        _stopping = true;
        try
        {
            var graph = _graph;
            Time = 0;
            State = PlayState.Paused;
            PauseAll();
            foreach (var p in graph.Playables) Call(p, static (b, p) => b.OnGraphStop(p));
            foreach (var p in graph.Playables) Call(p, static (b, p) => b.OnPlayableDestroy(p));
            graph.IsValid = false;
            _graph = null;
        }
        finally
        {
            _stopping = false;
        }
        if (raise) Stopped?.Invoke(this);
    }

    /// <summary>Evaluates the current time at once (building the graph if needed), playing or not.</summary>
    public void Evaluate()
    {
        if (Asset is null) return;
        if (_graph is null) BuildGraph();
        EvaluateAt(0f, FrameEvaluation.Evaluate);
    }

    /// <summary>Advances a playing director by <paramref name="seconds"/> of its clock and evaluates.</summary>
    public void Tick(double seconds)
    {
        if (State != PlayState.Playing || _graph is null) return;
        var step = seconds * _graph.Speed;
        var time = Time + step;
        var duration = Duration;
        if (time >= duration)
        {
            switch (WrapMode)
            {
                case DirectorWrapMode.Loop when duration > 0:
                    // Clips of the ended turn get their pause before the new turn starts.
                    Time = duration;
                    EvaluateAt((float)step, FrameEvaluation.Playback);
                    if (State != PlayState.Playing || _graph is null) return;
                    Time = time % duration;
                    break;
                case DirectorWrapMode.Hold:
                    Time = duration;
                    break;
                default:
                    Time = duration;
                    EvaluateAt((float)step, FrameEvaluation.Playback);
                    Stop();
                    return;
            }
        }
        else Time = time;
        EvaluateAt((float)step, FrameEvaluation.Playback);
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnUpdate()
    {
        var clock = EngineRuntime.Current.Clock;
        switch (TimeUpdateMode)
        {
            case DirectorUpdateMode.GameTime: Tick(clock.DeltaTime); break;
            case DirectorUpdateMode.UnscaledGameTime: Tick(clock.UnscaledDeltaTime); break;
        }
    }

    // The graph goes with the component, but its owners hear nothing: they may be going too.
    protected internal override void OnDestroy() => Stop(raise: false);

    private void BuildGraph()
    {
        var graph = new PlayableGraph(this) { Speed = _speed };
        _graph = graph;
        foreach (var track in Asset!.Tracks)
        {
            if (track.Muted) continue;
            foreach (var clip in track.Clips)
            {
                if (clip.Asset is null) continue;
                Playable p;
                try
                {
                    p = clip.Asset.CreatePlayable(graph, SceneObject);
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e, $"timeline {Asset.Name}: clip \"{clip.DisplayName}\" on track \"{track.Name}\"");
                    continue;
                }
                p.Clip = clip;
                p.Track = track;
                graph.Playables.Add(p);
            }
        }
        foreach (var p in graph.Playables) Call(p, static (b, p) => b.OnGraphStart(p));
    }

    private void EvaluateAt(float delta, FrameEvaluation kind)
    {
        var graph = _graph!;
        var list = graph.Playables;
        var time = Time;
        var playing = State == PlayState.Playing;
        // Clips left behind first, so a clip that follows another on a track starts after the first one ended.
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (!p.IsCurrent || p.Clip!.Contains(time)) continue;
            p.IsCurrent = false;
            if (p.BehaviourPlaying)
            {
                p.BehaviourPlaying = false;
                CallPause(p, PlayState.Playing);
                if (!IsCurrentGraph(graph)) return;
            }
        }
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (!p.Clip!.Contains(time)) continue;
            p.IsCurrent = true;
            p.Time = time - p.Clip.Start;
            if (p.IsPaused) continue;
            var info = new FrameData(delta, graph.Speed, time, State, kind);
            if (playing && !p.BehaviourPlaying)
            {
                p.BehaviourPlaying = true;
                try { p.Behaviour.OnBehaviourPlay(p, info); }
                catch (Exception e) { Report(e, p); }
                if (!IsCurrentGraph(graph)) return;
            }
            // A tool counting a frame's bytes sees them by clip kind.
            var part = Diagnostics.AllocationProbe.BeginPart();
            try { p.Behaviour.PrepareFrame(p, info); }
            catch (Exception e) { Report(e, p); }
            Diagnostics.AllocationProbe.EndPart(p.Behaviour.GetType(), part);
            if (!IsCurrentGraph(graph)) return;
            // A clip that paused itself in PrepareFrame is not processed.
            if (p.IsPaused) continue;
            part = Diagnostics.AllocationProbe.BeginPart();
            try { p.Behaviour.ProcessFrame(p, info, _bindings.GetValueOrDefault(p.Track!)); }
            catch (Exception e) { Report(e, p); }
            Diagnostics.AllocationProbe.EndPart(p.Behaviour.GetType(), part);
            if (!IsCurrentGraph(graph)) return;
            // A clip that paused the director (a pause clip) ends this frame's evaluation for the clips after it.
            if (playing && State != PlayState.Playing) return;
        }
    }

    private bool IsCurrentGraph(PlayableGraph graph) => ReferenceEquals(_graph, graph) && graph.IsValid;

    private void PauseAll()
    {
        var graph = _graph;
        if (graph is null) return;
        foreach (var p in graph.Playables)
        {
            if (!p.BehaviourPlaying) continue;
            p.BehaviourPlaying = false;
            CallPause(p, PlayState.Paused);
        }
    }

    internal void CallPause(Playable p, PlayState effective)
    {
        var info = new FrameData(0f, _graph?.Speed ?? _speed, Time, effective, FrameEvaluation.Playback);
        try { p.Behaviour.OnBehaviourPause(p, info); }
        catch (Exception e) { Report(e, p); }
    }

    private void Call(Playable p, Action<PlayableBehaviour, Playable> call)
    {
        try { call(p.Behaviour, p); }
        catch (Exception e) { Report(e, p); }
    }

    private void Report(Exception e, Playable p) =>
        EngineLog.Exception(e, $"timeline {Asset?.Name}: clip \"{p.Clip?.DisplayName}\" on track \"{p.Track?.Name}\"");
}
