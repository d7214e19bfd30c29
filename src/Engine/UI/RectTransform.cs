using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;

namespace Engine.UI;

public enum RectAxis { Horizontal, Vertical }

public enum RectEdge { Left, Right, Top, Bottom }

/// <summary>
/// The transform of a UI node: a rectangle placed in its parent's rectangle by anchors (fractions of the parent),
/// a pivot (fraction of its own rectangle), a size delta and an anchored position (Y up). The local position is
/// derived (the pivot's place in the parent, relative to the parent's pivot) and kept in step at once, so world
/// positions read right after a change are already right. Setting the local position directly moves the
/// anchored position with it.
/// </summary>
public sealed class RectTransform : Transform, IDocumentLoaded
{
    [Serialized] private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    [Serialized] private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    [Serialized] private Vector2 m_Pivot = new(0.5f, 0.5f);
    [Serialized] private Vector2 m_AnchoredPosition;
    [Serialized] private Vector2 m_SizeDelta = new(100f, 100f);

    private Vector2 _size;
    private Vector2 _anchorRef;
    private Vector2 _written;

    // Components that the UI passes look up on every node, registered while they are live.
    internal Graphic? _graphic;
    internal Canvas? _canvas;
    internal CanvasGroup? _group;
    internal RectMask? _mask;
    internal GraphicRaycaster? _raycaster;
    /// <summary>Set on recycled list cells: kept alive but neither drawn nor hit.</summary>
    internal bool _parked;

    public RectTransform() => _size = m_SizeDelta;

    public Vector2 AnchorMin
    {
        get => m_AnchorMin;
        set { if (m_AnchorMin != value) { Sync(); m_AnchorMin = value; Recompute(false); } }
    }

    public Vector2 AnchorMax
    {
        get => m_AnchorMax;
        set { if (m_AnchorMax != value) { Sync(); m_AnchorMax = value; Recompute(false); } }
    }

    public Vector2 Pivot
    {
        get => m_Pivot;
        set { if (m_Pivot != value) { Sync(); m_Pivot = value; Recompute(true); } }
    }

