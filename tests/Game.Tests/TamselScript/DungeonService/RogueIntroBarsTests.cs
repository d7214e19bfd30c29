using System.Globalization;
using Engine.Input;
using Engine.Rendering;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Role;
using TamselScript.UI;

namespace Game.Tests.TamselScript.DungeonService;

/// <summary>
/// The roguelike run's intro story in a wide window: its letterbox bars span the window, they and the hidden top bar
/// last only while the story plays, and the room's banner comes after the story's lines and the move hint, not under them.
/// </summary>
public sealed class RogueIntroBarsTests
{
    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    private static bool BarsShown() => FormDialogFullScreen.Current is { Black1.IsActiveAndEnabled: true } story && story.IsActive();

    private static bool TopBarShown() => GameEntry.UI?.GetForm<UIBase>(UIExtension.TopBarFormName)?.FormCanvas is { Enabled: true };

    [Fact]
    public async Task The_intro_bars_span_a_wide_window_and_go_with_the_story_before_the_room_banner()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        host.Host.Recorder.Width = 1280;
        host.Host.Recorder.Height = 720;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true }, 3000), "the team standing on the hub");
        Assert.True(GameEntry.Dungeon!.EnterRoguelikeRun(), "the roguelike run entered");

        var roomText = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(3989), 1, 3);
        var bannerDuringStory = false;
        var frame = 0;
        var firstBanner = -1;
        var firstStory = -1;
        bool BannerShown() => host.Host.Recorder.LastFrame.Any(c => c.Kind == RenderCommandKind.Text && c.Color.A > 0 && c.Text == roomText);
        bool Watch()
        {
            frame++;
            var banner = BannerShown();
            if (banner && firstBanner < 0) firstBanner = frame;
            if (CommonFactory.PlayingMovieId > 0 && firstStory < 0) firstStory = frame;
            if (CommonFactory.PlayingMovieId > 0 && banner) bannerDuringStory = true;
            return BarsShown();
        }
        Assert.True(host.StepUntil(Watch, 4000), "the intro story's bars shown");

        host.Step(2);
        var black = new Color(0, 0, 0, 255);
        // The bars lie along the window's top and bottom edges (a guide's spotlight mask is black too, but reaches past them).
        var bands = host.Host.Recorder.LastFrame.Where(c => c.Kind == RenderCommandKind.Rectangle && c.Color == black && c.Dest.Height > 20f
            && c.Dest.Y >= -0.5f && c.Dest.YMax <= 720.5f && (c.Dest.Y <= 0.5f || c.Dest.YMax >= 719.5f)).ToList();
        Assert.True(bands.Count >= 2, $"the intro's two bars drawn: {bands.Count} black bands");
        foreach (var band in bands)
        {
            float left = band.Dest.X - band.Origin.X, right = left + band.Dest.Width;
            Assert.True(left <= 0.5f && right >= 1279.5f, $"a bar at y {band.Dest.Y - band.Origin.Y} spans x {left}..{right} of a 1280 window; bands: {string.Join("; ", bands.Select(b => $"{b.Dest} o{b.Origin} r{b.Rotation}"))}");
        }

        bool StoryOver()
        {
            Watch();
            return CommonFactory.PlayingMovieId <= 0;
        }
        Assert.True(host.StepUntil(StoryOver, 4000), $"the intro story ended (playing {CommonFactory.PlayingMovieId})");
        Assert.False(bannerDuringStory, $"the room's banner \"{roomText}\" was shown while the story's lines played (first drawn at frame {firstBanner}, the story from frame {firstStory})");
        Assert.True(host.StepUntil(() => !BarsShown() && TopBarShown(), 60), $"after the story: bars shown {BarsShown()}, top bar shown {TopBarShown()}");

        // The move hint follows in the same place: the banner waits for it too, and comes as the team sets off.
        FormGuideInput? Hint() => GameEntry.UI?.GetForm<FormGuideInput>(nameof(FormGuideInput)) is { } f && f.IsActive() ? f : null;
        var bannerOverHint = false;
        Assert.True(host.StepUntil(() =>
        {
            if (BannerShown()) bannerOverHint = true;
            return Hint() is { Armed: true, guideMove.Alpha: > 0f };
        }, 1200), "the move hint armed and shown after the story");
        Assert.False(bannerOverHint, $"the room's banner \"{roomText}\" was drawn with the move hint");
        host.Host.SimulatedInput.Press(Key.D);
        try
        {
            Assert.True(host.StepUntil(BannerShown, 600), $"the room's banner \"{roomText}\" shown once the team set off (hint {(Hint() is { } h ? $"open, closing {h.Closing}" : "gone")})");
        }
        finally
        {
            host.Host.SimulatedInput.Release(Key.D);
        }
    }
}
