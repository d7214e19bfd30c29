/*
 * Covers what a HeroFigure shows in its hand and how a temporary colour look is played, refused,
 * ended and blended. The tests build real figures under a TestHost and read the colours back from
 * their ShapeRenderers. Time is passed in as plain numbers to PlayLook and UpdateLook, so expiry
 * is tested without stepping the host.
 */
using Engine.Effects;
using Engine.Objects;
using Engine.Rendering;
using Game.Tests.Support;
using TamselScript.Role;

namespace Game.Tests.TamselScript.Role;

public class HeroFigureLookTests
{
    private static readonly ColorLook Red = new(new Color(255, 64, 64), ColorTypes.Flash, 0f, 0.5f, 1f);
    private static readonly ColorLook Purple = new(new Color(185, 0, 255), ColorTypes.Flash, 0f, 0.5f, 1f);

    /// <summary>
    /// The shadow is left out because a look does not tint it. ToArray copies the colours at the
    /// moment of the call, so an earlier result can be compared with a later one.
    /// </summary>
    private static Color[] Colors(SceneObject o) => o.GetComponentsInChildren<ShapeRenderer>().Where(s => s.SceneObject.Name != "Shadow").Select(s => s.Color).ToArray();

    private static Color Shadow(SceneObject o) => o.GetComponentsInChildren<ShapeRenderer>().Single(s => s.SceneObject.Name == "Shadow").Color;

    [Fact]
    public void A_thing_in_the_hand_takes_the_tools_place_at_its_width_and_an_empty_hand_gives_the_tool_back()
    {
        using var host = new TestHost();
        var o = new SceneObject("Knight");
        var figure = new HeroFigure(o.Transform, "Knight");
        var icon = new Sprite(host.Host.Recorder.CreateTexture(64, 64, new byte[64 * 64 * 4]), pixelsPerUnit: 100f);
        figure.SetHandSprite(icon);
        Assert.False(figure.ToolsShown);
        var hand = Assert.IsType<SpriteRenderer>(figure.HandThing);
        Assert.Same(icon, hand.Sprite);
        // The 64-pixel icon at 100 pixels per unit is 0.64 units wide, so the scale has to make up
        // the difference to HandThingWidth.
        Assert.Equal(HeroFigure.HandThingWidth, hand.Transform.LocalScale.X * icon.WorldSize.X, 3);
        // The hand sorts above the body as the figure walks down the map.
        figure.Tick(0.1f, System.Numerics.Vector2.UnitX, true, -3f);
        Assert.True(hand.SortingOrder > o.GetComponentsInChildren<ShapeRenderer>().Max(s => s.SortingOrder));
        figure.SetHandSprite(null);
        Assert.Null(figure.HandThing);
        Assert.True(figure.ToolsShown);
        Assert.All(o.GetComponentsInChildren<ShapeRenderer>().Where(s => s.SceneObject.Name is "Sword" or "Hilt"), s => Assert.True(s.Enabled));
    }

    [Fact]
    public void A_lower_look_is_refused_while_a_higher_one_shows_and_the_body_gets_its_colours_back_at_the_end()
    {
        using var host = new TestHost();
        var o = new SceneObject("Goblin");
        var figure = new HeroFigure(o.Transform, "Goblin");
        var before = Colors(o);
        var shadow = Shadow(o);
        // Runs from 10 to 10.15: the red look at 10.05 falls inside it and has the lower priority,
        // so it is turned down.
        Assert.True(figure.PlayLook(Purple, priority: 2, duration: 0.15, now: 10));
        Assert.False(figure.PlayLook(Red, priority: 1, duration: 0.15, now: 10.05));
        Assert.Equal(Purple, figure.Look);
        var during = Colors(o);
        Assert.Equal(shadow, Shadow(o));
        // Pairs each shape's colour before and during the look; every body shape must have
        // changed, not just some.
        Assert.All(before.Zip(during), p => Assert.NotEqual(p.First, p.Second));
        // 10.1 is before the end at 10.15, so the look holds; 10.2 is past it, and the priority
        // drops to -1, meaning no look is showing.
        figure.UpdateLook(10.1);
        Assert.Equal(2, figure.LookPriority);
        figure.UpdateLook(10.2);
        Assert.Equal(-1, figure.LookPriority);
        Assert.Equal(before, Colors(o));
        // The same priority 1 that was refused earlier is accepted once nothing higher is showing.
        Assert.True(figure.PlayLook(Red, priority: 1, duration: 0.15, now: 11));
    }

    // A body's first hit flash in a fight builds nothing, whatever the look; a figure handed on before it ever flashed
    // keeps its own colours.
    [Theory]
    [InlineData("Knight")]
    [InlineData("Goblin")]
    [InlineData("SpiritWolf")]
    [InlineData("Slime")]
    [InlineData("Dog")]
    public void A_figures_first_look_makes_nothing_and_one_recycled_unflashed_keeps_its_colours(string look)
    {
        using var host = new TestHost();
        var o = new SceneObject(look);
        var figure = new HeroFigure(o.Transform, look);
        var before = Colors(o);
        // Recycled before any look has played, when no tint exists to undo; the colours must come
        // through unchanged.
        figure.Recycle();
        Assert.Equal(before, Colors(o));
        // This has to be the figure's first PlayLook, as a warm-up call would hide anything built
        // on first use.
        var bytes = ThreadBytes.Of(() => figure.PlayLook(Red, priority: 1, duration: 0.15, now: 10));
        Assert.Equal(0, bytes);
        Assert.NotEqual(before, Colors(o));
        figure.UpdateLook(10.2);
        Assert.Equal(before, Colors(o));
    }

    /// <summary>
    /// Worked from a grey of 100 and a look of 255, 64, 64. Add puts on half the look: 100 + 127.5
    /// is cut to 227, and 100 + 32 is 132. Multiply scales by the look over 255: red stays 100, and
    /// 100 * 64 / 255 gives 25. Flash moves each channel part of the way to the look, so red rises
    /// and the others fall. None changes nothing.
    /// </summary>
    [Theory]
    [InlineData(ColorTypes.Flash, 100, 100, 100, 200, 76, 76)]
    [InlineData(ColorTypes.Add, 100, 100, 100, 227, 132, 132)]
    [InlineData(ColorTypes.Multiply, 100, 100, 100, 100, 25, 25)]
    [InlineData(ColorTypes.None, 100, 100, 100, 100, 100, 100)]
    public void A_shape_colour_takes_the_look_by_its_colour_type(int type, byte r, byte g, byte b, byte er, byte eg, byte eb)
    {
        var look = new ColorLook(new Color(255, 64, 64), type, 1f, 0.5f, 0f);
        Assert.Equal(new Color(er, eg, eb), HeroFigure.Tinted(new Color(r, g, b), look));
    }
}
