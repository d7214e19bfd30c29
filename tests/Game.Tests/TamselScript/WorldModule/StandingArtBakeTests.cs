using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Tests.Support;
using global::TamselScript.Role;
using global::TamselScript.WorldModule;
using global::TamselScript.WorldModule.Building;
using global::TamselScript.WorldModule.Npc;
using global::TamselScript.WorldModule.TreasureBox;

namespace Game.Tests.TamselScript.WorldModule;

/// <summary>Buildings and chests stand still: their solid parts draw as one baked picture, the rest on their own in order.</summary>
public sealed class StandingArtBakeTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    // a healer's hut, a two-storey house, a building site, the tower damaged and repaired, a chest
    [InlineData("hut")]
    [InlineData("tall house")]
    [InlineData("site")]
    [InlineData("tower")]
    [InlineData("repaired tower")]
    [InlineData("chest")]
    public void Solid_parts_draw_from_one_picture_and_the_parts_left_out_keep_their_order(string what)
    {
        var at = new Vector2(0.37f, -0.21f);
        var root = new SceneObject("Entities").Transform;
        SceneObject art;
        if (what == "chest") art = new TreasureBoxArt(root, "Box_Golden", at).Object;
        else
        {
            var building = BuildingArt.Build(root, what.EndsWith("tower", StringComparison.Ordinal) ? BuildingArt.TransferTowerRenderId : what == "hut" ? 1 : 2, at);
            building.ShowLevel(what switch { "site" => 0, "tall house" => 2, _ => 1 });
            if (what == "repaired tower")
            {
                var tower = building.Transform.Find("Levels")!.Find("Tower")!;
                // Shown by hand, as the look shows it once the tower plays its idle clip.
                tower.SceneObject.GetComponent<TransferTowerLook>()!.Enabled = false;
                tower.Find(TransferTowerLook.DamagedChild)!.SceneObject.SetActive(false);
                tower.Find(TransferTowerLook.RepairedChild)!.SceneObject.SetActive(true);
            }
            art = building.SceneObject;
        }
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 3f;
        camera.Transform.Position = new Vector3(at + new Vector2(0.013f, 0.9f), -10);
        var found = art.GetComponentInChildren<BakedShapes>();
        Assert.True(found is not null, $"the {what} has no baked picture");
        var baker = found!;
        Assert.True(_host.StepUntil(() => baker.IsBaked && baker.PartCount > 0, 600), $"the {what}'s picture was not baked ({baker.PartCount} parts)");
        _host.Step();

        var frame = _host.Host.Recorder.LastFrame.ToList();
        var shown = art.GetComponentsInChildren<ShapeRenderer>().Where(p => p.IsActiveAndEnabled && p.Color.A > 0).ToList();
        var held = shown.Where(p => ReferenceEquals(p.DrawnBy, baker)).ToList();
        var own = shown.Except(held).ToList();
        Assert.Equal(baker.PartCount, held.Count);
        var slot = frame.FindIndex(c => c.Kind == RenderCommandKind.Texture && _host.Host.Recorder.LastTargetFrame(c.Texture!).Count == held.Count);
        Assert.True(slot >= 0, $"no picture of the {what}'s {held.Count} solid parts among {frame.Count} commands");
        Assert.Equal(held.Select(p => p.Color.ToString()).Order(), _host.Host.Recorder.LastTargetFrame(frame[slot].Texture!).Select(c => c.Color.ToString()).Order());
        Assert.DoesNotContain(frame, c => c.Kind is RenderCommandKind.Circle or RenderCommandKind.Rectangle && held.Any(p => p.Color == c.Color) && own.All(p => p.Color != c.Color));
        // What draws on its own sorts where it did: under the picture when it sorts under every part taken, over it otherwise.
        var lowest = held.Min(p => p.SortingOrder);
        foreach (var part in own)
        {
            var i = frame.FindIndex(c => c.Kind is RenderCommandKind.Circle or RenderCommandKind.Rectangle && c.Color == part.Color);
            Assert.True(i >= 0, $"the {what}'s {part.SceneObject.Name} drew nothing");
            Assert.True(part.SortingOrder < lowest ? i < slot : i > slot, $"the {what}'s {part.SceneObject.Name} (order {part.SortingOrder}, the picture's {lowest}) drew at {i}, the picture at {slot}");
            Assert.True(held.All(p => p.SortingOrder < part.SortingOrder || part.SortingOrder < lowest), $"the {what}'s {part.SceneObject.Name} (order {part.SortingOrder}) has a solid part over it in the picture");
        }
        if (what == "repaired tower")
            Assert.Equal(["Crystal", "CrystalFoot", "CrystalShade", "CrystalTip", "Glow", "Shine"], own.Select(p => p.SceneObject.Name).Order());
    }

    [Theory]
    // far up the map, near its middle, below it; the leader and a villager, a step in front of the base or behind it
    [InlineData(6.4f, "leader", -0.3f)]
    [InlineData(6.4f, "leader", 0.3f)]
    [InlineData(31f, "leader", -0.1f)]
    [InlineData(31f, "leader", 0.9f)]
    [InlineData(0.2f, "leader", -0.3f)]
    [InlineData(-8.5f, "leader", -0.3f)]
    [InlineData(-8.5f, "leader", 0.3f)]
    [InlineData(6.4f, "villager", -0.3f)]
    [InlineData(-8.5f, "villager", 0.3f)]
    public void A_figure_just_below_a_house_draws_over_it_and_one_behind_it_under_it(float y, string who, float dy)
    {
        var at = new Vector2(1.3f, y);
        var root = new SceneObject("Entities").Transform;
        var building = BuildingArt.Build(root, 2, at);
        building.ShowLevel(1);
        var feet = at + new Vector2(0.1f, dy);
        var body = new SceneObject(who);
        body.Transform.SetParent(root, false);
        if (who == "leader")
        {
            body.Transform.Position = new Vector3(feet, 0);
            new HeroFigure(body.Transform, "Knight").Tick(0f, Vector2.Zero, false, feet.Y);
        }
        else NpcFigure.Build(body.Transform, 1, feet);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 3f;
        camera.Transform.Position = new Vector3(at + new Vector2(0f, 0.9f), -10);
        var baker = building.SceneObject.GetComponentInChildren<BakedShapes>()!;
        Assert.True(_host.StepUntil(() => baker.IsBaked && baker.PartCount > 0, 600), $"the house's picture was not baked ({baker.PartCount} parts)");
        _host.Step();

        var frame = _host.Host.Recorder.LastFrame.ToList();
        var figure = body.GetComponentsInChildren<ShapeRenderer>().Where(p => p.IsActiveAndEnabled && p.Color.A == 255).Select(p => p.Color).ToHashSet();
        var house = Enumerable.Range(0, frame.Count).Where(i => frame[i].Kind == RenderCommandKind.Texture).ToList();
        var drawn = Enumerable.Range(0, frame.Count).Where(i => frame[i].Kind is RenderCommandKind.Rectangle or RenderCommandKind.Circle && figure.Contains(frame[i].Color)).ToList();
        Assert.True(house.Count > 0 && drawn.Count > 0, $"the frame of {frame.Count} commands shows {house.Count} pieces of the house and {drawn.Count} of the {who}");
        if (dy < 0)
            Assert.True(drawn.Min() > house.Max(), $"the {who} {-dy} below the house at y {y} drew from slot {drawn.Min()}, under the house's piece at {house.Max()}");
        else
            Assert.True(drawn.Max() < house.Min(), $"the {who} {dy} behind the house at y {y} drew up to slot {drawn.Max()}, over the house's piece at {house.Min()}");
    }

    // A chest playing its idle glint off the view: its picture and its own shapes are passed over by their boxes,
    // each frame, as long as nothing of it moves; the glint only changes its colour.
    [Fact]
    public void An_idle_chest_off_the_view_is_passed_over_while_its_glint_plays()
    {
        var root = new SceneObject("Entities").Transform;
        var chest = new TreasureBoxArt(root, "Box_Golden", new Vector2(40f, 0f));
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 3f;
        camera.Transform.Position = new Vector3(0f, 0.9f, -10);
        var own = chest.Object.GetComponentsInChildren<Renderer>().Count(r => r.IsActiveAndEnabled && r.DrawnBy is null);
        var rendering = Engine.EngineRuntime.Current.Rendering;
        var passed = new List<int>();
        for (var f = 0; f < 12; f++)
        {
            chest.Show(TreasureBoxClip.Idle, f * 0.1f);
            _host.Step();
            if (f >= 4) passed.Add(rendering.LastPassedOver);
        }
        Assert.True(own >= 2, $"the chest has {own} renderers of its own");
        Assert.All(passed, n => Assert.True(n >= own, $"{n} renderers passed over in an idle frame, the chest has {own} of its own: {string.Join(", ", passed)}"));
    }

    // A chest opening in view: its sparks fly out while its lid and fading parts leave the picture frame by frame.
    // Past the first frame the sparks show, its picture's room for pieces holds through the whole flight.
    [Fact]
    public void An_opening_chest_bakes_through_its_sparks_flight_making_nothing()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 3f;
        camera.Transform.Position = new Vector3(0f, 0.5f, -10);
        var chest = new TreasureBoxArt(new SceneObject("Entities").Transform, "Box_Golden", new Vector2(0.3f, 0f));
        void Play(TreasureBoxClip clip, int from, int to, float step)
        {
            for (var f = from; f < to; f++)
            {
                chest.Show(clip, f * step);
                _host.Step();
            }
        }
        Play(TreasureBoxClip.Birth, 0, 10, 0.06f);
        Play(TreasureBoxClip.Idle, 0, 10, 0.1f);
        // The sparks' first show is the chest's first opening, drawn once by the shapes themselves.
        Play(TreasureBoxClip.Disappear, 0, 4, 0.02f);
        var baked = chest.Object.GetComponentInChildren<BakedShapes>()!;
        var parts = baked.PartCount;
        Assert.Equal(0, ThreadBytes.Of(() => Play(TreasureBoxClip.Disappear, 4, 60, 0.02f)));
        Assert.True(baked.PartCount < parts, $"the faded chest's picture holds {baked.PartCount} of its {parts} parts");
    }
}
