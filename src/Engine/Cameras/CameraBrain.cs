using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.Cameras;

/// <summary>
/// Drives the <see cref="Camera"/> on its object from the virtual cameras: each late update it steps every active virtual
/// camera, picks the live one (highest priority, then latest activation), and on a change blends from the state shown
/// at that moment to the new camera's state as it moves, with the blend set for that pair (<see cref="SetBlend"/>) or
/// <see cref="DefaultBlend"/>. Shakes add an offset on top. The camera's culling mask is left as it is.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private readonly List<VirtualCamera> _cams = new();
    private readonly List<(string From, string To, CameraBlend Blend)> _blends = new();
    private readonly List<ShakeOffset> _shakes = new();
    private Camera? _camera;
    private VirtualCamera? _live;
    private CameraState _blendFrom;
    private CameraBlend _blend;
    private float _blendTime;
    private bool _blending;

    private sealed class ShakeOffset
    {
        public Vector3 Offset;
        public ShakeTweener? Tween;
    }

    private static readonly Func<object, Vector3> s_getOffset = static o => ((ShakeOffset)o).Offset;
    private static readonly Action<object, Vector3> s_setOffset = static (o, v) => ((ShakeOffset)o).Offset = v;

    public CameraBlend DefaultBlend = CameraBlend.EaseInOut(0.8f);
    /// <summary>Blend and follow on unscaled time (cameras keep moving while the game is paused).</summary>
    public bool IgnoreTimeScale;

    /// <summary>The camera shown, or the one being blended to.</summary>
    public VirtualCamera? LiveCamera => _live;
    public bool IsBlending => _blending;
    /// <summary>The state given to the camera last, without shake.</summary>
    public CameraState Output { get; private set; }
    /// <summary>Sum of the running shakes, added to the output position.</summary>
    public Vector3 ShakeOffsetNow { get; private set; }

    /// <summary>Raised when the live camera changes: previous (null at first), new.</summary>
    public event Action<VirtualCamera?, VirtualCamera>? LiveCameraChanged;

    /// <summary>The blend from the camera named <paramref name="from"/> to <paramref name="to"/>; "*" stands for any.</summary>
    public void SetBlend(string from, string to, CameraBlend blend)
    {
        _blends.RemoveAll(b => b.From == from && b.To == to);
        _blends.Add((from, to, blend));
    }

    public CameraBlend BlendFor(string from, string to)
    {
        CameraBlend? any = null;
        foreach (var b in _blends)
        {
            if (b.From == from && b.To == to) return b.Blend;
            if (any is null && (b.From == from || b.From == "*") && (b.To == to || b.To == "*")) any = b.Blend;
        }
        return any ?? DefaultBlend;
    }

    /// <summary>
    /// Shakes the output position after <paramref name="delay"/> seconds: <paramref name="vibrato"/> jolts a second of up
    /// to <paramref name="strength"/> units, each turned up to <paramref name="randomness"/> degrees from the opposite of
    /// the last, shrinking to nothing when <paramref name="fadeOut"/>. Shakes add up.
    /// </summary>
    public ShakeTweener Shake(float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, float delay = 0f)
    {
        var holder = new ShakeOffset();
        var tween = Tweens.Shake(holder, s_getOffset, s_setOffset, duration, new Vector3(strength, 0f), vibrato, randomness, fadeOut);
        tween.SetDelay(delay).SetUnscaled(IgnoreTimeScale);
        holder.Tween = tween;
        _shakes.Add(holder);
        return tween;
    }

    protected internal override void OnEnable() => _camera = GetComponent<Camera>();

    protected internal override void OnLateUpdate()
    {
        var clock = EngineRuntime.Current.Clock;
        var dt = IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime;
        Step(dt);
    }

    /// <summary>One brain step of <paramref name="dt"/> seconds (late update calls it; tests may too).</summary>
    public void Step(float dt)
    {
        _camera ??= GetComponent<Camera>();
        var device = EngineRuntime.Current.Rendering.Device;
        var aspect = device is { Height: > 0 } ? device.Width / (float)device.Height : 16f / 9f;
        _cams.Clear();
        VirtualCamera.CollectLive(EngineRuntime.Current, _cams);
        VirtualCamera? best = null;
        foreach (var c in _cams)
        {
            c.UpdateState(dt, aspect);
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp)) best = c;
        }
        if (best is null) { _live = null; _blending = false; ApplyShake(); return; }

        if (!ReferenceEquals(best, _live))
        {
            var previous = _live;
            if (previous is not null) previous.IsLive = false;
            best.IsLive = true;
            _blend = previous is null ? CameraBlend.Cut : BlendFor(previous.Name, best.Name);
            _blendFrom = Output;
            _blendTime = 0f;
            _blending = previous is not null && !_blend.IsCut;
            _live = best;
            LiveCameraChanged?.Invoke(previous, best);
        }
        else if (_blending) _blendTime += dt;

        var target = best.State;
        if (_blending && _blendTime >= _blend.Duration) _blending = false;
        Output = _blending ? CameraState.Lerp(_blendFrom, target, Easing.Evaluate(_blend.Ease, _blendTime / _blend.Duration)) : target;
        ApplyShake();
    }

    private void ApplyShake()
    {
        var offset = Vector3.Zero;
        for (var i = _shakes.Count - 1; i >= 0; i--)
        {
            var s = _shakes[i];
            if (s.Tween is null || !s.Tween.IsActive) { _shakes.RemoveAt(i); continue; }
            offset += s.Offset;
        }
        ShakeOffsetNow = offset;
        if (_camera is null || _live is null) return;
        _camera.Transform.Position = Output.Position + offset;
        _camera.OrthographicSize = Output.OrthoSize;
    }
}
