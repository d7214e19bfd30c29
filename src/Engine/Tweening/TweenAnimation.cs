using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;

namespace Engine.Tweening;

/// <summary>
/// A tween set up in a template: what to animate, to which value, how long and along which curve. With
/// <see cref="AutoPlay"/> it starts on its first frame and plays again whenever it is enabled; it pauses when
/// disabled, and is killed with its object. The tween is made on
/// first play and kept, so later plays restart it. A relative animation adds its end value to what it finds
/// (a relative rotation of -360 about Z with endless restart loops spins for ever). Fades and colours act on the
/// object's renderer.
/// </summary>
public class TweenAnimation : Behaviour
{
    [Serialized] private TweenAnimationKind m_Kind;
    [Serialized] private Vector3 m_EndValue;
    [Serialized] private Color m_EndColor = Color.White;
    [Serialized] private float m_Duration = 1f;
    [Serialized] private float m_Delay;
    [Serialized] private Ease m_Ease = Ease.OutQuad;
    [Serialized] private int m_Loops = 1;
    [Serialized] private LoopType m_LoopType;
    [Serialized] private bool m_Relative;
    [Serialized] private bool m_Unscaled;
    [Serialized] private bool m_AutoPlay = true;

    private TweenBase? _tween;

    public TweenAnimationKind Kind { get => m_Kind; set => m_Kind = value; }
    /// <summary>Position, scale or Euler angles; for a fade, X is the alpha (0..1).</summary>
    public Vector3 EndValue { get => m_EndValue; set => m_EndValue = value; }
    public Color EndColor { get => m_EndColor; set => m_EndColor = value; }
    public float Duration { get => m_Duration; set => m_Duration = value; }
    public float Delay { get => m_Delay; set => m_Delay = value; }
    public Ease Ease { get => m_Ease; set => m_Ease = value; }
    public int Loops { get => m_Loops; set => m_Loops = value; }
    public LoopType LoopType { get => m_LoopType; set => m_LoopType = value; }
    public bool Relative { get => m_Relative; set => m_Relative = value; }
    public bool Unscaled { get => m_Unscaled; set => m_Unscaled = value; }
    public bool AutoPlay { get => m_AutoPlay; set => m_AutoPlay = value; }

    /// <summary>The tween once made (null before the first play or when there is nothing to animate).</summary>
    public TweenBase? Tween => _tween is { IsActive: true } ? _tween : null;

    public bool IsPlaying => Tween?.IsPlaying ?? false;

    /// <summary>Raised each time the animation plays to its end (its last loop, or <see cref="Complete"/>).</summary>
    public event Action? Completed;

    /// <summary>Plays from where it stands; makes the tween on first use.</summary>
    public void Play()
    {
        if (Tween is { } t) { t.Play(); return; }
        _tween = Make();
    }

    /// <summary>From the start value again, with the delay.</summary>
    public void Restart()
    {
        if (Tween is { } t) t.Restart();
        else _tween = Make();
    }

    public void Pause() => Tween?.Pause();

    /// <summary>Back to the start value, paused.</summary>
    public void Rewind() => Tween?.Rewind();

    public void Complete() => Tween?.Complete();

    public void Kill()
    {
        _tween?.Kill();
        _tween = null;
    }

    // Made on the first frame, so settings given in code after the component was added count.
    protected internal override void OnStart()
    {
        if (m_AutoPlay && _tween is null) Play();
    }

    protected internal override void OnEnable()
    {
        if (m_AutoPlay && Started) Play();
    }

    protected internal override void OnDisable() => Pause();

    protected internal override void OnDestroy() => Kill();

    private TweenBase? Make()
    {
        var tr = Transform;
        TweenBase? t = m_Kind switch
        {
            TweenAnimationKind.Move => tr.TweenPosition(m_Relative ? tr.Position + m_EndValue : m_EndValue, m_Duration),
            TweenAnimationKind.LocalMove => tr.TweenLocalPosition(m_Relative ? tr.LocalPosition + m_EndValue : m_EndValue, m_Duration),
            TweenAnimationKind.Scale => tr.TweenScale(m_Relative ? tr.LocalScale + m_EndValue : m_EndValue, m_Duration),
            // Relative turns go the whole way, so full spins are possible.
            TweenAnimationKind.Rotate => tr.TweenRotation(m_Relative ? tr.EulerAngles + m_EndValue : m_EndValue, m_Duration, shortestWay: !m_Relative),
            TweenAnimationKind.LocalRotate => tr.TweenLocalRotation(m_Relative ? tr.LocalEulerAngles + m_EndValue : m_EndValue, m_Duration, shortestWay: !m_Relative),
            TweenAnimationKind.Fade => RendererOrNull()?.TweenAlpha(m_EndValue.X, m_Duration),
            TweenAnimationKind.Color => RendererOrNull()?.TweenColor(m_EndColor, m_Duration),
            _ => null,
        };
        t?.SetEase(m_Ease).SetDelay(m_Delay).SetLoops(m_Loops, m_LoopType).SetUnscaled(m_Unscaled).SetAutoKill(false).OnComplete(() => Completed?.Invoke());
        return t;
    }

    private Renderer? RendererOrNull()
    {
        var r = GetComponent<Renderer>();
        if (r is null) EngineLog.Error($"Tween animation on {Name} fades a renderer, but its object has none.");
        return r;
    }
}
