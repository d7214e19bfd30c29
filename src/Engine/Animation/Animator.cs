using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// The output of an <see cref="AnimationGraph"/>: evaluates it each frame on game time, sets the sprites of the
/// dominant clip's frames on the sprite renderers under this object, and hands its events to the
/// <see cref="IAnimationEventTarget"/> components of this object. Sprite names resolve through <see cref="SpriteSource"/>;
/// a name it does not know is logged once and leaves the renderer as it is.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, SpriteRenderer?> _renderers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteFrameKey> _pose = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RotationKey> _turns = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Transform?> _turned = new(StringComparer.Ordinal);

    public AnimationGraph? Graph { get; internal set; }

    /// <summary>Finds a sprite by the name a frame key gives; null when there is none.</summary>
    public Func<string, Sprite?>? SpriteSource { get; set; }

    /// <summary>Sprite names a frame asked for that the source did not have.</summary>
    public IReadOnlyCollection<string> MissingSprites => _missing;

    /// <summary>Advances the graph by <paramref name="seconds"/> (the frame update calls it with the frame time).</summary>
    public void Advance(float seconds) => Graph?.Evaluate(seconds);

    protected internal override void OnUpdate() => Advance(EngineRuntime.Current.Clock.DeltaTime);

    internal void Sample(ClipPlayable playable)
    {
        var time = playable.Time;
        SampleRotations(playable.Clip.Rotations, time);
        var frames = playable.Clip.Frames;
        if (frames.Count == 0) return;
        Latest(frames, time, _pose, static k => k.Time, static k => k.Path);
        foreach (var key in _pose.Values) Apply(key);
    }

    private void SampleRotations(List<RotationKey> keys, float time)
    {
        if (keys.Count == 0) return;
        Latest(keys, time, _turns, static k => k.Time, static k => k.Path);
        foreach (var key in _turns.Values)
            if (Turned(key.Path) is { } t)
                t.LocalRotation = MathUtil.FromEulerDegrees(new System.Numerics.Vector3(0f, 0f, key.Degrees));
    }

    // The part a rotation key turns, found once per path (until it is destroyed or the rig is rebound).
    private Transform? Turned(string path)
    {
        if (path.Length == 0) return Transform;
        if (_turned.TryGetValue(path, out var t) && t is not null && EngineObject.IsAlive(t.SceneObject)) return t;
        // A part that is not there yet is looked for again next time.
        return _turned[path] = Transform.Find(path);
    }

    /// <summary>Per path the latest key at or before the time; of equal times the later in the list.</summary>
    private static void Latest<T>(List<T> keys, float time, Dictionary<string, T> into, Func<T, float> timeOf, Func<T, string> pathOf)
    {
        into.Clear();
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            var t = timeOf(key);
            if (t > time) continue;
            if (!into.TryGetValue(pathOf(key), out var best) || t >= timeOf(best)) into[pathOf(key)] = key;
        }
    }

    private void Apply(SpriteFrameKey key)
    {
        if (!_renderers.TryGetValue(key.Path, out var renderer) || (renderer is not null && !EngineObject.IsAlive(renderer)))
        {
            var t = key.Path.Length == 0 ? Transform : Transform.Find(key.Path);
            renderer = t?.SceneObject.GetComponent<SpriteRenderer>();
            _renderers[key.Path] = renderer;
        }
        if (renderer is null) return;
        if (key.Sprite.Length == 0) { renderer.Sprite = null; return; }
        var sprite = SpriteSource?.Invoke(key.Sprite);
        if (sprite is null)
        {
            if (_missing.Add(key.Sprite)) EngineLog.Warning($"Animator on {Name}: no sprite \"{key.Sprite}\".");
            return;
        }
        renderer.Sprite = sprite;
    }

    internal void Dispatch(AnimationEvent e)
    {
        var comps = SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IAnimationEventTarget target || comps[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            try { target.OnAnimationEvent(e.Function, e.Parameter); }
            catch (Exception ex) { EngineLog.Exception(ex, $"animation event {e.Function} on {Name}"); }
        }
    }

    /// <summary>Forgets the renderers found by path (after the rig under this object changed).</summary>
    public void Rebind()
    {
        _renderers.Clear();
        _turned.Clear();
    }

    protected internal override void OnDestroy()
    {
        Graph?.Destroy();
        _renderers.Clear();
        _turned.Clear();
    }
}
