namespace Engine.Rendering;

/// <summary>Collects the live cameras, renderers and overlays, and draws a frame through the device.</summary>
public sealed class RenderSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<IScreenOverlay> _overlays = new();
    private readonly RenderList _list = new();

    public IGraphicsDevice? Device { get; set; }

    /// <summary>Colour the screen is cleared to when no camera clears it.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public RenderList LastFrame => _list;
    public IReadOnlyList<Renderer> Renderers => _renderers;

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
                if (best is null || c.Depth < best.Depth) best = c;
            return best;
        }
    }

    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
    internal void AddRenderer(Renderer r) => _renderers.Add(r);
    internal void RemoveRenderer(Renderer r) => _renderers.Remove(r);

    public void AddOverlay(IScreenOverlay overlay) { if (!_overlays.Contains(overlay)) _overlays.Add(overlay); }
    public void RemoveOverlay(IScreenOverlay overlay) => _overlays.Remove(overlay);

    /// <summary>Builds the frame's command list and hands it to the device.</summary>
    public void Render()
    {
        var device = Device;
        if (device is null) return;
        BuildFrame(device.Width, device.Height);
        var clear = ClearColor;
        Camera? first = null;
        foreach (var c in _cameras)
            if (c.ClearsScreen && (first is null || c.Depth < first.Depth)) first = c;
        if (first is not null) clear = first.BackgroundColor;
        device.Render(clear, _list.Commands);
    }

    /// <summary>The command list for a screen of the given size (no device needed).</summary>
    public RenderList BuildFrame(int width, int height)
    {
        _list.Clear();
        var cams = _cameras.ToArray();
        Array.Sort(cams, static (a, b) => a.Depth.CompareTo(b.Depth));
        for (var rank = 0; rank < cams.Length; rank++)
        {
            var cam = cams[rank];
            var view = cam.GetView(width, height);
            var mask = cam.CullingMask;
            foreach (var r in _renderers)
            {
                var layer = r.SceneObject.Layer;
                if ((mask & (1 << (layer & 31))) == 0) continue;
                r.Emit(view, _list, rank);
            }
        }
        _list.SortScene();
        if (_overlays.Count > 0)
        {
            var overlays = _overlays.ToArray();
            Array.Sort(overlays, static (a, b) => a.OverlayOrder.CompareTo(b.OverlayOrder));
            foreach (var o in overlays) o.EmitOverlay(_list, width, height);
        }
        return _list;
    }
}
