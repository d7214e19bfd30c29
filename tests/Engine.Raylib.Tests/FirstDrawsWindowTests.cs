using System.Numerics;
using Engine.Rendering;
using Game.Tests.Support;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib.Tests;

/// <summary>
/// Draws a player first meets in play (an outline, a pie, a clip in a clip, a word at a new size): the window made
/// what they need with itself, so their first frame makes nothing.
/// </summary>
[Collection(WindowCollection.Name)]
public class FirstDrawsWindowTests(WindowFixture window)
{
    private static readonly Color Black = new(0, 0, 0);
    private static readonly Color White = new(255, 255, 255);

    // Calls the device never makes (nothing earlier in the run made them): each is bound, as every other is, with the
    // window, not at its first call.
    public static TheoryData<string> UnusedCalls => new(s_unused.Keys);

    private static readonly Dictionary<string, Action> s_unused = new()
    {
        ["a polygon"] = () => RL.DrawPoly(new Vector2(-50, -50), 3, 1, 0, RlColor.Red),
        ["a triangle's lines"] = () => RL.DrawTriangleLines(new Vector2(-50, -50), new Vector2(-51, -50), new Vector2(-50, -51), RlColor.Red),
        ["an ellipse"] = () => RL.DrawEllipse(-50, -50, 1, 1, RlColor.Red),
        ["a ring"] = () => RL.DrawRing(new Vector2(-50, -50), 1, 2, 0, 90, 4, RlColor.Red),
    };

    [SkippableTheory]
    [MemberData(nameof(UnusedCalls))]
    public void A_raylib_call_first_made_in_play_makes_nothing(string call)
    {
        window.SkipWithoutDisplay();
        Assert.Equal(0, ThreadBytes.Of(s_unused[call]));
    }

    // What the device keeps for a kind of draw is made with it: the first of the kind finds it.
    [SkippableFact]
    public void A_frame_of_draws_first_met_in_play_makes_nothing()
    {
        window.SkipWithoutDisplay();
        var d = window.Device;
        var frame = new List<RenderCommand>();
        // Clips twelve deep: a scroll view in a window in a panel, and more.
        for (var i = 0; i < 12; i++) frame.Add(new RenderCommand { Kind = RenderCommandKind.ScissorBegin, Dest = new RectF(i, i, 300, 300) });
        frame.Add(new RenderCommand
        {
            Kind = RenderCommandKind.TextureRadial, Dest = new RectF(50, 50, 100, 100), Thickness = 0.6f, Point2 = new Vector2(30, 1), Color = White,
        });
        frame.Add(new RenderCommand { Kind = RenderCommandKind.RectangleLines, Dest = new RectF(10, 10, 80, 40), Thickness = 3, Color = White });
        frame.Add(new RenderCommand { Kind = RenderCommandKind.Line, Dest = new RectF(10, 200, 0, 0), Point2 = new Vector2(200, 210), Thickness = 2, Color = White });
        // Words at a size no other check draws, of letters of two scripts.
        frame.Add(new RenderCommand { Kind = RenderCommandKind.Text, Text = "Quest 7/9 WAVE", FontSize = 37, Dest = new RectF(10, 300, 0, 0), Color = White });
        frame.Add(new RenderCommand { Kind = RenderCommandKind.Text, Text = "Gold +250 ฿", FontSize = 41, Dest = new RectF(10, 360, 0, 0), Color = White });
        for (var i = 0; i < 12; i++) frame.Add(new RenderCommand { Kind = RenderCommandKind.ScissorEnd });
        var commands = frame.ToArray();
        // A glyph page is made with the first glyphs a run draws, not with these: one word first.
        d.Render(Black, [new RenderCommand { Kind = RenderCommandKind.Text, Text = "a", FontSize = 12, Dest = new RectF(0, 0, 0, 0), Color = White }]);

        Assert.Equal(0, ThreadBytes.Of(() => d.Render(Black, commands)));
        var drawn = window.Draw(Black, commands);
        Assert.NotNull(drawn.InkBounds(Black));
    }
}