    /// <summary>The pivot's offset from the anchors' reference point, in parent units (Y up).</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return m_AnchoredPosition; }
        set { Sync(); if (m_AnchoredPosition != value) { m_AnchoredPosition = value; Recompute(false); } }
    }

    /// <summary>The anchored position with the local Z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get { var a = AnchoredPosition; return new Vector3(a, LocalPosition.Z); }
        set
        {
            var lp = LocalPosition;
            if (lp.Z != value.Z) { LocalPosition = lp with { Z = value.Z }; }
            AnchoredPosition = new Vector2(value.X, value.Y);
        }
    }

    /// <summary>Own size minus the size spanned by the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => m_SizeDelta;
        set { if (m_SizeDelta != value) { Sync(); m_SizeDelta = value; Recompute(false); } }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Sync(); return m_AnchoredPosition - m_SizeDelta * m_Pivot; }
        set
        {
            var offset = value - OffsetMin;
            Sync();
            m_SizeDelta -= offset;
            m_AnchoredPosition += offset * (Vector2.One - m_Pivot);
            Recompute(false);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Sync(); return m_AnchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot); }
        set
        {
            var offset = value - OffsetMax;
            Sync();
            m_SizeDelta += offset;
            m_AnchoredPosition += offset * m_Pivot;
            Recompute(false);
        }
    }

    /// <summary>The rectangle in local space (Y up, origin at the pivot).</summary>
    public RectF Rect => new(-m_Pivot.X * _size.X, -m_Pivot.Y * _size.Y, _size.X, _size.Y);

    /// <summary>Width and height of the rectangle.</summary>
    public Vector2 Size => _size;

    public float Width => _size.X;
    public float Height => _size.Y;

    /// <summary>The parent's rectangle, when the parent is a UI node.</summary>
    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>Sets the size along one axis, keeping the anchors (size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentSize();
        var i = (int)axis;
        var sd = m_SizeDelta;
        var span = (Get(m_AnchorMax, i) - Get(m_AnchorMin, i)) * Get(parent, i);
        Set(ref sd, i, size - span);
        SizeDelta = sd;
    }

    /// <summary>Anchors this rectangle to one edge of its parent at <paramref name="inset"/> from it, with the given size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        Sync();
        var axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        var end = edge is RectEdge.Top or RectEdge.Right;
        var anchor = end ? 1f : 0f;
        var aMin = m_AnchorMin; Set(ref aMin, axis, anchor);
        var aMax = m_AnchorMax; Set(ref aMax, axis, anchor);
        m_AnchorMin = aMin;
        m_AnchorMax = aMax;
        var sd = m_SizeDelta; Set(ref sd, axis, size); m_SizeDelta = sd;
        var pos = m_AnchoredPosition;
        var p = Get(m_Pivot, axis);
        Set(ref pos, axis, end ? -inset - size * (1f - p) : inset + size * p);
        m_AnchoredPosition = pos;
        Recompute(false);
    }

    /// <summary>The four corners in world (UI) space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Need room for four corners.", nameof(corners));
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The axis-aligned bounds of the rectangle in world (UI) space.</summary>
    public RectF WorldBounds
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return RectF.FromMinMax(min, max);
        }
    }

    /// <summary>Recomputes this rectangle and everything under it from the saved fields.</summary>
    public void ForceUpdate() => Recompute(true);

    internal Vector2 ParentSize() => _parent is RectTransform p ? p._size : Vector2.Zero;

    /// <summary>Takes over a local position written by someone else as the new anchored position.</summary>
    private void Sync()
    {
        var lp = LocalPosition;
        if (lp.X == _written.X && lp.Y == _written.Y) return;
        if (float.IsFinite(lp.X) && float.IsFinite(lp.Y))
            m_AnchoredPosition = new Vector2(lp.X, lp.Y) - _anchorRef;
        _written = new Vector2(lp.X, lp.Y);
    }

    private void Recompute(bool descend)
    {
        Sync();
        Vector2 pSize, pMin;
        if (_parent is RectTransform p)
        {
            pSize = p._size;
            pMin = -p.m_Pivot * pSize;
        }
        else
        {
            pSize = Vector2.Zero;
            pMin = Vector2.Zero;
        }
        var aMin = pMin + m_AnchorMin * pSize;
        var aMax = pMin + m_AnchorMax * pSize;
        var size = aMax - aMin + m_SizeDelta;
        _anchorRef = aMin + (aMax - aMin) * m_Pivot;
        var changed = size != _size;
        _size = size;
        var local = _anchorRef + m_AnchoredPosition;
        _written = local;
        var lp = LocalPosition;
        if (lp.X != local.X || lp.Y != local.Y) LocalPosition = new Vector3(local, lp.Z);
        if (!descend && !changed) return;
        var children = _children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rt) rt.Recompute(false);
    }

    internal override void OnParentChanged(bool keepWorldPosition)
    {
        if (keepWorldPosition)
        {
            // The engine already placed the local position for the new parent; express it in anchors.
            var pSize = ParentSize();
            var pMin = _parent is RectTransform p ? -p.m_Pivot * pSize : Vector2.Zero;
            var aMin = pMin + m_AnchorMin * pSize;
            var aMax = pMin + m_AnchorMax * pSize;
            _anchorRef = aMin + (aMax - aMin) * m_Pivot;
            var lp = LocalPosition;
            m_AnchoredPosition = new Vector2(lp.X, lp.Y) - _anchorRef;
            _written = new Vector2(lp.X, lp.Y);
        }
        Recompute(true);
    }

    internal override void CopyLocal(Transform from)
    {
        base.CopyLocal(from);
        if (from is not RectTransform r) return;
        m_AnchorMin = r.m_AnchorMin;
        m_AnchorMax = r.m_AnchorMax;
        m_Pivot = r.m_Pivot;
        m_AnchoredPosition = r.m_AnchoredPosition;
        m_SizeDelta = r.m_SizeDelta;
        _size = r._size;
        _anchorRef = r._anchorRef;
        _written = r._written;
    }

    void IDocumentLoaded.OnDocumentLoaded()
    {
        // Fields were written directly; a "position" in the document gives way to the anchored position.
        TrustFields(this);
        Recompute(true);

        static void TrustFields(Transform t)
        {
            if (t is RectTransform r) r._written = new Vector2(r.LocalPosition.X, r.LocalPosition.Y);
            foreach (var c in t._children) TrustFields(c);
        }
    }

    private static float Get(Vector2 v, int i) => i == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int i, float value)
    {
        if (i == 0) v.X = value;
        else v.Y = value;
    }
}
