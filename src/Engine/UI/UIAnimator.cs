/*
 * Each frame the time step goes through Advance, which moves the clock, fires the events passed,
 * writes the curves' values to their targets and last looks for a transition. Enter is the one
 * place that changes state; it sets the state index, the cached clip and the time together, and
 * samples at once so the new pose shows without waiting for the next frame. Play, a matching
 * transition and enabling all go through it. States, clips and targets refer to each other by
 * name, resolved when a state is entered or a curve is bound.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Timing;

namespace Engine.UI;

/// <summary>
/// Plays named states of a UI subtree, one at a time (a single layer): each state plays a clip of alpha, scale,
/// position and other curves at its speed times the animator's <see cref="Speed"/> times its speed parameter (a float
/// parameter such as "speed" set to 1 or -1). Transitions switch states on triggers, int parameters or when a state
/// has played through. A state played from normalized time 0 at a negative speed starts from its end, so it runs
/// backwards. On enable the animator enters its default state.
/// </summary>
public sealed class UIAnimator : Behaviour
{
    [Serialized] private List<UIAnimationClip> m_Clips = new();
    [Serialized] private List<UIAnimatorState> m_States = new();
    [Serialized] private List<UIAnimatorTransition> m_Transitions = new();
    [Serialized] private string m_DefaultState = "";
    [Serialized] private bool m_UnscaledTime;
    [Serialized] private float m_Speed = 1f;

    /// <summary>
    /// Index into m_States, -1 until the first Enter. The methods below only append states, so the
    /// index stays valid; removing or reordering them would need this adjusted.
    /// </summary>
    private int _state = -1;
    /// <summary>
    /// Looked up by Enter and kept for the state's run. Null when the state's clip name matches
    /// nothing, in which case length counts as 0.
    /// </summary>
    private UIAnimationClip? _clip;
    private float _time;
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    /// <summary>
    /// A trigger stays set until a transition takes it or ResetTrigger removes it; setting it twice
    /// counts once.
    /// </summary>
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by curve instance, so two curves with the same path each keep their own binding.
    /// </summary>
    private readonly Dictionary<UIAnimationCurve, Binding> _bindings = new(ReferenceEqualityComparer.Instance);
    // Bumped at every enable: each binding looks its target up again once, in place (a pooled form that opens again
    // makes no new bindings).
    private int _bindEpoch;

    /// <summary>
    /// The resolved target of one curve, with the components Apply may write to, so that the path
    /// search and component lookups are not repeated at each sample.
    /// </summary>
    private sealed class Binding
    {
        public Transform? Target;
        public CanvasGroup? Group;
        public Graphic? Graphic;
        public int Epoch;
    }

    public IReadOnlyList<UIAnimationClip> Clips => m_Clips;
    public IReadOnlyList<UIAnimatorState> States => m_States;
    public IReadOnlyList<UIAnimatorTransition> Transitions => m_Transitions;
    /// <summary>
    /// Null becomes "" because OnEnable reads the length. A new value is used at the next enable
    /// and does not switch the state now playing.
    /// </summary>
    public string DefaultState { get => m_DefaultState; set => m_DefaultState = value ?? ""; }
    /// <summary>Play on real time instead of game time.</summary>
    public bool UnscaledTime { get => m_UnscaledTime; set => m_UnscaledTime = value; }
    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get => m_Speed; set => m_Speed = value; }

    public string CurrentStateName => _state >= 0 ? m_States[_state].Name : "";
    public string CurrentClipName => _clip?.Name ?? "";
    /// <summary>Length in seconds of the clip being played (0 without one).</summary>
    public float CurrentClipLength => _clip?.Duration ?? 0f;
    /// <summary>Seconds into the current clip.</summary>
    public float CurrentTime => _time;
    /// <summary>
    /// Position within the clip, not progress of playback: it falls from 1 to 0 when the state runs
    /// backwards.
    /// </summary>
    public float NormalizedTime => CurrentClipLength > 0f ? _time / CurrentClipLength : 0f;

    public void AddClip(UIAnimationClip clip) => m_Clips.Add(clip);

    /// <summary>
    /// The clip name is resolved when the state is entered, so the state may be added before its
    /// clip.
    /// </summary>
    public UIAnimatorState AddState(string name, string clip, string speedParameter = "", float speed = 1f)
    {
        var s = new UIAnimatorState { Name = name, Clip = clip, SpeedParameter = speedParameter, Speed = speed };
        m_States.Add(s);
        return s;
    }

    public void AddTransition(UIAnimatorTransition transition) => m_Transitions.Add(transition);

    public bool HasState(string name) => IndexOfState(name) >= 0;

    /// <summary>Length in seconds of the first clip with that name; false when there is none.</summary>
    public bool TryGetClipLength(string clipName, out float length)
    {
        foreach (var c in m_Clips)
            if (c.Name == clipName) { length = c.Duration; return true; }
        length = 0f;
        return false;
    }

    public float GetClipLength(string clipName) => TryGetClipLength(clipName, out var l) ? l : 0f;

    /// <summary>
    /// Plays a state from <paramref name="normalizedTime"/> (layer is always 0 here). A name with no state but a clip
    /// plays that clip as a state of its own; anything else is logged and ignored.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var i = IndexOfState(stateName);
        if (i < 0 && FindClip(stateName) is not null)
        {
            // The new state stays in the list with speed 1 and no speed parameter, so the next
            // Play of this name finds it directly.
            AddState(stateName, stateName);
            i = m_States.Count - 1;
        }
        if (i < 0)
        {
            Logging.EngineLog.Warning($"UIAnimator on {Name} has no state \"{stateName}\".");
            return;
        }
        Enter(i, normalizedTime);
    }

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>Advances playback by <paramref name="seconds"/> (the frame update calls it with the frame time).</summary>
    public void Advance(float seconds)
    {
        if (_state < 0) return;
        var prev = _time;
        var speed = EffectiveSpeed(_state);
        var clip = _clip;
        var length = clip?.Duration ?? 0f;
        // Without a clip the time still grows, but length is 0 and nothing is sampled.
        _time += seconds * speed;
        if (clip is not null)
        {
            if (clip.Loop && length > 0f)
            {
                // Needs the time before wrapping, since a value above length or below 0 is how a
                // wrap is recognised.
                FireEventsLooping(clip, prev, _time, length);
                _time %= length;
                // The % operator keeps the sign of the left side: with length 2, a time of 2.3
                // becomes 0.3, while -0.3 stays -0.3 and needs length added to give 1.7.
                if (_time < 0f) _time += length;
            }
            else
            {
                // Clamping comes first so the event range stops at the clip's end. Once the time
                // rests there, both ends of the range are equal and no event fires again.
                _time = Math.Clamp(_time, 0f, length);
                FireEvents(clip, prev, _time);
            }
            Sample(clip, _time);
        }
        // Runs without a clip too, so an empty state can still be left.
        CheckTransitions(speed, length);
    }

    private float EffectiveSpeed(int state)
    {
        var s = m_States[state];
        var k = m_Speed * s.Speed;
        // A parameter that was never set counts as 1 here, unlike GetFloat, which gives 0.
        // Example: animator speed 2, state speed 0.5 and parameter -1 give -1.
        if (s.SpeedParameter.Length > 0) k *= _floats.TryGetValue(s.SpeedParameter, out var p) ? p : 1f;
        return k;
    }

    private void Enter(int state, float normalizedTime)
    {
        _state = state;
        _clip = FindClip(m_States[state].Clip);
        var length = _clip?.Duration ?? 0f;
        // Clamp lets NaN through, which would then stay in the time, so a value that is not finite
        // starts from 0.
        var n = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        // The speed parameter must be set before entering for this to see it. With a 2 second clip
        // and speed -1, the time starts at 2 and runs down to 0.
        if (n == 0f && EffectiveSpeed(state) < 0f) n = 1f;
        _time = Math.Clamp(n, 0f, 1f) * length;
        if (_clip is not null) Sample(_clip, _time);
    }

    private void CheckTransitions(float speed, float length)
    {
        if (_state < 0 || m_Transitions.Count == 0) return;
        var current = m_States[_state].Name;
        // Share of the run completed in either direction: in a 2 second clip, time 1.5 forwards
        // and time 0.5 backwards both give 0.75. A length of 0 counts as finished. In a looping
        // clip this covers the current turn only.
        var progress = length > 0f ? (speed >= 0f ? _time / length : 1f - _time / length) : 1f;
        // List order is priority: the first transition whose conditions all hold is taken, and at
        // most one per call.
        for (var i = 0; i < m_Transitions.Count; i++)
        {
            var t = m_Transitions[i];
            if (t.From.Length > 0 && t.From != current) continue;
            // A transition with no condition is never taken; without this it would pass the tests
            // below at once.
            if (t.Trigger.Length == 0 && t.IntParameter.Length == 0 && !t.HasExitTime) continue;
            if (t.Trigger.Length > 0 && !_triggers.Contains(t.Trigger)) continue;
            // An int keeps its value after the switch, unlike a trigger, so a transition into the
            // current state is skipped; otherwise it would restart that state every frame. An
            // unset parameter reads as 0 and matches an IntValue of 0.
            if (t.IntParameter.Length > 0 && (GetInteger(t.IntParameter) != t.IntValue || t.To == current)) continue;
            if (t.HasExitTime && progress < t.ExitTime) continue;
            var target = IndexOfState(t.To);
            // An unknown target leaves the trigger set, so a later transition can still use it.
            if (target < 0) continue;
            if (t.Trigger.Length > 0) _triggers.Remove(t.Trigger);
            Enter(target, 0f);
            return;
        }
    }

    private void FireEvents(UIAnimationClip clip, float from, float to)
    {
        if (clip.Events.Count == 0 || from == to) return;
        var lo = MathF.Min(from, to);
        var hi = MathF.Max(from, to);
        foreach (var e in clip.Events)
        {
            // The end being left is excluded and the end reached is included, so an event on a
            // frame boundary fires once. Moving 0.4 to 0.5 to 0.6, an event at 0.5 fires in the
            // first step only; backwards the same holds with the ends swapped.
            var hit = to > from ? e.Time > lo && e.Time <= hi : e.Time >= lo && e.Time < hi;
            if (hit) Dispatch(e);
        }
    }

    /// <summary>
    /// Splits a step that crosses the loop point in two. With length 2, going from 1.9 to 2.3
    /// covers 1.9 to 2 and then 0 to 0.3; going from 0.1 to -0.3 covers 0.1 to 0 and then 2 to 1.7.
    /// </summary>
    private void FireEventsLooping(UIAnimationClip clip, float from, float to, float length)
    {
        if (clip.Events.Count == 0) return;
        // At most one wrap per frame is handled; longer frames drop the extra turns' events.
        if (to > length) { FireEvents(clip, from, length); FireEvents(clip, 0f, to - length); }
        else if (to < 0f) { FireEvents(clip, from, 0f); FireEvents(clip, length, to + length); }
        else FireEvents(clip, from, to);
    }

    private void Dispatch(UIAnimationEvent e)
    {
        // Only components on the animator's own object are asked, not those of the animated
        // children. Disabled behaviours are passed over, and an exception is logged so the other
        // receivers and the rest of the frame go on.
        var comps = SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IAnimationEventReceiver r || comps[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            try { r.OnAnimationEvent(this, e.Function, e.Parameter); }
            catch (Exception ex) { Logging.EngineLog.Exception(ex, $"animation event {e.Function} on {Name}"); }
        }
    }

    private void Sample(UIAnimationClip clip, float time)
    {
        var curves = clip.Curves;
        for (var i = 0; i < curves.Count; i++)
        {
            var curve = curves[i];
            var b = Bind(curve);
            if (b.Target is null) continue;
            Apply(b, curve.Property, curve.Evaluate(time));
        }
    }

    private Binding Bind(UIAnimationCurve curve)
    {
        // A target that was not found is searched for again at each sample, so a node added later
        // is picked up. For a live target the components are kept until the next enable, so a
        // group or graphic added meanwhile is not seen.
        if (_bindings.TryGetValue(curve, out var b) && b.Epoch == _bindEpoch && b.Target is not null && EngineObject.IsAlive(b.Target)) return b;
        b ??= new Binding();
        b.Epoch = _bindEpoch;
        b.Target = curve.Path.Length == 0 ? Transform : Transform.Find(curve.Path);
        b.Group = b.Target?.SceneObject.GetComponent<CanvasGroup>();
        b.Graphic = b.Target?.SceneObject.GetComponent<Graphic>();
        _bindings[curve] = b;
        return b;
    }

    private static void Apply(Binding b, UIAnimatedProperty property, float v)
    {
        var t = b.Target!;
        switch (property)
        {
            case UIAnimatedProperty.Alpha:
                if (b.Group is not null) b.Group.Alpha = v;
                else if (b.Graphic is not null) b.Graphic.Color = b.Graphic.Color with { A = ToByte(v) };
                break;
            case UIAnimatedProperty.Scale:
                t.LocalScale = new Vector3(v, v, t.LocalScale.Z);
                break;
            case UIAnimatedProperty.ScaleX:
                t.LocalScale = t.LocalScale with { X = v };
                break;
            case UIAnimatedProperty.ScaleY:
                t.LocalScale = t.LocalScale with { Y = v };
                break;
            case UIAnimatedProperty.PositionX:
                if (t is RectTransform rx) rx.AnchoredPosition = rx.AnchoredPosition with { X = v };
                else t.LocalPosition = t.LocalPosition with { X = v };
                break;
            case UIAnimatedProperty.PositionY:
                if (t is RectTransform ry) ry.AnchoredPosition = ry.AnchoredPosition with { Y = v };
                else t.LocalPosition = t.LocalPosition with { Y = v };
                break;
            case UIAnimatedProperty.RotationZ:
                // Replaces the whole rotation, so any tilt about X or Y is set to 0.
                t.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, v));
                break;
            case UIAnimatedProperty.Width:
                if (t is RectTransform rw) rw.SizeDelta = rw.SizeDelta with { X = v };
                break;
            case UIAnimatedProperty.Height:
                if (t is RectTransform rh) rh.SizeDelta = rh.SizeDelta with { Y = v };
                break;
            case UIAnimatedProperty.ColorR:
                if (b.Graphic is not null) b.Graphic.Color = b.Graphic.Color with { R = ToByte(v) };
                break;
            case UIAnimatedProperty.ColorG:
                if (b.Graphic is not null) b.Graphic.Color = b.Graphic.Color with { G = ToByte(v) };
                break;
            case UIAnimatedProperty.ColorB:
                if (b.Graphic is not null) b.Graphic.Color = b.Graphic.Color with { B = ToByte(v) };
                break;
            case UIAnimatedProperty.FillAmount:
                if (b.Graphic is Image img) img.FillAmount = v;
                break;
            case UIAnimatedProperty.Active:
                t.SceneObject.SetActive(v >= 0.5f);
                break;
        }
    }

    /// <summary>
    /// Clamped as an int before the cast, so values outside 0 to 1 saturate instead of wrapping:
    /// 1.2 gives 306 and then 255, and 0.5 gives 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private int IndexOfState(string name)
    {
        for (var i = 0; i < m_States.Count; i++)
            if (m_States[i].Name == name) return i;
        return -1;
    }

    private UIAnimationClip? FindClip(string name)
    {
        // A clip left with its default empty name must not match a state that plays nothing.
        if (name.Length == 0) return null;
        foreach (var c in m_Clips)
            if (c.Name == name) return c;
        return null;
    }

    protected internal override void OnEnable()
    {
        // Must come before Enter, which samples at once and would otherwise use the old bindings.
        _bindEpoch++;
        // Parameters and triggers are kept across enables, so a speed parameter left at -1 makes
        // the default state start from its end. Without a valid default state, an earlier state
        // goes on from where it stood.
        if (m_DefaultState.Length > 0 && IndexOfState(m_DefaultState) is var i and >= 0) Enter(i, 0f);
    }

    protected internal override void OnUpdate()
    {
        var clock = EngineRuntime.Current.Clock;
        Advance(m_UnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }
}
