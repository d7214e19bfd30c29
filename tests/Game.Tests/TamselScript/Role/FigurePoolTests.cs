using System.Numerics;
using Engine.Effects;
using Engine.Objects;
using Engine.Rendering;
using Game.Tests.Support;
using TamselScript.Role;

namespace Game.Tests.TamselScript.Role;

public class FigurePoolTests
{
    private static readonly ColorLook Red = new(new Color(255, 64, 64), ColorTypes.Flash, 0f, 0.5f, 1f);

    // Everything a player could see of a figure: each part's place, turn, size, colour, whether it draws, in build order.
    private static string Snapshot(HeroFigure figure)
    {
        var lines = new List<string>();
        void Walk(Transform t, string path)
        {
            var o = t.SceneObject;
            var shape = o.GetComponent<ShapeRenderer>();
            var sprite = o.GetComponent<SpriteRenderer>();
            lines.Add($"{path} active={o.ActiveSelf} at={t.LocalPosition} turn={t.LocalRotation} size={t.LocalScale}" +
                      (shape is null ? "" : $" shape={shape.Enabled}/{shape.Color}/{shape.Shape}") + (sprite is null ? "" : $" sprite={sprite.Enabled}"));
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), path + "/" + t.GetChild(i).SceneObject.Name);
        }
        Walk(figure.Root, figure.Root.SceneObject.Name);
        lines.Add($"tools={figure.ToolsShown} weapon={figure.WeaponKind} held={figure.HeldTool} pose={figure.Pose} look={figure.LookPriority} outline={figure.OutlineShown}");
        return string.Join("\n", lines);
    }

    public static TheoryData<string> Looks => new() { "Slime", "Goblin", "GoblinKing", "SpiritWolf", "Dog", "Owl", "Knight", "Archer", "Mage" };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_parked_figure_comes_back_as_a_new_one_of_its_look_whatever_its_last_body_did(string look)
    {
        using var host = new TestHost();
        var fresh = Snapshot(new HeroFigure(new SceneObject("Fresh").Transform, look));
        var first = new SceneObject("First");
        var figure = new HeroFigure(first.Transform, look);
        // A life's worth: hit (a flash still showing), framed, walking left, a tool and a thing in the hand, hidden, dead on its side.
        figure.PlayLook(Red, priority: 2, duration: 5, now: 1);
        figure.SetOutline(true);
        figure.Tick(0.3f, -Vector2.UnitX, walking: true, worldY: 2f);
        figure.HoldTool(HeroFigure.AxeTool);
        figure.SetWeapon("greatsword");
        figure.SetHandSprite(new Sprite(host.Host.Recorder.CreateTexture(8, 8, new byte[8 * 8 * 4]), pixelsPerUnit: 100f));
        figure.ShowTools(false);
        figure.HideBody();
        figure.SetLying(true);
        var pool = new FigurePool();
        var shelf = new SceneObject("Monsters");
        Assert.True(pool.Park(figure, shelf.Transform));
        Assert.False(figure.Root.SceneObject.ActiveInHierarchy);
        var next = new SceneObject("Next");
        var again = pool.Take(next.Transform, look);
        Assert.Same(figure, again);
        Assert.Same(next.Transform, again.Root.Parent);
        Assert.True(again.Root.SceneObject.ActiveInHierarchy);
        // A thing once held leaves its (empty, hidden) hand object; all else is as built.
        Assert.Equal(fresh, string.Join("\n", Snapshot(again).Split('\n').Where(l => !l.Contains("/HandThing", StringComparison.Ordinal))));
        Assert.Null(again.HandThing);
        // A new look needs no old flash to end first.
        Assert.True(again.PlayLook(Red, priority: 1, duration: 0.1, now: 2));
    }

    [Fact]
    public void The_pool_hands_out_only_its_look_keeps_a_bounded_number_and_forgets_figures_gone_with_their_map()
    {
        using var host = new TestHost();
        var pool = new FigurePool();
        var shelf = new SceneObject("Monsters");
        var slime = new HeroFigure(new SceneObject("A").Transform, "Slime");
        pool.Park(slime, shelf.Transform);
        Assert.NotSame(slime, pool.Take(new SceneObject("B").Transform, "Goblin"));
        var kept = 0;
        for (var i = 0; i < FigurePool.KeptPerLook + 5; i++)
            if (pool.Park(new HeroFigure(new SceneObject("G" + i).Transform, "Goblin"), shelf.Transform)) kept++;
        Assert.Equal(FigurePool.KeptPerLook, kept);
        Assert.Equal(FigurePool.KeptPerLook + 1, pool.ParkedCount);
        pool.Clear();
        host.Step();
        Assert.False(EngineObject.IsAlive(slime.Root.SceneObject));
        var made = pool.Take(new SceneObject("C").Transform, "Slime");
        Assert.NotSame(slime, made);
        Assert.True(EngineObject.IsAlive(made.Root.SceneObject));
    }

    [Fact]
    public void A_map_entered_again_and_readied_parks_its_first_figures_of_each_look_making_nothing()
    {
        using var host = new TestHost();
        var pool = new FigurePool();
        string[] looks = ["Slime", "Goblin"];
        // A first visit: a figure of each look parked and taken again (what a figure's recycling first does), then left.
        var root = new SceneObject("Monsters");
        pool.MakeReady(root.Transform, looks);
        foreach (var look in looks)
        {
            pool.Park(new HeroFigure(new SceneObject(look).Transform, look), root.Transform);
            pool.Park(pool.Take(new SceneObject("Again").Transform, look), root.Transform);
        }
        pool.Clear();
        SceneObject.Destroy(root);
        host.Step();

        // Entered again: the monsters' bodies stand; as the map readies, the pool learns its looks and makes its shelf.
        root = new SceneObject("Monsters");
        var bodies = new List<HeroFigure>();
        foreach (var look in looks)
            for (var i = 0; i < 3; i++) bodies.Add(new HeroFigure(new SceneObject(look + i).Transform, look));
        pool.MakeReady(root.Transform, looks);
        var bytes = ThreadBytes.Of(() =>
        {
            foreach (var figure in bodies) Assert.True(pool.Park(figure, root.Transform));
        });
        Assert.Equal(0, bytes);
        Assert.Equal(bodies.Count, pool.ParkedCount);
    }
}
