/*
 * Queues messages on a BroadcastManager and watches the ticker of the top bar scroll them frame by
 * frame. Open has to come first in each test: it opens the bar, finds the ticker in it and gives
 * it a fresh source, so only the test's own messages are in the queue. Passes then steps the clock
 * and turns the frames of a run into a list of scrolls, which the tests compare with the order and
 * number of repeats they expect.
 */
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Widgets;

/// <summary>The broadcast ticker of the top bar, from its template, on a stepped 60 Hz clock.</summary>
public sealed class UIBrocastTests : IDisposable
{
    /// <summary>
    /// Ids of the texts to broadcast; Text looks up the string the ticker should show for each.
    /// </summary>
    private const int A = 1301;
    private const int B = 1302;
    private const int C = 9553;
    private ContentForms _c = new();
    private UIBrocast _marquee = null!;
    private BroadcastManager _source = null!;

    public void Dispose() => _c.Dispose();

    private void Open(int width = 720)
    {
        // The fixture already has the default width. Another width needs a new one, and the old
        // one is disposed first because Dispose only reaches the current _c.
        if (width != 720)
        {
            _c.Dispose();
            _c = new ContentForms(width, 1280);
        }
        var bar = _c.UI.OpenFormOfType<FormTopBar>()!;
        _marquee = bar.SceneObject.GetComponentInChildren<UIBrocast>()!;
        _source = new BroadcastManager(new EventManager());
        _source.StartBroadcast();
        _marquee.Source = _source;
    }

    private static string Text(int id) => UIExtension.GetString(id);

    /// <summary>Steps until the run ends, noting each scroll as the text shown and how often it has been shown.</summary>
    private List<(string Text, int Shown)> Passes(int maxFrames, Action<(string Text, int Shown)>? onPass = null)
    {
        var passes = new List<(string, int)>();
        for (var i = 0; i < maxFrames; i++)
        {
            _c.Step();
            // Frames before the first scroll are skipped, as the ticker waits for its next check
            // of the queue; once a scroll was seen, a stop ends the run.
            if (!_marquee.Running) { if (passes.Count > 0) break; continue; }
            // The count tells repeats of one text apart: a message shown twice gives (text, 1) and
            // (text, 2).
            var pass = (_marquee.CurrentText, _marquee.ShownCount);
            if (passes.Count == 0 || passes[^1] != pass)
            {
                passes.Add(pass);
                // The callback runs in the frame in which the scroll is first seen, so a test can
                // queue a message in the middle of a run.
                onPass?.Invoke(pass);
            }
        }
        return passes;
    }

    [Fact]
    public void Two_queued_messages_each_scroll_twice_in_order_and_the_strip_hides_after_the_last()
    {
        Open();
        var strip = _marquee.parent!.SceneObject;
        Assert.False(strip.ActiveSelf);
        _source.EnqueueBroadcast((0, A));
        _source.EnqueueBroadcast((0, B));

        // 1800 frames are 30 s, an upper limit only; Passes returns as soon as the run ends.
        var passes = Passes(60 * 30);

        Assert.Equal(new[] { Text(A), Text(A), Text(B), Text(B) }, passes.Select(p => p.Text));
        Assert.False(_marquee.Running);
        Assert.False(strip.ActiveSelf);
        Assert.Equal("", _marquee.marqueeText!.Text);
        Assert.Equal(0, _marquee.ShownCount);
    }

    [Fact]
    public void A_message_queued_during_the_last_repeat_is_shown_twice_after_it_in_the_same_run()
    {
        Open();
        _source.EnqueueBroadcast((0, A));
        _source.EnqueueBroadcast((0, B));
        // Passes stops at the end of the first run, so C must come in the run that showed A and B.
        var passes = Passes(60 * 40, pass =>
        {
            // The second showing of B is the last scroll queued so far, the latest point at which
            // the run can still be extended.
            if (pass == (Text(B), 2)) _source.EnqueueBroadcast((0, C));
        });

        Assert.Equal(new[] { Text(A), Text(A), Text(B), Text(B), Text(C), Text(C) }, passes.Select(p => p.Text));
        Assert.False(_marquee.parent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_an_empty_queue_at_a_check_nothing_starts_until_the_check_ten_seconds_later()
    {
        Open();
        _c.Step();
        // Read after a step, so it is the time of the coming check, and the message queued next
        // has to wait for it.
        var firstCheck = _marquee.NextCheckTime;
        _source.EnqueueBroadcast((0, A));
        _c.Host.StepUntil(() => Engine.Timing.Time.TimeSinceStart >= firstCheck - 0.05f);
        Assert.False(_marquee.Running);
        Assert.False(_marquee.parent!.SceneObject.ActiveSelf);
        // Six frames are 0.1 s, which carries the clock from about 0.05 s before the check to just
        // past it.
        _c.Step(6);
        Assert.True(_marquee.Running);
        Assert.True(_marquee.parent.SceneObject.ActiveSelf);
        Assert.Equal(firstCheck + UIBrocast.CheckInterval, _marquee.NextCheckTime, 1);
    }

    [Fact]
    public void On_a_1624_pixel_wide_screen_a_line_scrolls_its_width_plus_the_strip_in_four_seconds_per_812()
    {
        Open(1624);
        Assert.Equal(4f, _marquee.moveTime, 3);
        // The line has to cross the strip, 812 wide here, and its own width: 1112 pixels at 812
        // per 4 s take about 5.48 s.
        Assert.Equal((300f + 812f) * 4f / 812f, _marquee.ScrollSeconds(300f), 3);

        _source.EnqueueBroadcast((0, A));
        // The returned list is not needed; the call only steps three frames.
        Passes(3);
        _c.Host.StepUntil(() => _marquee.LastDuration > 0f);
        var text = _marquee.marqueeText!.RectTransform!;
        var width = text.Width;
        Assert.True(width > 0f);
        Assert.Equal(_marquee.ScrollSeconds(width), _marquee.LastDuration, 3);
        // The width cancels out, so every line moves left at 812 / 4 = 203 pixels a second.
        Assert.Equal(-(width + 812f) / _marquee.LastDuration, _marquee.Speed, 3);
        var x0 = text.AnchoredPosition.X;
        _c.Step(60);
        // Sixty frames make one second, so the line has moved by one times the speed.
        Assert.Equal(x0 + _marquee.Speed * 1f, text.AnchoredPosition.X, 0);
    }

    [Fact]
    public void With_a_repeat_count_of_one_each_message_scrolls_once_and_the_queue_still_empties()
    {
        Open();
        // The count belongs to the source, which Open replaces, so it is set after Open.
        _source.RepeatCount = 1;
        _source.EnqueueBroadcast((0, A));
        _source.EnqueueBroadcast((0, B));

        var passes = Passes(60 * 30);

        Assert.Equal(new[] { Text(A), Text(B) }, passes.Select(p => p.Text));
        Assert.False(_marquee.Running);
        Assert.False(_source.HasBroadcast);
    }

    [Fact]
    public void A_message_whose_icon_has_no_row_keeps_the_announcer_icon_and_logs_nothing()
    {
        // The capture starts before Open so that errors logged while the bar opens count as well.
        using var log = new Game.Tests.Support.LogCapture();
        Open();
        var icon = _marquee.broadcastManIcon!;
        var standard = icon.ActiveSprite;
        _source.EnqueueBroadcast((424242, A));

        var passes = Passes(60 * 30);

        // The message still gets both of its scrolls; only the icon change is left out.
        Assert.Equal(2, passes.Count);
        Assert.Same(standard, icon.ActiveSprite);
        Assert.Empty(log.Errors);
    }
}
