using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>
/// Keeps a block of the HUD at least as large on screen as on the phone-shaped window. A landscape window shows the
/// portrait canvas boxed at its full height, which draws it at 0.56 pixels a unit at 1280x720 against 0.75 at 540x960,
/// and the strip's text came out at 11 pixels. Below the minimum the grown rects are drawn at it (a stretched one kept
/// to its parent's width, their distance from the top growing with them), and the followers, laid out under them,
/// move down by what the grown ones gained, so nothing runs into them.
/// </summary>
public sealed class HudReadableScale : Behaviour
{
    /// <summary>Canvas units to pixels in the 540x960 window the layouts are drawn for.</summary>
    public const float PhoneScale = 0.75f;

    [Serialized] public float m_MinScale = PhoneScale;
    [Serialized] public RectTransform[] m_Grown = [];
    [Serialized] public RectTransform[] m_Followers = [];
    /// <summary>
    /// When set, the rects grow only while this part shows: the strip's level part, hidden while a form shows the
    /// strip's counters over its own header, which is laid out for the canvas's scale.
    /// </summary>
    [Serialized] public Transform? m_OnlyWhileShown;

    private Vector2[]? _grownPos, _grownSize, _followPos;
    private float _appliedFactor = 1f;
    private float _appliedWidth = -1f;
    private int _appliedShown = -1;

    /// <summary>The scale the grown rects are drawn at over the canvas's own (1 when the canvas is large enough).</summary>
    public float Factor => _appliedFactor;

    /// <summary>The factor for a canvas drawn at the scale: what brings it up to the minimum, never below 1.</summary>
    public static float FactorFor(float canvasScale, float minScale) =>
        canvasScale > 0f && float.IsFinite(canvasScale) && canvasScale < minScale ? minScale / canvasScale : 1f;

    protected override void OnStart() => Apply();

    protected override void OnLateUpdate() => Apply();

    /// <summary>Fits the rects to the canvas's scale now (it runs every frame; it changes nothing while the window keeps its size).</summary>
    public void Apply()
    {
        var canvas = FindCanvas();
        if (canvas is null) return;
        Capture();
        var k = m_OnlyWhileShown is { } gate && !(gate.SceneObject.ActiveInHierarchy && gate.LocalScale.X > 0f) ? 1f : FactorFor(canvas.ScaleFactor, m_MinScale);
        var parentWidth = (m_Grown.Length > 0 ? m_Grown[0].ParentRect?.Width : null) ?? 0f;
        // A grown rect that shows nothing (the mission bar once the main line is done) leaves its followers where they were.
        var shown = 0;
        for (var i = 0; i < m_Grown.Length && i < 31; i++)
            if (Shows(m_Grown[i])) shown |= 1 << i;
        if (k == _appliedFactor && parentWidth == _appliedWidth && shown == _appliedShown) return;
        _appliedFactor = k;
        _appliedWidth = parentWidth;
        _appliedShown = shown;
        var gained = 0f;
        for (var i = 0; i < m_Grown.Length; i++)
        {
            var rt = m_Grown[i];
            var pos = _grownPos![i];
            var size = _grownSize![i];
            rt.LocalScale = new Vector3(k, k, 1f);
            rt.AnchoredPosition = pos * k;
            // A stretched rect spans its parent on screen as before: its own width shrinks by the factor.
            var span = rt.AnchorMax.X - rt.AnchorMin.X;
            var width = (rt.ParentRect?.Width ?? 0f) * span;
            rt.SizeDelta = span > 0f ? new Vector2((width + size.X) / k - width, size.Y) : size;
            // How far its bottom edge now lies below where it was (top-anchored rects grow downwards).
            var bottom = -pos.Y + size.Y * rt.Pivot.Y;
            if ((shown & (1 << i)) != 0) gained = MathF.Max(gained, bottom * (k - 1f));
        }
        for (var i = 0; i < m_Followers.Length; i++)
            m_Followers[i].AnchoredPosition = _followPos![i] - new Vector2(0f, gained);
    }

    /// <summary>Active, and a holder of parts (the mission bar's normal and delivered faces) with one of them shown.</summary>
    internal static bool Shows(RectTransform rt)
    {
        if (!rt.SceneObject.ActiveInHierarchy) return false;
        if (rt.ChildCount == 0) return true;
        for (var i = 0; i < rt.ChildCount; i++)
            if (rt.GetChild(i).SceneObject.ActiveSelf) return true;
        return false;
    }

    private void Capture()
    {
        if (_grownPos is not null) return;
        _grownPos = new Vector2[m_Grown.Length];
        _grownSize = new Vector2[m_Grown.Length];
        for (var i = 0; i < m_Grown.Length; i++)
        {
            _grownPos[i] = m_Grown[i].AnchoredPosition;
            _grownSize[i] = m_Grown[i].SizeDelta;
        }
        _followPos = new Vector2[m_Followers.Length];
        for (var i = 0; i < m_Followers.Length; i++) _followPos[i] = m_Followers[i].AnchoredPosition;
    }

    private Canvas? FindCanvas()
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c) return c;
        return null;
    }
}
