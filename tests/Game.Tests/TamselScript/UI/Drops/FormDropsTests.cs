/*
 * Exercises FormDrops on a small hand-built scene instead of the shipped content. The constructor
 * makes inactive templates and two canvas parents, assigns them to the form and binds it; the
 * tests then show and hide views by entity and kind and look at what is shown, pooled or reused.
 * The last tests check that repeated updates allocate nothing and that lists keep the capacity
 * they were built with.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Drops;

public sealed class FormDropsTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the host exists before any scene
    /// object is created.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly FormDrops _form;

    public FormDropsTests()
    {
        var root = new SceneObject("FormDrops");
        root.AddComponent<RectTransform>();
        var deliver = Template(root, "BtnDeliver", o => o.AddComponent<BtnDeliverItem>());
        // The label sits on a child object and is wired to levelTitle by hand, because no scene
        // content does it here.
        var title = Template(root, "Title", o =>
        {
            var label = new SceneObject("Text");
            label.AddComponent<RectTransform>();
            label.Transform.SetParent(o.Transform, false);
            o.AddComponent<UIBuildingTitle>().levelTitle = label.AddComponent<Label>();
        });
        _form = root.AddComponent<FormDrops>();
        _form.btnDeliver = deliver;
        _form.UIBuildingTitle = title;
        // The tile template carries no widget of its own; the tests only count the tile views
        // taken.
        _form.TileUI = Template(root, "Tile", _ => { });
        _form._canvasParent0 = Parent(root, "Canvas0");
        _form._canvasParent1 = Parent(root, "Canvas1");
        // Called last, once the templates and canvas parents are assigned, so that binding finds
        // them in place.
        _form.BindComponents();
    }

    /// <summary>
    /// The build callback adds the parts before the object is switched off. The template itself
    /// stays hidden, so a view shown from it has to be active on its own account.
    /// </summary>
    private static SceneObject Template(SceneObject root, string name, Action<SceneObject> build)
    {
        var t = new SceneObject(name);
        t.AddComponent<RectTransform>();
        t.Transform.SetParent(root.Transform, false);
        build(t);
        t.SetActive(false);
        return t;
    }

    private static RectTransform Parent(SceneObject root, string name)
    {
        var p = new SceneObject(name);
        var rt = p.AddComponent<RectTransform>();
        p.Transform.SetParent(root.Transform, false);
        return rt;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Uses one number as both entity id and mission id, so a view can be looked up by the mission
    /// it was shown for.
    /// </summary>
    private static DropUIData Deliver(int mission, float x) =>
        new() { EntityId = mission, Kind = DropUIKind.BtnDeliverItem, Position = new Vector2(x, 0), Data = new MissionViewData { MissionId = mission } };

    /// <summary>
    /// Three shows for entities 5, 5 and 6 must leave two views, with the one for 5 moved from x =
    /// 1 to x = 3.
    /// </summary>
    [Fact]
    public void The_same_entity_and_kind_shown_twice_keeps_one_view_at_the_new_place()
    {
        _form.ShowDropUI(Deliver(5, 1));
        _form.ShowDropUI(Deliver(5, 3));
        _form.ShowDropUI(Deliver(6, 2));

        Assert.Equal(2, _form.ShownViews.Count);
        var view = _form.FindShown(5, DropUIKind.BtnDeliverItem)!;
        Assert.Equal(new Vector2(3, 0), view.WorldPosition);
        Assert.Equal(5, view.EntityId);
    }

    [Fact]
    public void A_hidden_view_goes_back_to_its_pool_and_is_taken_again_for_the_next_show()
    {
        _form.ShowDropUI(Deliver(5, 1));
        var first = _form.FindShown(5, DropUIKind.BtnDeliverItem)!;
        // The position differs from the one shown (0 against 1), so the view is matched by entity
        // and kind alone.
        _form.HideDropUI(Deliver(5, 0));

        Assert.Empty(_form.ShownViews);
        Assert.False(first.Root.SceneObject.ActiveSelf);
        // A pooled view carries the id -1, so it no longer answers for entity 5.
        Assert.Equal(-1, first.EntityId);

        _form.ShowDropUI(Deliver(7, 2));
        var again = _form.FindShown(7, DropUIKind.BtnDeliverItem)!;
        Assert.Same(first, again);
        Assert.True(again.Root.SceneObject.ActiveSelf);
        Assert.Equal(7, again.EntityId);
    }

    [Fact]
    public void Kinds_without_a_show_handler_are_ignored_and_a_title_gets_its_text_id()
    {
        _form.ShowDropUI(new DropUIData { EntityId = 1, Kind = DropUIKind.PopupText });
        _form.ShowDropUI(new DropUIData { EntityId = 1, Kind = DropUIKind.RewardItem });
        Assert.Empty(_form.ShownViews);
        // Hiding an entity that was never shown must pass without an exception.
        _form.HideDropUI(Deliver(9, 0));

        _form.ShowDropUI(new DropUIData { EntityId = 4, Kind = DropUIKind.BuildingTitle, Position = new Vector2(0, 2), Data = new UIBuildingTitleData { TitleTextId = 1504 } });
        var title = (DropItem)_form.FindShown(4, DropUIKind.BuildingTitle)!;
        Assert.Equal(1504, ((UIBuildingTitle)title.Widget!).TextId);
        Assert.Same(_form._canvasParent0!.SceneObject, title.Root.Parent!.SceneObject);
    }

    // A deliver button's cell shows another item at each drop shown: asking for its icon makes no callback.
    [Fact]
    public void A_cell_showing_another_item_asks_for_its_icon_making_nothing()
    {
        var cell = new SceneObject("Cell").AddComponent<FormDropsCellView>();
        cell.icon = cell.SceneObject.AddComponent<Image>();
        cell.count = new SceneObject("Count").AddComponent<Label>();
        // Counts past the numbers the runtime keeps texts for: a hand-in may ask for hundreds.
        (int Item, int Count)[] shown = [(101, 2), (102, 3), (101, 2), (102, 450), (101, 0), (101, 2)];
        // An unmeasured first pass lets the cell meet every item and count once, so the measured
        // pass sees only the cost of repeats.
        foreach (var (item, count) in shown) cell.SetData(item, count);
        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            foreach (var (item, count) in shown) cell.SetData(item, count);
        }));
        // The last pair shown wins, which also proves that the measured pass really updated the
        // cell.
        Assert.Equal((101, 2, "2"), (cell.ItemId, cell.Count, cell.count.Text));
    }

    // A walk brings more tile groups' panels into view at once than ever before: the lists the late update orders
    // them in have room for them from the form's build.
    [Fact]
    public void The_form_is_built_with_room_for_more_tile_panels_than_a_map_shows_at_once()
    {
        // Read before any view is taken; the same value at the end shows that the list did not
        // have to grow.
        var room = _form.PanelRoom;
        Assert.True(room >= FormDrops.PanelsRoom, $"room for {room} panels");
        for (var i = 0; i < FormDrops.PanelsRoom; i++) _form.TakeView(DropUIKind.TileUI);
        Assert.Equal(FormDrops.PanelsRoom, _form.InUseViews[DropUIKind.TileUI].Count);
        Assert.Equal(room, _form.PanelRoom);
    }

    // A frame with more of them on screen than ever before: the rectangles the late update keeps its views apart by
    // (the deliver buttons, a tip, the map's words, every panel) fill a list with room for them from the form's build.
    [Fact]
    public void The_form_is_built_with_room_for_every_rectangle_its_late_update_keeps_apart()
    {
        var room = _form.PlacedRoom;
        // With a PanelsRoom of 10 this would ask for at least 10 + 1 + 20 = 31 rectangles.
        Assert.True(room >= FormDrops.PanelsRoom + 1 + 2 * FormDrops.PanelsRoom, $"room for {room} rectangles");
        var buttons = global::TamselScript.WorldModule.TilePanelPlacement.WorldButtonsOf(int.MinValue);
        // Filling the list up to the stated room must cost no bytes: a list that had to grow would
        // allocate a new array and fail here.
        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            for (var i = 0; i < room; i++) buttons.Add(default);
        }));
        // Empties the list obtained from TilePanelPlacement, so the default rectangles do not stay
        // in it.
        buttons.Clear();
    }
}
