/*
 * Checks the conversion from world to picture points, then the world map form itself: its texture,
 * dragging, markers and taps. Open replaces the view model's sources with delegates over _units
 * and _built before it calls Setup, so a test describes the world by filling those two
 * collections. Refresh then turns the units into markers, which the tests read from PointObjects
 * or click. The leader stands at (2, 1) throughout.
 */
using System.Numerics;
using Engine.Input;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.UI.WorldMap;

/// <summary>The shipped world map screen on map 331's row (800 px picture, 20 px a unit, drag within ±400).</summary>
public sealed class FormWorldMapTests : IDisposable
{
    private readonly ContentForms _c = new();
    private readonly List<ResMapUnit> _units = new();
    private readonly HashSet<int> _built = new();

    public void Dispose() => _c.Dispose();

    public static TheoryData<float, float, float, float> WorldPoints() => new()
    {
        // world point; picture point, with the centre at (3, -2) and 20 px a unit
        { 3f, -2f, 0f, 0f },
        { 4f, -2f, 20f, 0f },
        { 1.5f, 0f, -30f, 40f },
    };

    [Theory]
    [MemberData(nameof(WorldPoints))]
    public void World_points_map_to_picture_pixels_from_the_centre(float wx, float wy, float mx, float my)
    {
        // The centre is subtracted before scaling: (1.5, 0) is (-1.5, 2) from the centre, which
        // gives (-30, 40).
        var vm = new FormWorldMap.VM { MapCenter = new Vector2(3f, -2f), MapScale = 20f };
        Assert.Equal(new Vector2(mx, my), vm.WorldToMap(new Vector2(wx, wy)));
    }

    private FormWorldMap Open()
    {
        var form = _c.UI.OpenFormOfType<FormWorldMap>()!;
        var vm = form.ViewModel;
        vm.LeaderPosition = static () => new Vector2(2f, 1f);
        vm.Buildings = _ => _units;
        // Id 4 stands for a building that is no teleport, so it must not get a marker.
        vm.IsTeleportBuilding = static id => id != 4;
        // The delegate is bound to the set itself, so ids added after Open count too.
        vm.IsBuilt = _built.Contains;
        form.Setup(331);
        _c.Step(2);
        return form;
    }

    [Fact]
    public void Setup_draws_the_map_once_into_a_texture_of_the_picture_size()
    {
        var form = Open();
        var first = form.MapTexture!;

        Assert.Equal((800, 800), (first.Width, first.Height));
        Assert.Same(first, form.MapBg!.Texture);
        Assert.Equal(new Vector2(800, 800), form.MapBg.RectTransform!.SizeDelta);
        Assert.Equal(new Vector3(0, 0, FormWorldMap.CameraDistance), form.RenderCamera!.Transform.Position);
        // The picture shows 800 / 20 = 40 units from top to bottom, and an orthographic size is
        // half of that height.
        Assert.Equal(20f, form.RenderCamera.OrthographicSize);
        // The camera is left off, so it does not draw the map again each frame.
        Assert.False(form.RenderCamera.Enabled);

        form.Setup(331);
        Assert.NotSame(first, form.MapTexture);
        // A second Setup makes a new texture, and the camera has to be pointed at it along with
        // the picture.
        Assert.Same(form.MapTexture, form.RenderCamera.TargetTexture);
    }

    [Fact]
    public void Dragging_the_picture_stops_at_the_maps_bounds_on_each_axis_alone()
    {
        var form = Open();
        var rt = form.MapBg!.RectTransform!;
        // Opening centres the picture on the leader of whatever world is current (another test's may still be).
        rt.AnchoredPosition = Vector2.Zero;
        // The step lets the bounds follow the new position before the press point is taken from
        // them.
        _c.Step();
        var p = rt.WorldBounds.Center;
        var pointer = new Vector2(p.X, _c.Host.Recorder.Height - p.Y);
        _c.Host.SimulatedInput.MousePosition = pointer;
        _c.Host.SimulatedInput.PressMouse(MouseButton.Left);
        _c.Step();
        // Each row is a further movement and the position after it, all in one drag. The second
        // would reach 600 and stops at 400; the third goes on from there to 350, not from 600.
        foreach (var (dx, dy, x, y) in new[] { (300f, 100f, 300f, 100f), (300f, 100f, 400f, 200f), (-50f, 300f, 350f, 400f), (-900f, -900f, -400f, -400f) })
        {
            pointer += new Vector2(dx, -dy);
            _c.Host.SimulatedInput.MousePosition = pointer;
            _c.Step();
            Assert.Equal(new Vector2(x, y), rt.AnchoredPosition);
        }
        _c.Host.SimulatedInput.ReleaseMouse(MouseButton.Left);
        _c.Step();
    }

