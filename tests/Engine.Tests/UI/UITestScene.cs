using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A headless host with a UI root: a 720 x 1280 window (one canvas unit per pixel), a root canvas with scaler,
/// raycaster and event system. Points are UI screen coordinates (Y up).
/// </summary>
public sealed class UITestScene : IDisposable
{
    private readonly string _dir;

    public UITestScene(int width = 720, int height = 1280)
    {
        _dir = Path.Combine(Path.GetTempPath(), "ui-tests-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new HostOptions { PersistentDataPath = _dir, WindowWidth = width, WindowHeight = height });
        Host.Initialize();
        Canvas = Canvas.CreateScreenRoot();
        RootObject = Canvas.SceneObject;
        Scaler = RootObject.GetComponent<CanvasScaler>()!;
        Events = RootObject.GetComponent<EventSystem>()!;
        Step();
    }

    public HeadlessHost Host { get; }
    public SceneObject RootObject { get; }
    public Canvas Canvas { get; }
    public CanvasScaler Scaler { get; }
    public EventSystem Events { get; }
    public RectTransform Root => (RectTransform)RootObject.Transform;
    public RecordingGraphicsDevice Device => Host.Recorder;
    public UISystem UI => UISystem.Current;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Resize(int width, int height)
    {
        Device.Width = width;
        Device.Height = height;
    }

    /// <summary>A UI node under <paramref name="parent"/> (the root by default), centred, of the given size.</summary>
    public RectTransform Node(string name, RectTransform? parent = null, Vector2? size = null, Vector2? position = null)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)o.Transform;
        rt.SetParent(parent ?? Root, false);
        rt.SizeDelta = size ?? new Vector2(100, 100);
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    /// <summary>A node stretched over its parent.</summary>
    public RectTransform Fill(string name, RectTransform? parent = null)
    {
        var rt = Node(name, parent);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    public T Add<T>(RectTransform node) where T : Component, new() => node.SceneObject.AddComponent<T>();

    public Button Button(string name, RectTransform? parent = null, Vector2? size = null, Vector2? position = null, List<string>? log = null)
    {
        var rt = Node(name, parent, size, position);
        Add<Image>(rt);
        var b = Add<Button>(rt);
        if (log is not null) b.OnClick.AddListener(() => log.Add(name));
        return b;
    }

    public void MoveTo(Vector2 uiPoint) => Host.SimulatedInput.MousePosition = new Vector2(uiPoint.X, Device.Height - uiPoint.Y);

    public void Press(Vector2 uiPoint)
    {
        MoveTo(uiPoint);
        Host.SimulatedInput.PressMouse(MouseButton.Left);
        Step();
    }

    public void Release()
    {
        Host.SimulatedInput.ReleaseMouse(MouseButton.Left);
        Step();
    }

    public void Click(Vector2 uiPoint)
    {
        Press(uiPoint);
        Release();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="steps"/> frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Press(from);
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        Release();
    }

    /// <summary>The centre of a node in UI screen coordinates.</summary>
    public static Vector2 Centre(RectTransform rt) => rt.WorldBounds.Center;

    public IReadOnlyList<RenderCommand> Frame => Device.LastFrame;

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
