using Engine.Hosting;
using Engine.Objects;
using Engine.UI;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Widgets;

/// <summary>
/// The scene-change iris: whoever waits on a shrink (a map unload waits for the black before it takes the map down)
/// is called back exactly once, whatever stops the shrink; a lost callback left the loading screen up for good.
/// </summary>
public sealed class UIBlackBgTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blackbg-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly UIBlackBg _cover;

    public UIBlackBgTests()
    {
        _host = new HeadlessHost(new HostOptions { PersistentDataPath = _dir, WindowWidth = 540, WindowHeight = 960 });
        _host.Initialize();
        var root = new SceneObject("Cover", typeof(RectTransform));
        _cover = root.AddComponent<UIBlackBg>();
        var hole = new SceneObject("Hole", typeof(RectTransform));
        hole.Transform.SetParent(root.Transform, false);
        _cover.hole = (RectTransform)hole.Transform;
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void Seconds(float s) => _host.Step((int)(s * 60) + 2);

    public static TheoryData<string, Action<UIBlackBg>, int> Interruptions => new()
    {
        // what happens while the shrink runs, the callbacks expected once it has all played out
        { "nothing", static _ => { }, 1 },
        { "an open of the hole", static c => c.OpenHole(), 1 },
        { "a reset", static c => c.Reset(), 1 },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_shrink_calls_its_waiter_back_once_whatever_stops_it(string what, Action<UIBlackBg> interrupt, int calls)
    {
        var called = 0;
        _cover.ShrinkHoleTo(default, default, () => called++);
        Seconds(UIBlackBg.ShrinkSeconds / 2);
        interrupt(_cover);
        Seconds(UIBlackBg.ShrinkSeconds + UIBlackBg.OpenSeconds);
        Assert.True(calls == called, $"after {what}: {called} callbacks");
        Assert.False(_cover.IsAnimating);
    }

    [Fact]
    public void A_shrink_stopped_by_another_calls_both_waiters_back_when_the_screen_is_black()
    {
        var calls = new List<string>();
        _cover.ShrinkHoleTo(default, default, () => calls.Add("first"));
        Seconds(UIBlackBg.ShrinkSeconds / 2);
        _cover.ShrinkHoleTo(default, default, () => calls.Add("second"));
        Assert.Empty(calls);
        Seconds(UIBlackBg.ShrinkSeconds);
        Assert.Equal(["first", "second"], calls);
    }

    [Fact]
    public void A_cover_destroyed_mid_shrink_still_calls_its_waiter_back()
    {
        var called = 0;
        _cover.ShrinkHoleTo(default, default, () => called++);
        _host.Step();
        SceneObject.DestroyImmediate(_cover.SceneObject);
        _host.Step();
        Assert.Equal(1, called);
    }
}
