using Engine.Objects;
using Engine.UI;
using Game.Tests.Support;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Hud;

/// <summary>The hint bubbles that map words step out from under, as the first minutes' guides show and close them.</summary>
public sealed class MapWordsKeepOutTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    // Each hint's bubble is added as it shows and taken out as it closes, over and over: once the list has its room
    // that makes nothing, and a bubble taken out no longer covers the words under it.
    [Fact]
    public void Bubbles_shown_and_closed_again_and_again_make_nothing_and_stop_covering_once_closed()
    {
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        RectTransform Bubble(string name)
        {
            var o = new SceneObject(name);
            var rect = o.AddComponent<RectTransform>();
            o.Transform.SetParent(canvas.Transform, false);
            rect.SizeDelta = new System.Numerics.Vector2(100, 100);
            return rect;
        }
        var (a, b) = (Bubble("a"), Bubble("b"));
        _host.Step();
        MapWordsKeepOut.Add(a, null);
        MapWordsKeepOut.Add(b, null);
        var bounds = a.WorldBounds;
        var y = _host.Host.Recorder.Height - (bounds.Y + bounds.YMax) / 2;
        Assert.True(MapWordsKeepOut.Covers(bounds.X + 1, bounds.XMax - 1, y, _host.Host.Recorder.Height));
        var bytes = ThreadBytes.Of(() =>
        {
            for (var i = 0; i < 20; i++)
            {
                MapWordsKeepOut.Remove(a);
                MapWordsKeepOut.Add(a, null);
            }
            MapWordsKeepOut.Remove(a);
            MapWordsKeepOut.Remove(b);
        });
        Assert.False(MapWordsKeepOut.Covers(bounds.X + 1, bounds.XMax - 1, y, _host.Host.Recorder.Height));
        Assert.Equal(0, bytes);
    }
}
