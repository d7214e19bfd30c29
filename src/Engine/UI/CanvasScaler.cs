using System.Numerics;
using Engine.Objects;
using Engine.Serialization;

namespace Engine.UI;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

public enum ScreenMatchMode
{
    /// <summary>Blend between fitting the width and fitting the height by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>The whole reference area stays visible (the canvas grows along one axis).</summary>
    Expand,
    /// <summary>The canvas never exceeds the reference area along either axis.</summary>
    Shrink,
}

/// <summary>
/// Sizes the root canvas it sits on for the window: canvas units are reference-resolution units (720 x 1280
/// portrait by default). It follows the window every frame, so a resize re-adapts the layout.
/// With <see cref="MatchByAspect"/>, screens whose long side over short side is at most
/// <see cref="TabletAspectThreshold"/> match the height, longer (phone-shaped) ones the width.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    [Serialized] private CanvasScaleMode m_UIScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [Serialized] private float m_ScaleFactor = 1f;
    [Serialized] private Vector2 m_ReferenceResolution = new(720f, 1280f);
    [Serialized] private ScreenMatchMode m_ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    [Serialized] private float m_MatchWidthOrHeight;
    [Serialized] private bool m_MatchByAspect;
    [Serialized] private float m_TabletAspectThreshold = 1.4f;
    [Serialized] private float m_MaxAspect;

    public CanvasScaleMode UIScaleMode { get => m_UIScaleMode; set => m_UIScaleMode = value; }
    /// <summary>Scale used in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get => m_ScaleFactor; set => m_ScaleFactor = value; }
    public Vector2 ReferenceResolution { get => m_ReferenceResolution; set => m_ReferenceResolution = value; }
    public ScreenMatchMode ScreenMatchMode { get => m_ScreenMatchMode; set => m_ScreenMatchMode = value; }
    /// <summary>0 fits the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get => m_MatchWidthOrHeight; set => m_MatchWidthOrHeight = Math.Clamp(value, 0f, 1f); }
    public bool MatchByAspect { get => m_MatchByAspect; set => m_MatchByAspect = value; }
    public float TabletAspectThreshold { get => m_TabletAspectThreshold; set => m_TabletAspectThreshold = value; }
    /// <summary>
    /// The widest canvas, width over height (0: any). A wider window shows the canvas centred at this shape with
    /// bars beside it, so a portrait layout never spreads across a landscape window.
    /// </summary>
    public float MaxAspect { get => m_MaxAspect; set => m_MaxAspect = value; }

    /// <summary>The part of a screen the canvas covers: the whole screen, or a centred box no wider than <see cref="MaxAspect"/>.</summary>
    public (int Width, int Height) ViewportSize(int screenWidth, int screenHeight)
    {
        if (!(m_MaxAspect > 0f) || screenHeight <= 0) return (screenWidth, screenHeight);
        var widest = (int)MathF.Round(screenHeight * m_MaxAspect);
        return (Math.Min(screenWidth, Math.Max(1, widest)), screenHeight);
    }

    /// <summary>The screen size the scale was last computed for.</summary>
    public Vector2 LastScreenSize { get; private set; }

    /// <summary>Raised after the scale was recomputed for a new screen size.</summary>
    public event Action<CanvasScaler>? Adapted;

    /// <summary>Canvas units to pixels for a screen of the given size.</summary>
    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (m_UIScaleMode == CanvasScaleMode.ConstantPixelSize) return m_ScaleFactor > 0 ? m_ScaleFactor : 1f;
        var refW = m_ReferenceResolution.X > 0 ? m_ReferenceResolution.X : 1f;
        var refH = m_ReferenceResolution.Y > 0 ? m_ReferenceResolution.Y : 1f;
        var w = Math.Max(1, screenWidth);
        var h = Math.Max(1, screenHeight);
        switch (m_ScreenMatchMode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(w / refW, h / refH);
            case ScreenMatchMode.Shrink: return MathF.Max(w / refW, h / refH);
            default:
                var match = m_MatchByAspect ? AspectMatch(w, h) : m_MatchWidthOrHeight;
                // Blend in log space so that the width and the height count equally.
                var logW = MathF.Log2(w / refW);
                var logH = MathF.Log2(h / refH);
                return MathF.Pow(2f, logW + (logH - logW) * match);
        }
    }

    /// <summary>The match value that <see cref="MatchByAspect"/> picks for a screen.</summary>
    public float AspectMatch(int screenWidth, int screenHeight)
    {
        var longSide = MathF.Max(screenWidth, screenHeight);
        var shortSide = MathF.Max(1f, MathF.Min(screenWidth, screenHeight));
        return longSide / shortSide <= m_TabletAspectThreshold ? 1f : 0f;
    }

    internal void NoteScreen(int w, int h)
    {
        var size = new Vector2(w, h);
        if (size == LastScreenSize) return;
        LastScreenSize = size;
        if (m_MatchByAspect) m_MatchWidthOrHeight = AspectMatch(w, h);
        Adapted?.Invoke(this);
    }

    protected internal override void OnEnable()
    {
        if (GetComponent<Canvas>() is { } c) c._scaler = this;
    }

    protected internal override void OnDisable()
    {
        if (GetComponent<Canvas>() is { } c && ReferenceEquals(c._scaler, this)) c._scaler = null;
    }
}
