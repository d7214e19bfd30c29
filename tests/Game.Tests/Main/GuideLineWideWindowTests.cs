/*
 * Starts a guide on the running hub in a 1280 by 720 window, finds its backdrop among the last
 * frame's draw commands by colour, and measures how far it reaches from side to side.
 */
using Engine.Rendering;
using Game.Tests.Support;
using TamselFramework;

namespace Game.Tests.Main;

/// <summary>In a window wider than the UI's column a guide line's backdrop dims the world beside the column too, as a form's dim does.</summary>
public sealed class GuideLineWideWindowTests
{
    [Fact]
    public async Task A_guide_line_dims_the_whole_wide_window()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        host.Host.Recorder.Width = 1280;
        host.Host.Recorder.Height = 720;
        host.Step(10);
        Assert.True(GameEntry.Guide!.TryStartGuide(GuideId.FormDrawCard, null, false), "the recruit guide did not start");
        // The backdrop is known only by this exact colour, so a change of the guide line's tint
        // makes the wait below run out.
        var backdrop = new Color(0x0b, 0x12, 0x20, 0x66);
        Assert.True(host.StepUntil(() => host.Host.Recorder.LastFrame.Any(c => c.Kind == RenderCommandKind.Rectangle && c.Color == backdrop), 600, 60),
            "no guide line's backdrop drawn");
        var dims = host.Host.Recorder.LastFrame.Where(c => c.Kind == RenderCommandKind.Rectangle && c.Color == backdrop).ToList();
        // Dest.X is where the origin lands, so the left edge is Dest.X - Origin.X: 640 - 640 = 0,
        // and with a width of 1280 the right edge is 1280.
        float left = dims.Min(c => c.Dest.X - c.Origin.X), right = dims.Max(c => c.Dest.X - c.Origin.X + c.Dest.Width);
        Assert.True(left <= 0.5f && right >= 1279.5f, $"the guide line's backdrop spans x {left}..{right} of a 1280 window");
        GameEntry.Guide.StopGuide();
    }
}
