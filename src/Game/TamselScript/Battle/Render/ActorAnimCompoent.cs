using Engine;
using Engine.Animation;
using Engine.Objects;
using Engine.Serialization;
using TamselFramework;

namespace TamselScript.Battle;

/// <summary>
/// Plays an actor's clips through a graph of its own: every clip is one mixer input and exactly one input has
/// weight 1. The component counts the clip's time down itself, late in each frame, and that countdown (not the
/// clip's own end) calls the end callback, so a frozen clip still completes on time.
/// </summary>
public sealed class ActorAnimCompoent : Behaviour
{
    /// <summary>The mixer's input count: at most this many clips per graph.</summary>
    public static int MaxInputs = 100;

    /// <summary>One registered clip.</summary>
    public sealed class ActorAnimInfo
    {
        public int inputIndex;
        public ClipPlayable clipPlayable = null!;
        public bool isCurrent;
        /// <summary>The clip's own loop setting, read when it was registered.</summary>
        public bool isLooping;
    }

    [Serialized] public List<AnimationClip> firstClips = new();
    [Serialized] public AnimationClip? defaultClip;

    private Dictionary<string, ActorAnimInfo>? clips = new(100, StringComparer.Ordinal);
    // Registration order, for the "contains" lookup.
    private readonly List<string> order = new();
    private AnimationGraph? graph;
    private AnimationMixer? mixer;
    private float remaining;
    private int currentIndex;
    private ActorAnimInfo? current;
    private bool loop;
    private Action? onComplete;

    public AnimationGraph? Graph => graph;
    public AnimationMixer? Mixer => mixer;
    /// <summary>Seconds left of the current clip; 0 when nothing is counting.</summary>
    public float Remaining => remaining;
    public int CurrentIndex => currentIndex;
    public string CurrentName { get; private set; } = "";
    public bool IsLooping => loop;
    public IReadOnlyDictionary<string, ActorAnimInfo>? Clips => clips;

    /// <summary>Builds a fresh graph on the animator: registers <see cref="firstClips"/> in order and plays the default clip looping.</summary>
    public void BuildGraph(Animator? animator)
    {
        if (animator is null) return;
        if (graph is { IsValid: true }) graph.Destroy();
        graph = new AnimationGraph("PlayableGraph_" + animator.SceneObject.Name, animator, MaxInputs);
        mixer = graph.Mixer;
        clips ??= new Dictionary<string, ActorAnimInfo>(100, StringComparer.Ordinal);
        clips.Clear();
        order.Clear();
        current = null;
        CurrentName = "";
        remaining = 0f;
        onComplete = null;
        foreach (var clip in firstClips) Register(clip);
        if (defaultClip is not null) Play(defaultClip.Name, true, 1f, null, null);
    }

    private void Register(AnimationClip? clip)
    {
        if (clip is null || graph is null) return;
        // One record per name; the first clip of a name wins, and the mixer has no room past its inputs.
        if (clips!.ContainsKey(clip.Name) || clips.Count >= MaxInputs)
        {
            GameEntry.LogError(LogCategory.Framework, $"{Name}: clip \"{clip.Name}\" not registered (duplicate name or no free input)");
            return;
        }
        var index = clips.Count;
        var playable = graph.CreateClipPlayable(clip);
        mixer!.Connect(playable, index);
        mixer.SetInputWeight(index, 0f);
        clips[clip.Name] = new ActorAnimInfo { inputIndex = index, clipPlayable = playable, isLooping = clip.Loop };
        order.Add(clip.Name);
    }

    /// <summary>
    /// Plays a registered clip; answers its time in seconds (length / speed, at least 0.1). An unknown name calls
    /// <paramref name="onFailed"/> with -1, keeps the current clip and answers 0; a play on an inactive object or
    /// without a graph is ignored (no callback) and answers 0.
    /// </summary>
    public float Play(string name, bool loop, float speed, Action? onComplete, Action<int>? onFailed)
    {
        if (clips is null) return 0f;
        foreach (var info in clips.Values) info.isCurrent = false;
        if (!clips.TryGetValue(name ?? "", out var record))
        {
            onFailed?.Invoke(-1);
            return 0f;
        }
        record.isCurrent = true;
        return Start(name!, record, loop && record.isLooping, speed, onComplete) ? remaining : 0f;
    }

    /// <summary>Plays the first registered clip whose name contains the text, at speed 1 without callbacks.</summary>
    public void PlayContaining(string text, bool loop)
    {
        foreach (var name in order)
            if (name.Contains(text, StringComparison.Ordinal)) { Play(name, loop, 1f, null, null); return; }
    }

    /// <summary>Stops the pose where it is; the countdown goes on.</summary>
    public void Freeze()
    {
        if (mixer is not null) mixer.Speed = 0f;
    }

    public void SetPlaying(bool playing)
    {
        if (mixer is null) return;
        if (playing) mixer.Play();
        else mixer.Pause();
    }

    private bool Start(string name, ActorAnimInfo record, bool loop, float speed, Action? onComplete)
    {
        if (!EngineObject.IsAlive(this) || !SceneObject.ActiveInHierarchy || graph is not { IsValid: true }) return false;
        graph.Play();
        for (var i = 0; i < MaxInputs; i++) mixer!.SetInputWeight(i, 0f);
        current = record;
        CurrentName = name;
        currentIndex = record.inputIndex;
        this.loop = loop;
        this.onComplete = onComplete;
        if (speed < 0.0001f) speed = 0.1f;
        mixer!.Speed = speed;
        record.clipPlayable.Time = 0f;
        record.clipPlayable.Play();
        remaining = MathF.Max(record.clipPlayable.Clip.Duration / speed, 0.1f);
        mixer.SetInputWeight(record.inputIndex, 1f);
        return true;
    }

    /// <summary>The countdown of one frame; stands still while the game is paused.</summary>
    public void Tick(float deltaTime)
    {
        if (GameEntry.PauseEventProperty.Value || remaining <= 0f) return;
        remaining -= deltaTime;
        if (remaining >= 0f) return;
        remaining = 0f;
        if (loop) return;
        current?.clipPlayable.Pause();
        var callback = onComplete;
        onComplete = null;
        callback?.Invoke();
    }

    protected override void OnLateUpdate() => Tick(EngineRuntime.Current.Clock.DeltaTime);

    protected override void OnDestroy()
    {
        if (graph is { IsValid: true }) graph.Destroy();
        graph = null;
        mixer = null;
        clips?.Clear();
        clips = null;
        order.Clear();
    }
}
