/*
 * Exercises the full-screen dialogue form: how a line is typed out frame by frame, what starting a
 * line allocates, and which timeline events it raises. Story opens the form with a private event
 * bus and records the raised keys in order in Raised, so a test compares whole event sequences.
 * Typing advances with stepped frames, and TypeFrames collects the text seen after each. The form
 * keeps static state, which Story resets at both ends.
 */
using System.Numerics;
using Game.Tests.Support;
using Main;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

public class FormDialogFullScreenTests
{
    private sealed class Story : IDisposable
    {
        public readonly ContentForms C = new();
        public readonly CommonEvent Bus = new();
        public readonly List<string> Raised = new();
        public readonly FormDialogFullScreen Form;

        public Story()
        {
            // The current form and the bus are static, so both are set before the form opens; a
            // leftover from an earlier test would otherwise receive or swallow events.
            FormDialogFullScreen.ResetCurrent();
            FormDialogFullScreen.EventBus = Bus;
            // A bool payload is recorded with its key, as in "key:False"; any other payload leaves
            // the bare key.
            foreach (var key in new[] { CommonEventDefine.TimelinePauseEvent, CommonEventDefine.TimelineResumeEvent, CommonEventDefine.TimelineSpeedUp, CommonEventDefine.HideOnBlack })
                Bus.AddListener(key, d => Raised.Add(d is bool b ? key + ":" + b : key));
            Form = C.UI.OpenFormOfType<FormDialogFullScreen>()!;
            C.Step(2);
        }

        /// <summary>Frames until the line's text stops changing, with the text after each frame.</summary>
        public List<string> TypeFrames(Func<string> text, int max = 200)
        {
            var seen = new List<string> { text() };
            // Entry 0 is the text before any step, so entry i is the text after i frames. Reaching
            // max ends the loop with typing unfinished, and the caller's check of the last text
            // then fails.
            for (var i = 0; i < max && !Form.TypingFinished; i++)
            {
                C.Step();
                seen.Add(text());
            }
            return seen;
        }

        public void Dispose()
        {
            FormDialogFullScreen.EventBus = null;
            FormDialogFullScreen.ResetCurrent();
            C.Dispose();
        }
    }

    [Fact]
    public void A_colour_span_appears_whole_in_one_frame_and_plain_characters_type_one_per_frame()
    {
        using var s = new Story();
        s.Form.SetTypeSpeed(1);
        s.Form.ShowDialogue("9111", "", "", "", "");
        var frames = s.TypeFrames(() => s.Form.txt_Content1!.Text);
        var full = UIExtension.GetString(9111);
        Assert.Equal(full, frames[^1]);
        // the span shows from its opening tag to its closing tag at once, never half typed
        Assert.DoesNotContain(frames, f => f.Contains("<c", StringComparison.Ordinal) && !f.Contains("</color>", StringComparison.Ordinal));
        // Looks at three frames in a row: the one before the span ends at "the ", the next holds
        // the entire span, and the one after adds just the space. A span typed in pieces, or
        // together with the character after it, breaks one of the three.
        var i = frames.FindIndex(f => f.Contains("</color>", StringComparison.Ordinal));
        Assert.EndsWith("the <color=#f2b134>storm</color>", frames[i]);
        Assert.EndsWith("the ", frames[i - 1]);
        Assert.EndsWith("</color> ", frames[i + 1]);
        // The arrow at full scale marks a line that has finished typing.
        Assert.Equal(Vector3.One, s.Form.imgArrow1!.Transform.LocalScale);
    }

    // Asking for the speaker's head with each line holds nothing of the line.
    [Fact]
    public void A_line_with_a_speakers_head_costs_no_more_to_start_than_one_without()
    {
        using var s = new Story();
        s.Form.SetTypeSpeed(1);
        // The middle of many starts, each after a frame: one start's own bytes, not what piles up between them.
        long Start(string head)
        {
            // An odd count, so after sorting each[15] is the true median and a few costly starts
            // cannot move it.
            var each = new long[31];
            ThreadBytes.Held(() =>
            {
                for (var i = 0; i < each.Length; i++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    s.Form.ShowDialogue("9111", "", head, "", "");
                    // Read before the step, so bytes allocated by the frame itself are not charged
                    // to the start.
                    each[i] = GC.GetAllocatedBytesForCurrentThread() - before;
                    s.C.Step();
                }
            });
            Array.Sort(each);
            return each[each.Length / 2];
        }
        // These two results are thrown away: the first starts with and without a head pay for
        // one-time setup, which would upset the comparison below.
        Start("");
        Start("head_knight");
        Assert.Equal(Start(""), Start("head_knight"));
    }

