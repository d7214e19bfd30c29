using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The UI of one engine runtime: the live canvases, the layout pass, drawing as a screen overlay and hit testing.
/// Each frame, before drawing, the root canvases follow the window size and layout runs; then every canvas that
/// draws on its own (roots and nested canvases that override sorting) is drawn in ascending sort order, its nodes
/// depth-first in hierarchy order. Hit testing walks the same order and takes the last graphic drawn.
/// </summary>
public sealed class UISystem : IScreenOverlay
{
    private static UISystem? s_current;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _units = new();
    private readonly UIPainter _painter = new();
    private readonly List<RaycastResult> _raycastScratch = new();
    private int _registrations;
    private int _drawIndex;
    private int _unitOrder;

    private UISystem(EngineRuntime runtime)
    {
        Runtime = runtime;
        runtime.Rendering.AddOverlay(this);
    }

    /// <summary>The UI of the current engine runtime (made on first use).</summary>
    public static UISystem Current
    {
        get
        {
            var runtime = EngineRuntime.Current;
            if (s_current is null || !ReferenceEquals(s_current.Runtime, runtime)) s_current = new UISystem(runtime);
            return s_current;
        }
    }

    public EngineRuntime Runtime { get; }

    /// <summary>Drawn before other overlays (debug views draw above the UI).</summary>
    public int OverlayOrder => 0;

    /// <summary>The window size the last frame was prepared for.</summary>
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    public EventSystem? EventSystem { get; internal set; }

    internal LayoutPass Layout { get; } = new();
    internal List<Selectable> Selectables { get; } = new();

