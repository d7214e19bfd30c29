using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;

namespace Engine.UI;

/// <summary>
/// Base of everything the UI draws (images, labels, custom shapes). A graphic lives on a node with a
/// <see cref="RectTransform"/>, one per node, and is drawn in hierarchy order within its canvas. Subclasses say what
/// to draw in <see cref="OnDraw"/>, in local coordinates of their rectangle.
/// </summary>
public abstract class Graphic : Behaviour
{
    [Serialized] private Color m_Color = Color.White;
    [Serialized] private bool m_RaycastTarget = true;
    [Serialized] private UIMaterial? m_Material;

    internal Selectable? _tintSource;

    private float _fadeFrom = 1f;
    private float _fadeTo = 1f;
    private double _fadeStart;
    private float _fadeDuration;
    private bool _fadeUnscaled;

    public Color Color
    {
        get => m_Color;
        set => m_Color = value;
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => m_RaycastTarget;
        set => m_RaycastTarget = value;
    }

    /// <summary>How it is shaded; null is the default look.</summary>
    public UIMaterial? Material
    {
        get => m_Material;
        set => m_Material = value;
    }

    public RectTransform? RectTransform => OwnerOrNull?.Transform as RectTransform;

    /// <summary>The nearest live canvas above (or on) this graphic's node.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = OwnerOrNull?.Transform; t is not null; t = t.Parent)
                if (t is RectTransform rt && rt._canvas is { } c && c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>The fade alpha (see <see cref="CrossFadeAlpha"/>), separate from the colour's alpha.</summary>
    public float CurrentAlpha
    {
        get
        {
            if (_fadeDuration <= 0f) return _fadeTo;
            var clock = EngineRuntime.Current.Clock;
            var now = _fadeUnscaled ? clock.UnscaledTime : clock.Time;
            var t = (float)((now - _fadeStart) / _fadeDuration);
            if (t >= 1f) return _fadeTo;
            return _fadeFrom + (_fadeTo - _fadeFrom) * MathF.Max(0f, t);
        }
    }

    /// <summary>Fades the graphic's alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds (0: at once).</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var from = CurrentAlpha;
        var clock = EngineRuntime.Current.Clock;
        _fadeFrom = from;
        _fadeTo = Math.Clamp(alpha, 0f, 1f);
        _fadeDuration = MathF.Max(0f, duration);
        _fadeUnscaled = ignoreTimeScale;
        _fadeStart = ignoreTimeScale ? clock.UnscaledTime : clock.Time;
    }

    /// <summary>Sizes the rectangle to the content's natural size (a sprite's size); nothing for graphics without one.</summary>
    public virtual void SetNativeSize() { }

    /// <summary>Whether a point in local space hits this graphic; the whole rectangle by default.</summary>
    public virtual bool HitTest(Vector2 localPoint)
    {
        var rt = RectTransform;
        if (rt is null) return false;
        var r = rt.Rect;
        return localPoint.X >= r.X && localPoint.X <= r.XMax && localPoint.Y >= r.Y && localPoint.Y <= r.YMax;
    }

    /// <summary>
    /// The whole window (<paramref name="screen"/> pixels) in a node's local space, never less than the node's own
    /// <paramref name="rect"/>: for dims that reach past a canvas boxed narrower than the window.
    /// </summary>
    protected static RectF WindowRect(RectTransform rt, Vector2 screen, RectF rect)
    {
        if (!Matrix4x4.Invert(rt.LocalToWorld, out var toLocal)) return rect;
        var a = Vector2.Transform(Vector2.Zero, toLocal);
        var b = Vector2.Transform(screen, toLocal);
        var min = Vector2.Min(Vector2.Min(a, b), rect.Position);
        var max = Vector2.Max(Vector2.Max(a, b), new Vector2(rect.XMax, rect.YMax));
        return RectF.FromMinMax(min, max);
    }

    /// <summary>Adds this graphic's drawing for the frame.</summary>
    protected internal abstract void OnDraw(UIPainter painter);

    /// <summary>The colour to draw with: <see cref="Color"/> tinted by the selectable that uses this graphic.</summary>
    protected Color DrawColor(UIPainter painter)
    {
        var c = m_Color;
        if (_tintSource is { } s && s.IsActiveAndEnabled) c = c.Multiply(s.CurrentTint(painter.GroupsInteractable));
        return c;
    }

    internal float FadeAlpha => _fadeDuration <= 0f ? _fadeTo : CurrentAlpha;

    protected internal override void OnEnable()
    {
        if (Transform is not RectTransform rt)
        {
            Logging.EngineLog.Error($"{GetType().Name} on {Name} needs a RectTransform (create the object with typeof(RectTransform)); it draws nothing.");
            return;
        }
        if (rt._graphic is { } other && !ReferenceEquals(other, this) && other.IsActiveAndEnabled)
        {
            Logging.EngineLog.Warning($"{Name} has two graphics; only {other.GetType().Name} is drawn.");
            return;
        }
        rt._graphic = this;
    }

    protected internal override void OnDisable()
    {
        if (Transform is RectTransform rt && ReferenceEquals(rt._graphic, this)) rt._graphic = null;
    }
}
