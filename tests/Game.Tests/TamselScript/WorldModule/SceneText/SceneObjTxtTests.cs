using System.Numerics;
using Engine.Objects;
using Game.Tests.Support;
using Main;
using TamselFramework;
using TamselScript.WorldModule.SceneText;

namespace Game.Tests.TamselScript.WorldModule.SceneText;

public sealed class SceneObjTxtTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly CommonEvent _bus = new();
    private readonly List<(string Event, int Entity, Vector2 At, int Text)> _told = new(64);
    private readonly SceneObjTxt _title;

    public SceneObjTxtTests()
    {
        var head = new SceneObject("Head");
        head.Transform.Position = new Vector3(3f, 5f, 0f);
        var obj = new SceneObject("Title");
        obj.SetActive(false);
        _title = obj.AddComponent<SceneObjTxt>();
        _title._head = head.Transform;
        _title.Bus = _bus;
        _title.ConfigID = 7;
        _title.DataGetter = static id => (id * 100, new Vector2(0f, 1f));
        // The overlay reads the record while it handles the event, as the drops form does.
        void Tell(string name, object? arg)
        {
            if (arg is DropUIData { Data: UIBuildingTitleData t } d) _told.Add((name, d.EntityId, d.Position, t.TitleTextId));
        }
        _bus.AddListener(CommonEventDefine.ShowDropUI, arg => Tell("show", arg));
        _bus.AddListener(CommonEventDefine.HideDropUI, arg => Tell("hide", arg));
    }

    public void Dispose() => _host.Dispose();

    // The title of a building whose mission steps come and go (each step shows it again, a hidden tile hides it).
    private long ComeAndGo() => ThreadBytes.Of(() =>
    {
        _title.SceneObject.SetActive(true);
        _host.Step();
        _title.RefreshLater();
        _host.Step();
        _title.SceneObject.SetActive(false);
        _host.Step();
        // Shown and hidden within a frame: the hide waits, the next show cancels it, and the title stays.
        _title.SceneObject.SetActive(true);
        _title.SceneObject.SetActive(false);
        _title.SceneObject.SetActive(true);
        _host.Step();
        _title.SceneObject.SetActive(false);
        _host.Step();
    });

    [Fact]
    public void A_title_shown_and_hidden_again_and_again_tells_the_overlay_each_time_and_makes_nothing_once_warm()
    {
        ComeAndGo();
        Assert.Equal(
            [("show", 7, new Vector2(3f, 5f), 700), ("show", 7, new Vector2(3f, 5f), 700), ("hide", 7, new Vector2(3f, 5f), 700),
             ("show", 7, new Vector2(3f, 5f), 700), ("hide", 7, new Vector2(3f, 5f), 700)],
            _told);
        Assert.Null(_title.Shown);
        var later = Enumerable.Range(0, 4).Select(_ => ComeAndGo()).ToList();
        Assert.Equal([0L, 0L, 0L, 0L], later);
        Assert.Equal(25, _told.Count);
    }

    [Fact]
    public void A_title_hidden_before_its_show_came_tells_nothing_and_a_building_moved_meanwhile_shows_where_it_stands()
    {
        _title.SceneObject.SetActive(true);
        _title.SceneObject.SetActive(false);
        _host.Step(3);
        Assert.Empty(_told);
        _title._head!.Position = new Vector3(-2f, 1f, 0f);
        _title.DataGetter = static _ => (42, Vector2.Zero);
        _title.SceneObject.SetActive(true);
        _host.Step();
        Assert.Equal([("show", 7, new Vector2(-2f, 1f), 42)], _told);
        // A built record is its own: one asked for by a caller does not move the shown one.
        var asked = _title.BuildTitleData(9);
        Assert.NotSame(_title.Shown, asked);
        Assert.Equal((9, DropUIKind.BuildingTitle), (asked.EntityId, asked.Kind));
        Assert.Equal(7, _title.Shown!.EntityId);
    }
}
