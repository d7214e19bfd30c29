using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>
/// The guide's dark mask: it covers the window except a hole that follows a target widget, catches every
/// pointer outside the hole and lets those inside through to the widgets below. It reports once the hole has
/// stood still after it moved.
/// </summary>
public class UIRecastImg : Graphic
{
    public const float Epsilon = 1e-10f;

    [Serialized] public CanvasGroup? _cg;
    /// <summary>Colour of the thin frame drawn round the hole.</summary>
    [Serialized] public Color m_FrameColor = new(0xf2, 0xb1, 0x34, 0xff);
    [Serialized] public float m_FrameWidth = 4f;

    private Vector2 _holeMin;
    private Vector2 _holeMax;
    private bool _hasHole;
    private Vector3 _lastTargetPosition;
    private bool _meshUpdated;

    /// <summary>Runs once the hole stands still after a change.</summary>
    [Main.OptionalSeam("set by the guide form only while a step waits for its hole to settle")]
    public Action? OnHoleSettled { get; set; }

    public bool HasHole => _hasHole;

    /// <summary>The hole in the mask's local space.</summary>
    public RectF HoleLocal => RectF.FromMinMax(_holeMin, _holeMax);

    public void Show()
    {
        if (_cg is not null)
        {
            _cg.Alpha = 1f;
            _cg.BlocksRaycasts = true;
        }
        RaycastTarget = true;
    }

    public void Hide()
    {
        if (_cg is not null)
        {
            _cg.Alpha = 0f;
            _cg.BlocksRaycasts = false;
        }
        RaycastTarget = false;
        _lastTargetPosition = Vector3.Zero;
        _hasHole = false;
        _holeMin = _holeMax = Vector2.Zero;
    }

    /// <summary>Colour changes count as a rebuild: a hole that stands still reports settled again.</summary>
    public void SetAlpha(float alpha)
    {
        var c = Color;
        Color = new Color(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(alpha * 255f), 0f, 255f));
        _meshUpdated = true;
    }

    /// <summary>
    /// Moves the hole onto <paramref name="target"/>: an unscaled target gets a hole enlarged by the extra size, a
    /// scaled one exactly its own bounds. Called late in every frame while there is a target.
    /// </summary>
    public void TrackTarget(RectTransform target, float extraWidth, float extraHeight)
    {
        var position = target.Position;
        if (_hasHole && Vector3.DistanceSquared(position, _lastTargetPosition) < Epsilon)
        {
            FireSettled();
            return;
        }
        if (RectTransform is not { } own) return;
        var bounds = target.WorldBounds;
        var min = ToLocal(own, new Vector2(bounds.X, bounds.Y));
        var max = ToLocal(own, new Vector2(bounds.XMax, bounds.YMax));
        if (Vector3.DistanceSquared(target.LocalScale, Vector3.One) < Epsilon)
        {
            var grow = new Vector2(extraWidth, extraHeight) * 0.5f;
            min -= grow;
            max += grow;
        }
        _lastTargetPosition = position;
        if (!_hasHole || Vector2.DistanceSquared(min, _holeMin) >= Epsilon || Vector2.DistanceSquared(max, _holeMax) >= Epsilon)
            _meshUpdated = true;
        _holeMin = Vector2.Min(min, max);
        _holeMax = Vector2.Max(min, max);
        _hasHole = true;
    }

    private void FireSettled()
    {
        if (!_meshUpdated) return;
        _meshUpdated = false;
        OnHoleSettled?.Invoke();
    }

    /// <summary>Caught anywhere in the window (also beside a boxed canvas) outside the hole.</summary>
    public override bool HitTest(Vector2 localPoint)
    {
        if (!_hasHole) return true;
        return !(localPoint.X >= _holeMin.X && localPoint.X <= _holeMax.X && localPoint.Y >= _holeMin.Y && localPoint.Y <= _holeMax.Y);
    }

    protected override void OnDraw(UIPainter painter)
    {
        if (RectTransform is not { } rt) return;
        // The dim covers the whole window, so the world beside a boxed canvas does not stay bright during a guide.
        var r = WindowRect(rt, painter.ScreenSize, rt.Rect);
        var color = DrawColor(painter);
        if (!_hasHole)
        {
            painter.FillRect(r, color);
            return;
        }
        var x0 = Math.Clamp(_holeMin.X, r.X, r.XMax);
        var x1 = Math.Clamp(_holeMax.X, r.X, r.XMax);
        var y0 = Math.Clamp(_holeMin.Y, r.Y, r.YMax);
        var y1 = Math.Clamp(_holeMax.Y, r.Y, r.YMax);
        Fill(painter, r.X, r.Y, r.Width, y0 - r.Y, color);
        Fill(painter, r.X, y1, r.Width, r.YMax - y1, color);
        Fill(painter, r.X, y0, x0 - r.X, y1 - y0, color);
        Fill(painter, x1, y0, r.XMax - x1, y1 - y0, color);
        var w = m_FrameWidth;
        if (w <= 0f) return;
        Fill(painter, x0 - w, y0 - w, x1 - x0 + 2 * w, w, m_FrameColor);
        Fill(painter, x0 - w, y1, x1 - x0 + 2 * w, w, m_FrameColor);
        Fill(painter, x0 - w, y0, w, y1 - y0, m_FrameColor);
        Fill(painter, x1, y0, w, y1 - y0, m_FrameColor);
    }

    private static void Fill(UIPainter painter, float x, float y, float w, float h, Color color)
    {
        if (w > 0f && h > 0f) painter.FillRect(new RectF(x, y, w, h), color);
    }

    private static Vector2 ToLocal(RectTransform rt, Vector2 world)
    {
        if (!Matrix4x4.Invert(rt.LocalToWorld, out var inverse)) return world;
        var p = Vector3.Transform(new Vector3(world, 0f), inverse);
        return new Vector2(p.X, p.Y);
    }
}