    // A cut scene starts line after line: typing each new one takes the same state and routine as the last.
    [Theory]
    [InlineData("9111", "", "", 0)]                      // one line, started again while still typing
    [InlineData("9111", "9112", "head_knight", 0)]       // two lines with a head, started again mid-line
    [InlineData("9111", "9112", "", 400)]                // two lines, each started after the last was typed whole
    public void Starting_new_lines_after_the_first_makes_nothing_and_types_each_whole(string one, string two, string head, int framesBetween)
    {
        using var s = new Story();
        s.Form.SetTypeSpeed(3);
        var each = new long[20];
        ThreadBytes.Held(() =>
        {
            // Rounds -2 and -1 are a warm-up and are not recorded; from round 0 on, a start must
            // allocate zero bytes.
            for (var i = -2; i < each.Length; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                s.Form.ShowDialogue(one, two, head, head, "");
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (i >= 0) each[i] = bytes;
                // Even rounds run 3 frames, which interrupts a line early; odd rounds run
                // framesBetween + 1, so 1 frame in the first two cases and 401 in the third.
                s.C.Step(i % 2 == 0 ? 3 : framesBetween + 1);
            }
        });
        Assert.All(each, b => Assert.Equal(0, b));
        // The last start still types its lines to the end (the longer second line after the first).
        s.C.Step(200);
        Assert.True(s.Form.TypingFinished);
        Assert.Equal(UIExtension.GetString(int.Parse(one, System.Globalization.CultureInfo.InvariantCulture)), s.Form.txt_Content1!.Text);
        if (two.Length > 0) Assert.Equal(UIExtension.GetString(int.Parse(two, System.Globalization.CultureInfo.InvariantCulture)), s.Form.txt_Content2!.Text);
        Assert.Equal(Vector3.One, s.Form.imgArrow1!.Transform.LocalScale);
    }

    [Fact]
    public void Any_other_tag_is_shown_whole_and_the_characters_after_it_type_normally()
    {
        using var s = new Story();
        s.Form.SetTypeSpeed(60);
        s.Form.ShowDialogue("9112", "", "", "", "");
        // Repeated texts are dropped, so the entry after i is the next typed state and not the
        // same text seen again.
        var frames = s.TypeFrames(() => s.Form.txt_Content1!.Text).Distinct().ToList();
        Assert.DoesNotContain(frames, f => f.EndsWith("<", StringComparison.Ordinal) || f.EndsWith("<b", StringComparison.Ordinal));
        var i = frames.FindIndex(f => f.EndsWith("<b>b", StringComparison.Ordinal));
        // FindIndex gives -1 when nothing matches, so this also proves that the tag was reached by
        // typing.
        Assert.True(i > 0);
        Assert.EndsWith("<b>bo", frames[i + 1]);
    }

    [Fact]
    public void The_frame_budget_types_part_of_a_line_one_by_one_and_the_rest_at_once()
    {
        using var s = new Story();
        s.Form.SetTypeSpeed(60);
        s.Form.ShowDialogue("9102", "", "", "", "");     // 36 characters: a budget of 18
        // Half of 36 is 18. The first character is typed within ShowDialogue itself, so Budget1
        // already stands at 17 here.
        Assert.Equal(18, s.Form.Budget1 + 1);              // one character already typed when the routine started
        var frames = s.TypeFrames(() => s.Form.txt_Content1!.Text).Distinct().ToList();
        Assert.Equal(UIExtension.GetString(9102), frames[^1]);
        // For a full length of 36 this requires 18 characters in the state before last, so the
        // final step adds the other 18 at once.
        Assert.Equal(frames[^2].Length + 1 + (36 - 19), frames[^1].Length);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(2.5, 2.5)]
    public void A_duration_not_above_zero_is_taken_as_one_second(double given, double stored)
    {
        using var s = new Story();
        s.Form.SetTypeSpeed(given);
        Assert.Equal(stored, s.Form.Duration);
    }

    [Fact]
    public void A_line_id_that_is_not_a_number_shows_neither_line()
    {
        using var s = new Story();
        s.Form.SetClickable(true);
        // The second line's id is valid, yet one bad id blanks both lines and the speaker's name.
        s.Form.ShowDialogue("oops", "9102", "", "", "9113");
        s.C.Step(30);
        Assert.Equal("", s.Form.txt_Content1!.Text);
        Assert.Equal("", s.Form.txt_Content2!.Text);
        Assert.Equal("", s.Form.txt_RoleName!.Text);
    }