    [Fact]
    public void Refresh_puts_the_leader_on_top_centres_on_it_and_replaces_the_markers_of_the_last_refresh()
    {
        _units.Add(new ResMapUnit { ConfigID = 5, WorldPoint = new Vector2(-4.5f, -2.6f) });
        _units.Add(new ResMapUnit { ConfigID = 4, WorldPoint = new Vector2(0f, 2.6f) });
        _units.Add(new ResMapUnit { ConfigID = 6, WorldPoint = new Vector2(4.6f, -3.6f) });
        _built.Add(5);
        var form = Open();

        form.Refresh();
        // Copied, because the next Refresh replaces the markers and the old ones are still to be
        // checked.
        var first = form.PointObjects.ToArray();
        form.Refresh();
        var second = form.PointObjects.ToArray();

        Assert.Equal(2, first.Length);
        Assert.All(first, m => Assert.False(EngineObject.IsAlive(m)));
        Assert.Equal(2, second.Length);
        // Two markers remain of three units, at 20 pixels a unit: (-4.5, -2.6) becomes (-90, -52).
        Assert.Equal(new[] { new Vector2(-90f, -52f), new Vector2(92f, -72f) }, second.Select(m => ((RectTransform)m.Transform).AnchoredPosition));
        // Only id 5 is in _built, so the marker of id 6 is locked.
        Assert.Equal(new[] { false, true }, second.Select(m => m.GetComponent<WorldMapTeleport>()!.Locked.Value));
        Assert.Equal(new Vector2(40f, 20f), form.PointPlayer!.AnchoredPosition);
        // The picture moves by the opposite of the leader's point, which brings the leader to the
        // middle.
        Assert.Equal(new Vector2(-40f, -20f), form.MapBg!.RectTransform!.AnchoredPosition);
        // The last child is drawn over its siblings, so the markers cannot cover the leader.
        Assert.Same(form.PointPlayer, form.MapBg.Transform.GetChild(form.MapBg.Transform.ChildCount - 1));
    }

    [Fact]
    public void A_tap_on_a_locked_marker_shows_the_tip_and_one_on_a_built_marker_teleports_there_and_closes()
    {
        _units.Add(new ResMapUnit { ConfigID = 5, WorldPoint = new Vector2(-4.5f, -2.6f) });
        _units.Add(new ResMapUnit { ConfigID = 6, WorldPoint = new Vector2(4.6f, -3.6f) });
        _built.Add(6);
        var form = Open();
        var tips = new List<int>();
        var teleports = new List<Vector2>();
        // Both actions are replaced by recorders, so a tap leaves its argument in a list instead
        // of acting on the game.
        form.ShowTip = tips.Add;
        form.Teleport = teleports.Add;
        form.Refresh();
        _c.Step();
        var markers = form.PointObjects.ToArray();

        // Markers come in the order of _units, so the first is the unbuilt id 5 and the second the
        // built id 6.
        _c.Click((RectTransform)markers[0].Transform);
        _c.Step(30);
        Assert.Equal(new[] { FormWorldMap.LockedTip }, tips);
        Assert.Empty(teleports);

        _c.Click((RectTransform)markers[1].Transform);
        _c.Step(30);
        // The teleport receives the unit's world point, not its position on the picture.
        Assert.Equal(new[] { new Vector2(4.6f, -3.6f) }, teleports);
        Assert.False(_c.UI.IsFormOpen(_c.Tables.Sys_UIForm!.GetByName(nameof(FormWorldMap))!.Id));
    }
}
