namespace Engine.Rendering;

/// <summary>Collects the live cameras, renderers and overlays, and draws a frame through the device.</summary>
public sealed class RenderSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<IScreenOverlay> _overlays = new();
    private readonly List<Camera> _cameraBuffer = new();
    private readonly List<IScreenOverlay> _overlayBuffer = new();
    private static readonly Comparison<Camera> s_byDepth = static (a, b) => a.Depth.CompareTo(b.Depth);
    private static readonly Comparison<IScreenOverlay> s_byOrder = static (a, b) => a.OverlayOrder.CompareTo(b.OverlayOrder);

    // Insertion sort keeps equal keys in the order they were added; the lists are short.
    private static List<T> Sorted<T>(List<T> source, List<T> buffer, Comparison<T> compare)
    {
        buffer.Clear();
        foreach (var item in source)
        {
            var i = buffer.Count;
            while (i > 0 && compare(buffer[i - 1], item) > 0) i--;
            buffer.Insert(i, item);
        }
        return buffer;
    }
    private readonly RenderList _list = new();
    private readonly CameraTargetPass _targets = new();

    /// <summary>The live 2D lights (they tint what renderers draw).</summary>
    internal readonly List<Effects.Light2D> Lights2D = new();

    /// <summary>
    /// Draws <paramref name="camera"/> once into a new texture of the given size and returns it as PNG (a picture
    /// of what that camera sees, for a capture tool); null when the device cannot draw off screen.
    /// </summary>
    public byte[]? CaptureCamera(Camera camera, int width = 2048, int height = 1024)
    {
        if (Device is not IRenderTargetDevice targets) return null;
        using var texture = targets.CreateRenderTexture(width, height);
        _targets.RenderOne(camera, texture, LiveRenderers(), targets);
        return targets.CaptureTexture(texture);
    }

    /// <summary>The last screen frame as PNG; null when the device cannot read it back.</summary>
    public byte[]? CaptureScreen() => Device?.CaptureFrame();

    public IGraphicsDevice? Device { get; set; }

    /// <summary>Colour the screen is cleared to when no camera clears it.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public RenderList LastFrame => _list;

    /// <summary>The live cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Renderer> Renderers => LiveRenderers();

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
                if (c.TargetTexture is null && (best is null || c.Depth < best.Depth)) best = c;
            return best;
        }
    }

    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
    internal void AddRenderer(Renderer r)
    {
        r.RenderSlot = _renderers.Count;
        r.Owner = this;
        _renderers.Add(r);
        if (_drawnBy.Length < _renderers.Count) Array.Resize(ref _drawnBy, _renderers.Count * 2);
        _drawnBy[r.RenderSlot] = r.DrawnBy is not null;
        if (_boxes.Length < _drawnBy.Length) Array.Resize(ref _boxes, _drawnBy.Length);
        _boxes[r.RenderSlot] = default;
        if (_boxless.Length < _drawnBy.Length) Array.Resize(ref _boxless, _drawnBy.Length);
        _boxless[r.RenderSlot] = !r.BoxesView;
    }

    // Per slot, the box a renderer said a view must meet for it to draw (see Renderer.TryViewBox): a land's
    // pictures off the screen are passed over without their objects being read.
    private ViewBox[] _boxes = new ViewBox[64];

    // Per slot, whether its renderer's kind never says a box (a sprite): it is not asked after each call.
    private bool[] _boxless = new bool[64];

    private struct ViewBox
    {
        public System.Numerics.Vector2 Min, Max;
        public bool Held, FarWork, Checks;
    }

    /// <summary>Whether renderers off the view are passed over by their boxes (off: every one is called, for comparisons).</summary>
    internal static bool PassesOverByBox { get; set; } = true;

    /// <summary>Renderers the last frame built passed over by their boxes, without a call.</summary>
    public int LastPassedOver { get; private set; }

    internal void ViewBoxChanged(Renderer r)
    {
        var slot = r.RenderSlot;
        if ((uint)slot < (uint)_renderers.Count && ReferenceEquals(_renderers[slot], r)) _boxes[slot].Held = false;
    }

    private static bool Misses(in ViewBox b, RectF seen) =>
        b.Max.X < seen.X || b.Min.X > seen.X + seen.Width || b.Max.Y < seen.Y || b.Min.Y > seen.Y + seen.Height;

    /// <summary>Whether a box lies more than a view's own size away from the view, on some side.</summary>
    internal static bool FarFrom(System.Numerics.Vector2 min, System.Numerics.Vector2 max, RectF seen) =>
        max.X < seen.X - seen.Width || min.X > seen.X + 2 * seen.Width || max.Y < seen.Y - seen.Height || min.Y > seen.Y + 2 * seen.Height;

    // Nothing to do for the renderer in this view: its box misses the view grown by a margin, and it has no work
    // far away or is not far (by the view itself, so a margin never keeps it from that work).
    private static bool PassedOver(in ViewBox b, RectF grown, RectF seen) =>
        b.Held && Misses(b, grown) && (!b.FarWork || !FarFrom(b.Min, b.Max, seen));

    /// <summary>Screen pixels the view is grown by before a box is found to miss it: a thin outline keeps one on any scale.</summary>
    private const float BoxMarginPixels = 2f;

    private void Rebox(Renderer r, int slot)
    {
        if (!r.TryViewBox(out var min, out var max, out var far))
        {
            _boxes[slot].Held = false;
            return;
        }
        _boxes[slot] = new ViewBox { Min = min, Max = max, Held = true, FarWork = far, Checks = r.ChecksViewBox };
        r.WatchTransform();
    }

    // Whether the renderer at each slot is drawn by another: a land's baked shapes run into thousands, and a frame
    // that looked at each of them in turn would wait on memory for most.
    private bool[] _drawnBy = new bool[64];

    internal void DrawnByChanged(Renderer r)
    {
        var slot = r.RenderSlot;
        if ((uint)slot < (uint)_renderers.Count && ReferenceEquals(_renderers[slot], r)) _drawnBy[slot] = r.DrawnBy is not null;
    }

    // A map load disables thousands of renderers: each leaves a hole at its slot instead of a search through the list.
    internal void RemoveRenderer(Renderer r)
    {
        var slot = r.RenderSlot;
        if ((uint)slot >= (uint)_renderers.Count || !ReferenceEquals(_renderers[slot], r)) return;
        _renderers[slot] = null!;
        _drawnBy[slot] = false;
        _boxes[slot] = default;
        _boxless[slot] = false;
        r.RenderSlot = -1;
        r.Owner = null;
        _holes++;
    }

    private int _holes;

    // The holes close up, keeping the order of enabling, before anything reads the list.
    private List<Renderer> LiveRenderers()
    {
        if (_holes == 0) return _renderers;
        var kept = 0;
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r is null) continue;
            r.RenderSlot = kept;
            _drawnBy[kept] = _drawnBy[i];
            _boxes[kept] = _boxes[i];
            _boxless[kept] = _boxless[i];
            _renderers[kept++] = r;
        }
        _renderers.RemoveRange(kept, _renderers.Count - kept);
        _holes = 0;
        return _renderers;
    }

    public void AddOverlay(IScreenOverlay overlay) { if (!_overlays.Contains(overlay)) _overlays.Add(overlay); }
    public void RemoveOverlay(IScreenOverlay overlay) => _overlays.Remove(overlay);

    /// <summary>Stopwatch ticks the last <see cref="Render"/> spent inside the device (draw calls, targets, the swap).</summary>
    public long LastDeviceTicks { get; private set; }

    /// <summary>Nanoseconds of the main thread's CPU the last <see cref="Render"/> spent inside the device.</summary>
    public long LastDeviceCpu { get; private set; }

    /// <summary>Builds the frame's command list and hands it to the device.</summary>
    public void Render()
    {
        LastDeviceTicks = 0;
        LastDeviceCpu = 0;
        var device = Device;
        if (device is null) return;
        _targets.DeviceTicks = 0;
        _targets.DeviceCpu = 0;
        // A tool counting a frame's bytes sees the render step's by its parts: the cameras' targets, each renderer's
        // emit (by its class), the list's sort, each overlay, the device.
        var part = Diagnostics.AllocationProbe.BeginPart();
        if (device is IRenderTargetDevice targets) _targets.RenderAll(Sorted(_cameras, _cameraBuffer, s_byDepth), LiveRenderers(), targets);
        Diagnostics.AllocationProbe.EndPartIfAny("render targets", part);
        BuildFrame(device.Width, device.Height);
        var clear = ClearColor;
        Camera? first = null;
        foreach (var c in _cameras)
            if (c.TargetTexture is null && c.ClearsScreen && (first is null || c.Depth < first.Depth)) first = c;
        if (first is not null) clear = first.BackgroundColor;
        if (device is IRenderTargetDevice post) post.SetScreenPostEffects(CameraTargetPass.PostOf(MainCamera), _list.SceneCount);
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var cpu = Diagnostics.ThreadCpuTime.Nanoseconds();
        part = Diagnostics.AllocationProbe.BeginPart();
        device.Render(clear, _list.Commands);
        Diagnostics.AllocationProbe.EndPartIfAny("render device", part);
        LastDeviceCpu = _targets.DeviceCpu + Diagnostics.ThreadCpuTime.Nanoseconds() - cpu;
        LastDeviceTicks = _targets.DeviceTicks + System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    /// <summary>The command list for a screen of the given size (no device needed).</summary>
    public RenderList BuildFrame(int width, int height)
    {
        FramesBuilt++;
        (_width, _height) = (width, height);
        LastPassedOver = 0;
        _list.Clear();
        // Stable sorts into reused buffers: a frame allocates nothing here.
        var cams = Sorted(_cameras, _cameraBuffer, s_byDepth);
        for (var rank = 0; rank < cams.Count; rank++)
        {
            var cam = cams[rank];
            if (cam.TargetTexture is not null) continue;
            var view = cam.GetView(width, height);
            var mask = cam.CullingMask;
            var live = LiveRenderers();
            var seen = view.WorldBounds;
            var margin = BoxMarginPixels / view.PixelsPerUnit;
            var grown = new RectF(seen.X - margin, seen.Y - margin, seen.Width + 2 * margin, seen.Height + 2 * margin);
            var byBox = PassesOverByBox && float.IsFinite(margin);
            var probing = Diagnostics.AllocationProbe.Active is not null;
            for (var i = 0; i < live.Count; i++)
            {
                if (_drawnBy[i]) continue;
                if (byBox && PassedOver(in _boxes[i], grown, seen) && (!_boxes[i].Checks || live[i].ViewBoxHolds()))
                {
                    LastPassedOver++;
                    continue;
                }
                if (live[i] is not { } r) continue;
                var layer = r.SceneObject.Layer;
                if ((mask & (1 << (layer & 31))) == 0) continue;
                var before = _list.SceneCount;
                if (probing)
                {
                    var part = Diagnostics.AllocationProbe.BeginPart();
                    r.Emit(view, _list, rank);
                    Diagnostics.AllocationProbe.EndPartIfAny(r.GetType(), part);
                }
                else r.Emit(view, _list, rank);
                if (byBox && !_boxless[i]) Rebox(r, i);
                if (_list.SceneCount > before && AnyInside(_list.Added[before..], width, height, out var at))
                {
                    r.LastDrawnInView = FramesBuilt;
                    r.LastDrawnAt = at;
                    (r.LastDrawnFirst, r.LastDrawnCount) = (before, _list.SceneCount - before);
                }
            }
        }
        var sort = Diagnostics.AllocationProbe.BeginPart();
        _list.SortScene();
        Diagnostics.AllocationProbe.EndPartIfAny("render sort", sort);
        if (_overlays.Count > 0)
        {
            var overlays = Sorted(_overlays, _overlayBuffer, s_byOrder);
            foreach (var o in overlays)
            {
                var part = Diagnostics.AllocationProbe.BeginPart();
                o.EmitOverlay(_list, width, height);
                Diagnostics.AllocationProbe.EndPartIfAny(o.GetType(), part);
            }
        }
        return _list;
    }

    private int _width, _height;

    /// <summary>Frames built so far; a renderer's <see cref="Renderer.LastDrawnInView"/> equal to it drew in the last one.</summary>
    public long FramesBuilt { get; private set; }

    /// <summary>Whether a renderer drew inside the screen in the last frame built: what a screenshot of that frame shows.</summary>
    public bool DrewInView(Renderer renderer) => renderer.LastDrawnInView == FramesBuilt;

    /// <summary>
    /// Whether a renderer drew inside the screen in the last frame built with the spot it drew at not hidden under
    /// the screen's overlays (the UI): a panel, a map or a bar drawn over it in that frame. A thing drawn under the
    /// minimap is on the screen but not seen.
    /// </summary>
    public bool DrewUncovered(Renderer renderer) => DrewInView(renderer) && CoveringOverlay(renderer.LastDrawnAt) < 0;

    /// <summary>
    /// Whether a renderer drew in the last frame built where a player sees it: some command of it inside the screen
    /// with its middle neither under the screen's overlays (see <see cref="DrewUncovered"/>) nor under an opaque
    /// quad of one of <paramref name="fronts"/> that the scene drew after it, over it (a building or a hut standing
    /// in front of a body). A building's quad is its whole picture's box, so this errs toward "hidden".
    /// </summary>
    public bool DrewUnhidden(Renderer renderer, IReadOnlyList<Renderer> fronts)
    {
        if (!DrewInView(renderer)) return false;
        var commands = _list.Commands;
        for (var n = 0; n < renderer.LastDrawnCount; n++)
        {
            var slot = _list.SortedSlotOf(renderer.LastDrawnFirst + n);
            if (slot < 0) continue;
            ref readonly var c = ref commands[slot];
            if (c.Color.A == 0) continue;
            var middle = new System.Numerics.Vector2(c.Dest.X - c.Origin.X + c.Dest.Width / 2f, c.Dest.Y - c.Origin.Y + c.Dest.Height / 2f);
            if (c.Kind is RenderCommandKind.Line or RenderCommandKind.Circle) middle = c.Dest.Position;
            if (!Inside(middle, _width, _height) || CoveringOverlay(middle) >= 0 || InFront(middle, slot, fronts, renderer)) continue;
            return true;
        }
        return false;
    }

    /// <summary>Whether an opaque quad of one of the renderers, drawn this frame after the scene's slot <paramref name="after"/>, holds the point.</summary>
    private bool InFront(System.Numerics.Vector2 point, int after, IReadOnlyList<Renderer> fronts, Renderer self)
    {
        var commands = _list.Commands;
        foreach (var front in fronts)
        {
            if (ReferenceEquals(front, self) || !DrewInView(front)) continue;
            for (var n = 0; n < front.LastDrawnCount; n++)
            {
                var slot = _list.SortedSlotOf(front.LastDrawnFirst + n);
                if (slot <= after) continue;
                if (Holds(commands[slot], point)) return true;
            }
        }
        return false;
    }

    private static bool Inside(System.Numerics.Vector2 p, int width, int height) => p.X >= 0 && p.Y >= 0 && p.X <= width && p.Y <= height;

    /// <summary>Whether an opaque image or box holds the screen point (its pivot's offset taken off, rotation left aside).</summary>
    private static bool Holds(in RenderCommand c, System.Numerics.Vector2 point)
    {
        if (c.Kind is not (RenderCommandKind.Texture or RenderCommandKind.Rectangle) || c.Color.A < OpaqueAlpha) return false;
        var left = c.Dest.X - c.Origin.X;
        var top = c.Dest.Y - c.Origin.Y;
        return point.X >= left && point.X <= left + MathF.Abs(c.Dest.Width) && point.Y >= top && point.Y <= top + MathF.Abs(c.Dest.Height);
    }

    /// <summary>Alpha from which an overlay's quad hides what the scene drew under it.</summary>
    public const byte OpaqueAlpha = 200;

    /// <summary>
    /// The index in the last frame's commands of the topmost overlay quad (an image or a filled box of the UI, at
    /// least <see cref="OpaqueAlpha"/> opaque) whose box holds the screen point, or -1 when none does.
    /// </summary>
    public int CoveringOverlay(System.Numerics.Vector2 point)
    {
        var commands = _list.Commands;
        for (var i = commands.Length - 1; i >= _list.SceneCount; i--)
            if (Holds(commands[i], point)) return i;
        return -1;
    }

    /// <summary>Whether a command of the span drew inside the screen; the middle of the first one's box that did.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool AnyInside(ReadOnlySpan<RenderCommand> added, int width, int height, out System.Numerics.Vector2 at)
    {
        foreach (ref readonly var c in added)
        {
            // The destination is in screen pixels; a rotated quad's box is larger, which only errs toward "drawn".
            // Without branches on the sizes (a square's two differ at random in their last bits); a NaN size or place
            // fails every compare, as it draws nothing.
            var (x, y, w, h) = (c.Dest.X, c.Dest.Y, c.Dest.Width, c.Dest.Height);
            var reach = MathF.Max(MathF.Abs(w), MathF.Abs(h));
            if (x + reach >= 0 && x - reach <= width && y + reach >= 0 && y - reach <= height && c.Color.A > 0)
            {
                var (mx, my) = c.Kind is RenderCommandKind.Line or RenderCommandKind.Circle ? (x, y) : (x - c.Origin.X + w / 2f, y - c.Origin.Y + h / 2f);
                at = new System.Numerics.Vector2(mx < 0f ? 0f : mx > width ? width : mx, my < 0f ? 0f : my > height ? height : my);
                return true;
            }
        }
        at = default;
        return false;
    }
}