    [Fact]
    public void Without_clicks_the_timeline_pauses_at_the_end_of_the_line_and_resumes_by_itself()
    {
        using var s = new Story();
        s.Form.SetTypeSpeed(1);
        s.Form.SetClickable(true);
        // The first line is empty, so only the second is typed; the last argument is the string id
        // of the speaker's name.
        s.Form.ShowDialogue("", "9113", "", "", "9114");
        Assert.Equal("Navigator", s.Form.txt_RoleName!.Text);
        // 50 frames cover the typing and the pause but not yet the resume, which comes within the
        // next 95 without a click.
        s.C.Step(50);
        Assert.Equal([CommonEventDefine.TimelinePauseEvent], s.Raised);
        s.C.Step(95);
        Assert.Equal([CommonEventDefine.TimelinePauseEvent, CommonEventDefine.TimelineResumeEvent], s.Raised);
        Assert.False(s.Form.clickable!.RaycastTarget);
    }

    [Fact]
    public void Two_clicks_during_a_line_ask_for_a_speed_up_and_resume_at_once()
    {
        using var s = new Story();
        s.Form.SetTypeSpeed(2);
        s.Form.SetClickable(true);
        s.Form.ShowDialogue("9101", "", "", "", "");
        s.Form.OnClicked();   // before the line is typed: only counted
        s.Form.OnClicked();
        Assert.Empty(s.Raised);
        s.C.Step(110);
        // The order matters: the speed-up is raised before the resume. The click count then
        // returns to 0, unlike after a single late click, which leaves it at 1.
        Assert.Equal([CommonEventDefine.TimelineSpeedUp, CommonEventDefine.TimelineResumeEvent], s.Raised);
        Assert.Equal(0, s.Form.ClickCount);
    }

    [Fact]
    public void A_click_on_the_screen_after_typing_resumes_the_timeline()
    {
        using var s = new Story();
        s.Form.SetTypeSpeed(10);
        s.Form.SetClickable(true);
        s.Form.ShowDialogue("9113", "", "", "", "");
        s.C.Step(20);
        Assert.True(s.Form.TypingFinished);
        // Clicks the scene object instead of calling OnClicked, so the wiring between the click
        // area and the form is tested as well.
        s.C.Click(ContentForms.Find(s.Form, "Click"));
        Assert.Equal([CommonEventDefine.TimelineResumeEvent], s.Raised);
        Assert.Equal(1, s.Form.ClickCount);
    }

    [Fact]
    public void Layouts_turn_the_slots_and_layout_four_leaves_them_as_they_were()
    {
        using var s = new Story();
        // Slots are hidden by turning them around the Y axis, not by deactivating them, so one
        // within a degree of zero counts as facing the player.
        bool Shown(Engine.Objects.Transform t) => t.LocalEulerAngles.Y < 1f;
        s.Form.SetContentLayout(3);
        Assert.True(Shown(s.Form.trans_Content1!) && Shown(s.Form.trans_Content2!) && !Shown(s.Form.trans_Content3!));
        s.Form.SetContentLayout(4);
        Assert.True(Shown(s.Form.trans_Content1!) && Shown(s.Form.trans_Content2!) && !Shown(s.Form.trans_Content3!));
        s.Form.SetContentLayout(5);
        Assert.True(!Shown(s.Form.trans_Content1!) && !Shown(s.Form.trans_Content2!) && Shown(s.Form.trans_Content3!));
        s.Form.SetClickable(true);
        s.Form.HideAllContents();
        Assert.False(Shown(s.Form.trans_Content3!));
        Assert.False(s.Form.clickable!.RaycastTarget);
    }

    [Fact]
    public void Showing_the_black_bars_twice_raises_the_event_once()
    {
        using var s = new Story();
        FormDialogFullScreen.ShowBlackBars(true);
        FormDialogFullScreen.ShowBlackBars(true);
        // The payload is the opposite of the argument: showing the bars sends False. The second
        // call changes nothing and stays silent.
        Assert.Equal([CommonEventDefine.HideOnBlack + ":False"], s.Raised);
        Assert.True(s.Form.Black1!.IsActiveAndEnabled && s.Form.Black2!.IsActiveAndEnabled);
        FormDialogFullScreen.ShowBlackBars(false);
        Assert.False(s.Form.Black1.IsActiveAndEnabled);
    }
}
