/*
 * Sets up the shared stage for the UI benchmarks: a headless host, a UI root and one test sprite.
 * The constructor initializes the host before it makes any object or texture, then runs a frame so
 * callers start from a root that has been through one. Callers build their widgets with Node and
 * Fill, drive frames through Host, and must call Dispose at the end.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Bench.UI;

/// <summary>A headless host with a UI root (720 x 1280 window, root canvas, scaler, raycaster, event system).</summary>
internal sealed class UIBenchScene : IDisposable
{
    /// <summary>
    /// A fresh name per scene keeps runs from sharing saved data.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ui-bench-" + Guid.NewGuid().ToString("N"));

    public UIBenchScene()
    {
        Host = new HeadlessHost(new HostOptions { PersistentDataPath = _dir, WindowWidth = 720, WindowHeight = 1280 });
        Host.Initialize();
        var root = new SceneObject("UIRoot", typeof(RectTransform));
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GraphicRaycaster>();
        root.AddComponent<EventSystem>();
        Root = (RectTransform)root.Transform;
        var pixels = new byte[64 * 64 * 4];
        // The border leaves a 40 x 40 centre to stretch when the sprite is drawn sliced.
        Sprite = new Sprite(Host.Recorder.CreateTexture(64, 64, pixels)) { Border = new Vector4(12, 12, 12, 12) };
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }
    public RectTransform Root { get; }
    public Sprite Sprite { get; }

    public RectTransform Node(string name, RectTransform parent, Vector2 size, Vector2 position = default)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)o.Transform;
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public RectTransform Fill(string name, RectTransform parent)
    {
        // Zero size delta with anchors on opposite corners makes the node follow its parent's
        // size.
        var rt = Node(name, parent, Vector2.Zero);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        return rt;
    }

    public void Dispose()
    {
        Host.Dispose();
        // The host goes first, as it works in this folder; a failed delete just leaves the folder
        // behind in temp.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