    /// <summary>Render commands the UI wrote last frame.</summary>
    public int LastCommandCount { get; private set; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c._registration = ++_registrations;
        _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>Converts a window position (<see cref="Input.Input.MousePosition"/>, Y down) to UI screen coordinates (Y up).</summary>
    public Vector2 FromWindow(Vector2 windowPosition) => new(windowPosition.X, ScreenHeight - windowPosition.Y);

    /// <summary>Converts UI screen coordinates (Y up) to a window position (Y down).</summary>
    public Vector2 ToWindow(Vector2 uiPosition) => new(uiPosition.X, ScreenHeight - uiPosition.Y);

    /// <summary>Prepares for the graphics device's current size.</summary>
    public void PrepareFrame()
    {
        var d = Runtime.Rendering.Device;
        PrepareFrame(d?.Width ?? ScreenWidth, d?.Height ?? ScreenHeight);
    }

    /// <summary>Fits the root canvases to the screen and runs layout.</summary>
    public void PrepareFrame(int screenWidth, int screenHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        for (var i = 0; i < _canvases.Count; i++) _canvases[i]._parentCanvas = _canvases[i].FindParentCanvas();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c._parentCanvas is null) FitToScreen(c, screenWidth, screenHeight);
        }
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c._parentCanvas is null) continue;
            var root = c._parentCanvas;
            while (root._parentCanvas is not null) root = root._parentCanvas;
            c.ScaleFactor = root.ScaleFactor;
        }
        Layout.Run();
    }

    private static void FitToScreen(Canvas c, int w, int h)
    {
        if (c.Transform is not RectTransform rt || w <= 0 || h <= 0) return;
        var scaler = c._scaler is { } s && s.IsActiveAndEnabled ? s : null;
        // The canvas covers its viewport, centred on the screen; hit tests use the same rects, so input maps through.
        var (vw, vh) = scaler?.ViewportSize(w, h) ?? (w, h);
        scaler?.NoteScreen(vw, vh);
        var scale = scaler?.ComputeScale(vw, vh) ?? 1f;
        if (!(scale > 0f) || !float.IsFinite(scale)) scale = 1f;
        c.ScaleFactor = scale;
        var ls = rt.LocalScale;
        if (ls.X != scale || ls.Y != scale || ls.Z != 1f) rt.LocalScale = new Vector3(scale, scale, 1f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(vw / scale, vh / scale);
        var centre = new Vector3(w / 2f, h / 2f, 0f);
        if (rt.Parent is null) rt.AnchoredPosition = new Vector2(centre.X, centre.Y);
        else if (rt.Position != centre) rt.Position = centre;
    }

    public void EmitOverlay(RenderList list, int screenWidth, int screenHeight)
    {
        var layout = Diagnostics.AllocationProbe.BeginPart();
        PrepareFrame(screenWidth, screenHeight);
        Diagnostics.AllocationProbe.EndPartIfAny("ui layout", layout);
        _painter.BeginFrame(list, screenWidth, screenHeight);
        try
        {
            CollectUnits();
            for (var i = 0; i < _units.Count; i++) DrawUnit(_units[i]);
        }
        finally
        {
            LastCommandCount = _painter.CommandCount;
            _painter.EndFrame();
        }
    }

    /// <summary>
    /// The graphics under a point in UI screen coordinates (Y up), topmost first: raycast targets under an enabled
    /// raycaster, not under a canvas group that lets the pointer through, inside every clipping mask above them.
    /// </summary>
    public void RaycastAll(Vector2 uiPoint, List<RaycastResult> results)
    {
        results.Clear();
        CollectUnits();
        _drawIndex = 0;
        var screenPoint = new Vector2(uiPoint.X, ScreenHeight - uiPoint.Y);
        for (var i = 0; i < _units.Count; i++)
        {
            var unit = _units[i];
            var node = (RectTransform)unit.Transform;
            if (!Inherited(node, out _, out _, out var blocks, out var raycaster, out var hasClip, out var clip)) continue;
            if (hasClip && !Inside(clip, screenPoint)) continue;
            _unitOrder = unit.SortingOrder;
            RaycastNode(node, uiPoint, screenPoint, blocks, raycaster, hasClip, clip, results);
        }
        results.Reverse();
    }

    /// <summary>The topmost graphic under a point in UI screen coordinates, or an invalid result.</summary>
    public RaycastResult Raycast(Vector2 uiPoint)
    {
        RaycastAll(uiPoint, _raycastScratch);
        return _raycastScratch.Count > 0 ? _raycastScratch[0] : default;
    }

    private void CollectUnits()
    {
        _units.Clear();
        for (var i = 0; i < _canvases.Count; i++) _canvases[i]._parentCanvas = _canvases[i].FindParentCanvas();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.Transform is not RectTransform) continue;
            if (c._parentCanvas is null || c.OverrideSorting) _units.Add(c);
        }
        // Stable insertion sort: ascending sort order, then hierarchy order.
        for (var i = 1; i < _units.Count; i++)
        {
            var item = _units[i];
            var j = i - 1;
            while (j >= 0 && Compare(_units[j], item) > 0)
            {
                _units[j + 1] = _units[j];
                j--;
            }
            _units[j + 1] = item;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        var c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : CompareHierarchy(a, b);
    }

    /// <summary>Depth-first order of two canvases' nodes; separate trees by when their root canvas went live.</summary>
    private static int CompareHierarchy(Canvas ca, Canvas cb)
    {
        Transform a = ca.Transform, b = cb.Transform;
        if (ReferenceEquals(a, b)) return 0;
        var da = Depth(a);
        var db = Depth(b);
        // An ancestor is drawn before its descendants.
        while (da > db) { a = a.Parent!; da--; if (ReferenceEquals(a, b)) return 1; }
        while (db > da) { b = b.Parent!; db--; if (ReferenceEquals(a, b)) return -1; }
        while (!ReferenceEquals(a.Parent, b.Parent))
        {
            a = a.Parent!;
            b = b.Parent!;
        }
        if (a.Parent is null)
        {
            var ra = a.GetSiblingIndex();
            var rb = b.GetSiblingIndex();
            return ra != rb ? ra.CompareTo(rb) : ca._registration.CompareTo(cb._registration);
        }
        var siblings = a.Parent._children;
        return siblings.IndexOf(a).CompareTo(siblings.IndexOf(b));
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    /// <summary>What the nodes above a canvas hand down to it; false when it cannot show at all.</summary>
    private bool Inherited(RectTransform node, out float alpha, out bool interactable, out bool blocks,
        out GraphicRaycaster? raycaster, out bool hasClip, out RectF clip)
    {
        alpha = 1f;
        interactable = true;
        blocks = true;
        raycaster = null;
        hasClip = false;
        clip = default;
        var groupsDone = false;
        for (var t = node.Parent; t is not null; t = t.Parent)
        {
            if (t is not RectTransform rt) continue;
            if (rt._parked || rt._canvas is { IsActiveAndEnabled: false }) return false;
            if (raycaster is null && rt._raycaster is { } rc) raycaster = rc;
            if (!groupsDone && rt._group is { } g)
            {
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
                groupsDone = g.IgnoreParentGroups;
            }
            if (rt._mask is { } m && m.IsActiveAndEnabled)
            {
                var r = ScreenBounds(rt);
                clip = hasClip ? Intersect(clip, r) : r;
                hasClip = true;
            }
        }
        return true;
    }

    private void DrawUnit(Canvas unit)
    {
        var node = (RectTransform)unit.Transform;
        if (!Inherited(node, out var alpha, out var interactable, out _, out _, out var hasClip, out var clip)) return;
        if (alpha <= 0f) return;
        if (hasClip)
        {
            if (clip.Width <= 0 || clip.Height <= 0) return;
            _painter.EmitScissor(true, clip);
        }
        _painter.SetClip(hasClip, clip);
        DrawNode(node, alpha, interactable, hasClip, clip);
        if (hasClip) _painter.EmitScissor(false, default);
        _painter.SetClip(false, default);
    }

    private void DrawNode(RectTransform rt, float alpha, bool interactable, bool hasClip, RectF clip)
    {
        if (rt._parked) return;
        if (rt._group is { } g)
        {
            alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            interactable = g.IgnoreParentGroups ? g.Interactable : interactable && g.Interactable;
        }
        if (alpha <= 0f) return;
        var scale = rt.LocalScale;
        if (scale.X == 0f || scale.Y == 0f) return;

        if (rt._graphic is { } graphic)
        {
            var a = alpha * graphic.FadeAlpha;
            if (a > 0f && _painter.Begin(rt, a, graphic.Material))
            {
                _painter.GroupsInteractable = interactable;
                // A tool counting a frame's bytes sees a drawing's by the graphic's class.
                var part = Diagnostics.AllocationProbe.BeginPart();
                try { graphic.OnDraw(_painter); }
                catch (Exception e) { Logging.EngineLog.Exception(e, $"drawing {graphic.GetType().Name} on {graphic.Name}"); }
                Diagnostics.AllocationProbe.EndPartIfAny(graphic.GetType(), part);
            }
        }

        var masked = rt._mask is { } m && m.IsActiveAndEnabled;
        if (masked)
        {
            var r = ScreenBounds(rt);
            var inner = hasClip ? Intersect(clip, r) : r;
            if (inner.Width <= 0 || inner.Height <= 0) return;
            _painter.EmitScissor(true, inner);
            _painter.SetClip(true, inner);
            DrawChildren(rt, alpha, interactable, true, inner);
            // Clips nest as a stack: ending this one brings the outer clip back.
            _painter.EmitScissor(false, default);
            _painter.SetClip(hasClip, clip);
        }
        else
        {
            DrawChildren(rt, alpha, interactable, hasClip, clip);
        }
    }

    private void DrawChildren(RectTransform rt, float alpha, bool interactable, bool hasClip, RectF clip)
    {
        var children = rt._children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !child.SceneObject.ActiveSelf) continue;
            if (DrawnApart(child)) continue;
            DrawNode(child, alpha, interactable, hasClip, clip);
        }
    }

    /// <summary>A nested canvas that sorts on its own is drawn in its turn; a disabled one hides its subtree.</summary>
    private static bool DrawnApart(RectTransform rt) => rt._canvas is { } c && (!c.IsActiveAndEnabled || c.OverrideSorting);

    private void RaycastNode(RectTransform rt, Vector2 uiPoint, Vector2 screenPoint, bool blocks, GraphicRaycaster? raycaster,
        bool hasClip, RectF clip, List<RaycastResult> results)
    {
        if (rt._parked) return;
        if (rt._group is { } g) blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
        var scale = rt.LocalScale;
        if (scale.X == 0f || scale.Y == 0f) return;
        if (rt._raycaster is { } rc) raycaster = rc;
        _drawIndex++;
        if (blocks && rt._graphic is { } graphic && graphic.IsActiveAndEnabled && graphic.RaycastTarget && raycaster is not null && raycaster.IsActiveAndEnabled
            && ToLocal(rt, uiPoint, out var local) && graphic.HitTest(local) && PassesFilters(rt, local, screenPoint))
            results.Add(new RaycastResult(graphic, _unitOrder, _drawIndex));
        if (rt._mask is { } m && m.IsActiveAndEnabled)
        {
            var r = ScreenBounds(rt);
            clip = hasClip ? Intersect(clip, r) : r;
            hasClip = true;
            if (!Inside(clip, screenPoint)) return;
        }
        var children = rt._children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !child.SceneObject.ActiveSelf) continue;
            if (DrawnApart(child)) continue;
            RaycastNode(child, uiPoint, screenPoint, blocks, raycaster, hasClip, clip, results);
        }
    }

    /// <summary>Asks every raycast filter on the node's object; all must accept.</summary>
    private static bool PassesFilters(RectTransform rt, Vector2 local, Vector2 screenPoint)
    {
        var comps = rt.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ICanvasRaycastFilter f && comps[i] is not Behaviour { IsActiveAndEnabled: false }
                && !f.IsRaycastLocationValid(local, screenPoint)) return false;
        return true;
    }

    /// <summary>A UI screen point in a node's local space; false for a node seen edge-on (turned a quarter about X or Y).</summary>
    private static bool ToLocal(RectTransform rt, Vector2 uiPoint, out Vector2 local)
    {
        local = default;
        var m = rt.LocalToWorld;
        var det = m.M11 * m.M22 - m.M12 * m.M21;
        if (MathF.Abs(det) < 1e-6f) return false;
        // Only the 2D part matters for a flat node: invert it directly.
        var p = new Vector2(uiPoint.X - m.M41, uiPoint.Y - m.M42);
        local = new Vector2((p.X * m.M22 - p.Y * m.M21) / det, (p.Y * m.M11 - p.X * m.M12) / det);
        return true;
    }

    /// <summary>A node's rectangle on screen (pixels, Y down), axis-aligned.</summary>
    internal RectF ScreenBounds(RectTransform rt)
    {
        var b = rt.WorldBounds;
        return new RectF(b.X, ScreenHeight - b.YMax, b.Width, b.Height);
    }

    private static bool Inside(RectF r, Vector2 p) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;

    private static RectF Intersect(RectF a, RectF b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var xMax = MathF.Min(a.XMax, b.XMax);
        var yMax = MathF.Min(a.YMax, b.YMax);
        return new RectF(x, y, MathF.Max(0f, xMax - x), MathF.Max(0f, yMax - y));
    }
}
