/*
 * Tests the UI pieces that work without a UIManager: the drop item registry, the screen adaptation
 * and the routing of clicks between canvases. The constructor starts a headless host of 1080 by
 * 1920 for each test, and objects are created only after that. Screen size is changed through the
 * host's Recorder and clicks through its simulated input; both take effect when the host is
 * stepped, so assertions follow a Step.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Objects;
using Engine.UI;
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers.UI;

public sealed class UIPartsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "uiparts-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public UIPartsTests()
    {
        _host = new HeadlessHost(new HostOptions { PersistentDataPath = _dir, WindowWidth = 1080, WindowHeight = 1920 });
        _host.Initialize();
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Kinds without an element class of their own fall back to a plain DropItem, which still
    /// carries the kind asked for. Each call makes a new element bound to the object passed in.
    /// </summary>
    [Theory]
    [InlineData(DropUIKind.TileUI, typeof(DropItemTileUI))]
    [InlineData(DropUIKind.BuildingTitle, typeof(UIBuildingTitleDropItem))]
    [InlineData(DropUIKind.PopupText, typeof(DropItem))]
    [InlineData(DropUIKind.Exp, typeof(DropItem))]
    [InlineData(DropUIKind.None, typeof(DropItem))]
    public void Each_kind_gets_its_element_and_unknown_kinds_a_plain_one_of_the_kind_asked(DropUIKind kind, Type expected)
    {
        var registry = new DropItemMgr();
        registry.RegisterFactories();
        Assert.Equal(7, registry.FactoryCount);
        var a = new SceneObject("A", typeof(RectTransform));
        var b = new SceneObject("B", typeof(RectTransform));
        var first = registry.CreateElement(kind, a);
        var second = registry.CreateElement(kind, b);
        Assert.IsType(expected, first);
        Assert.Equal(kind, first.Kind);
        Assert.NotSame(first, second);
        Assert.Same(a.Transform, first.Root);
        Assert.Same(b.Transform, second.Root);
        first.SetWorldPosition(new Vector2(3, 4));
        Assert.Equal(new Vector2(3, 4), first.WorldPosition);
        // Registering twice on one registry throws, so RegisterFactories may be called once per
        // instance.
        Assert.Throws<ArgumentException>(registry.RegisterFactories);
    }

    /// <summary>
    /// Width over height is 0.75 for the first case and 0.5625 for the second, and the landscape
    /// case also counts as a tablet. A match of 1 scales by height, 0 by width.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, true, 300f, 1f)]
    [InlineData(1080, 1920, false, 175f, 0f)]
    [InlineData(2048, 1536, true, 300f, 1f)]
    public void The_root_matches_the_height_on_tablet_shapes_and_the_width_on_phone_shapes(int w, int h, bool tablet, float factor, float match)
    {
        var root = Canvas.CreateScreenRoot();
        var adaptive = root.SceneObject.AddComponent<UIAdaptive>();
        // The size changes after the component was added, so the result has to come from the
        // update during Step, not from the size at creation.
        _host.Recorder.Width = w;
        _host.Recorder.Height = h;
        _host.Step(2);
        Assert.Equal(tablet, adaptive.IsTablet);
        Assert.Equal(factor, adaptive.TileFactor);
        Assert.Equal(match, root.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        Assert.Equal(new Vector2(w, h), adaptive.LastScreenSize);
    }

    [Fact]
    public void Resizing_the_window_re_adapts_and_a_stretched_form_follows_the_new_size()
    {
        var root = Canvas.CreateScreenRoot();
        root.SceneObject.AddComponent<UIAdaptive>();
        var form = new SceneObject("Form", typeof(RectTransform));
        var rt = (RectTransform)form.Transform;
        rt.SetParent(root.Transform, false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        _host.Step(2);
        // 1080 pixels over a reference of 720 give a scale of 1.5. The form's zero size delta with
        // full anchors makes it as wide as the root.
        Assert.Equal(720f, rt.Width, 1);           // phone: the width matches the 720 reference
        _host.Recorder.Width = 1536;
        _host.Recorder.Height = 2048;
        _host.Step(2);
        Assert.Equal(1280f, rt.Height, 1);          // tablet: the height matches the 1280 reference
        // With the height leading, the scale is 2048 / 1280 = 1.6, so the width becomes 1536 / 1.6
        // = 960.
        Assert.Equal(960f, rt.Width, 1);
    }

    [Fact]
    public void The_top_form_by_sort_order_takes_the_click_and_a_form_without_raycaster_or_target_lets_it_through()
    {
        var root = Canvas.CreateScreenRoot();
        var clicks = new List<string>();
        // Builds a clickable form with its own canvas. OverrideSorting lets the given order count
        // although the canvas sits under the root.
        Button Form(string name, int order)
        {
            var o = new SceneObject(name, typeof(RectTransform));
            o.Transform.SetParent(root.Transform, false);
            var c = o.AddComponent<Canvas>();
            c.OverrideSorting = true;
            c.SortingOrder = order;
            o.AddComponent<GraphicRaycaster>();
            o.AddComponent<Image>();
            var b = o.AddComponent<Button>();
            b.OnClick.AddListener(() => clicks.Add(name));
            ((RectTransform)o.Transform).SizeDelta = new Vector2(400, 400);
            return b;
        }
        var low = Form("low", 2010);
        var high = Form("high", 3010);
        _host.Step();
        void Click()
        {
            // This is the middle of the 1080 by 1920 screen, where both forms overlap, so only
            // their order and raycast settings decide who gets the click.
            _host.SimulatedInput.MousePosition = new Vector2(540, 960);
            _host.SimulatedInput.PressMouse(Engine.Input.MouseButton.Left);
            _host.Step();
            _host.SimulatedInput.ReleaseMouse(Engine.Input.MouseButton.Left);
            _host.Step();
        }
        Click();
        high.GetComponent<GraphicRaycaster>()!.Enabled = false;
        Click();
        // The raycaster is switched on again first, so that the third click depends on the image's
        // RaycastTarget alone.
        high.GetComponent<GraphicRaycaster>()!.Enabled = true;
        high.GetComponent<Image>()!.RaycastTarget = false;
        Click();
        Assert.Equal(["high", "low", "low"], clicks);
    }
}
