/*
 * Checks the parts of the combat HUD without a running game: hit-point bars, the pool of rising
 * texts, and the wording and colours of numbers. Bars are driven by passing the time to Set,
 * SetElement and Tick, so timings are exact and need no waiting. Pools go through Take, Show and
 * Tick, where a text is freed once its life has run out. Several tests also measure allocated
 * bytes, so the order of their statements matters.
 */
using Engine.Objects;
using Game.Tests.Support;
using TamselScript.WorldModule.CombatHud;
using Xunit;

namespace Game.Tests.TamselScript.WorldModule.CombatHud;

public class CombatHudTests
{
    /// <summary>
    /// Points above the maximum are held at 1 (150 of 100), and a maximum of zero or less gives 0
    /// instead of a division.
    /// </summary>
    [Theory]
    [InlineData(50, 100, 0.5f)]
    [InlineData(100, 100, 1f)]
    [InlineData(0, 100, 0f)]
    [InlineData(150, 100, 1f)]
    [InlineData(10, 0, 0f)]
    [InlineData(10, -5, 0f)]
    public void The_fill_is_hit_points_over_the_maximum_and_empty_without_a_maximum(int current, int max, float fill) =>
        Assert.Equal(fill, HpBar.Fill(current, max));

    /// <summary>
    /// For monsters and summons, quality 0 means no bar at all. Quality 3 and 4 pick the elite and
    /// boss styles, and the unlisted 7 falls back to the plain monster style. For the team the
    /// quality plays no part: the leader flag alone decides, so a leader of quality 0 still has a
    /// bar.
    /// </summary>
    [Theory]
    [InlineData(global::TamselScript.Battle.CreateType.Monster, false, 0, null)]
    [InlineData(global::TamselScript.Battle.CreateType.Monster, false, 1, HpBarKind.Monster)]
    [InlineData(global::TamselScript.Battle.CreateType.Monster, false, 2, HpBarKind.Monster)]
    [InlineData(global::TamselScript.Battle.CreateType.Monster, false, 3, HpBarKind.Elite)]
    [InlineData(global::TamselScript.Battle.CreateType.Monster, false, 4, HpBarKind.Boss)]
    [InlineData(global::TamselScript.Battle.CreateType.Monster, false, 7, HpBarKind.Monster)]
    [InlineData(global::TamselScript.Battle.CreateType.Team, true, 0, HpBarKind.Leader)]
    [InlineData(global::TamselScript.Battle.CreateType.Team, false, 2, HpBarKind.Team)]
    [InlineData(global::TamselScript.Battle.CreateType.Summon, false, 0, null)]
    [InlineData(global::TamselScript.Battle.CreateType.Summon, false, 1, HpBarKind.Monster)]
    public void The_bar_style_follows_the_kind_the_leader_and_the_quality(global::TamselScript.Battle.CreateType side, bool leader, int quality, HpBarKind? style) =>
        Assert.Equal(style, global::TamselScript.WorldModule.CombatHud.CombatHud.StyleOf(side, leader, quality));

    [Fact]
    public void A_bar_shows_on_a_change_and_hides_five_seconds_after_the_last_or_at_death()
    {
        using var host = new TestHost();
        var bar = new HpBar(new SceneObject("Head").Transform, HpBarKind.Boss, 1f);
        Assert.False(bar.Visible);
        bar.Set(80, 100, now: 10);
        Assert.True(bar.Visible);
        bar.Set(60, 100, now: 13);
        // The second change at 13 restarts the five seconds: at 17.9 only 4.9 have passed, and at
        // 18 exactly five, which already hides the bar.
        bar.Tick(17.9, alive: true);
        Assert.True(bar.Visible);
        bar.Tick(18, alive: true);
        Assert.False(bar.Visible);
        bar.Set(30, 100, now: 20);
        // Death hides the bar at once, 0.1 s after a change, yet the last ratio of 30 to 100 is
        // kept.
        bar.Tick(20.1, alive: false);
        Assert.False(bar.Visible);
        Assert.Equal(0.3f, bar.Ratio);
    }

    [Theory]
    [InlineData(128, true, "Exp+12")]
    [InlineData(129, true, "")]
    [InlineData(1, true, "")]
    [InlineData(128, false, "")]
    public void Only_a_landed_experience_drop_rises_as_exp_and_only_with_the_number_switch_on(int kind, bool numbers, string shown)
    {
        using var host = new TestHost();
        var hud = new global::TamselScript.WorldModule.CombatHud.CombatHud { ShowNumbers = () => numbers };
        hud.ShowExp(new global::TamselScript.ItemModule.DropChangeData(new System.Numerics.Vector2(1, 2), kind, 12, 0));
        // Joins the texts in use, so a second, unwanted number would show up in the string. A HUD
        // that has not made its pool counts as showing nothing.
        Assert.Equal(shown, string.Join(",", hud.Texts?.Texts.Where(t => t.InUse).Select(t => t.Text) ?? []));
    }

    [Theory]
    [InlineData(255, 255, 255)]
    [InlineData(96, 168, 72)]
    [InlineData(230, 210, 150)]
    [InlineData(0, 0, 0)]
    public void Every_rising_text_stands_at_least_three_to_one_against_its_ring_on_any_ground(int r, int g, int b)
    {
        using var host = new TestHost();
        var hud = new global::TamselScript.WorldModule.CombatHud.CombatHud { ShowNumbers = () => true };
        hud.ShowExp(new global::TamselScript.ItemModule.DropChangeData(new System.Numerics.Vector2(1, 2), 128, 5, 0));
        // The experience colour is read from a text that was really shown; the other four are
        // taken from the HUD's static members.
        var exp = Assert.Single(hud.Texts!.Texts, t => t.InUse).Color;
        var ground = new System.Numerics.Vector4(r / 255f, g / 255f, b / 255f, 1f);
        // Ring and text are both blended over the same ground before comparing, since a
        // see-through colour has no contrast of its own. The grounds run from white to black, so
        // neither a light nor a dark map can hide a weak pair.
        var ring = Over(FlyText.Outline, ground);
        Engine.Rendering.Color[] colours =
        [
            exp, global::TamselScript.WorldModule.CombatHud.CombatHud.HitColor, global::TamselScript.WorldModule.CombatHud.CombatHud.TeamHitColor,
            global::TamselScript.WorldModule.CombatHud.CombatHud.CritColor, global::TamselScript.WorldModule.CombatHud.CombatHud.HealColor,
        ];
        foreach (var c in colours)
        {
            var ratio = global::ContentBuilder.ContrastCheck.Ratio(Over(c, ground), ring);
            Assert.True(ratio >= 3.0, $"{c} has {ratio:F2}:1 against its ring on ({r},{g},{b})");
        }
    }

    /// <summary>
    /// Ordinary alpha blending on channels from 0 to 1. A white text of alpha 51 has a = 0.2, so
    /// over a ground channel of 0.5 it gives 0.2 + 0.5 * 0.8 = 0.6. The result is made opaque,
    /// because the ground is.
    /// </summary>
    private static System.Numerics.Vector4 Over(Engine.Rendering.Color top, System.Numerics.Vector4 under)
    {
        var a = top.A / 255f;
        var t = new System.Numerics.Vector4(top.R / 255f, top.G / 255f, top.B / 255f, 1f);
        return (t * a + under * (1 - a)) with { W = 1f };
    }

    [Fact]
    public void A_filled_pool_hands_its_texts_out_in_the_order_a_growing_one_makes_them_and_makes_none()
    {
        using var host = new TestHost();
        var growing = new FlyTextPool(new SceneObject("Hud").Transform, capacity: 5);
        var filled = new FlyTextPool(new SceneObject("Hud").Transform, capacity: 5);
        filled.Fill();
        Assert.Equal(5, filled.Created);
        Assert.All(filled.Texts, t => Assert.False(t.InUse || t.Drawn, "a text made ahead is hidden and free"));
        // Bursts of numbers, some ending between them, past the capacity.
        ThreadBytes.Held(() =>
        {
            for (var step = 0; step < 12; step++)
            {
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var a = filled.Take();
                // Only the filled pool's Take lies between the two byte readings. The growing pool
                // may create a text in its own Take, so it runs after the check.
                Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
                var b = growing.Take();
                // The pools hold different objects, so they are compared by position in their
                // lists, with -1 for a refused request.
                Assert.Equal(b is null ? -1 : growing.Texts.ToList().IndexOf(b), a is null ? -1 : filled.Texts.ToList().IndexOf(a));
                a?.Show("7", Engine.Rendering.Color.White, default, 0.3f);
                b?.Show("7", Engine.Rendering.Color.White, default, 0.3f);
                // Steps 2, 5, 8 and 11 pass a whole lifetime and end the numbers still rising; the
                // other steps pass only 0.1 s. The takes that follow thus meet both busy and freed
                // texts.
                var dt = step % 3 == 2 ? FlyText.LifeSeconds : 0.1f;
                filled.Tick(dt);
                growing.Tick(dt);
                // The filled pool lists all five texts from the start, so only as many as the
                // growing one has made so far are compared.
                Assert.Equal(growing.Texts.Select(t => (t.InUse, t.Drawn, t.Position)), filled.Texts.Take(growing.Created).Select(t => (t.InUse, t.Drawn, t.Position)));
            }
        });
    }

    [Fact]
    public void A_full_pool_drops_the_request_and_a_finished_text_is_taken_again()
    {
        using var host = new TestHost();
        var pool = new FlyTextPool(new SceneObject("Hud").Transform, capacity: 3);
        for (var i = 0; i < 3; i++) pool.Take()!.Show("1", Engine.Rendering.Color.White, default, 0.3f);
        // With all three texts in use the request yields null, so callers must expect a missing
        // text. After a full lifetime a take succeeds while Created stays at 3, which shows a
        // reused text.
        Assert.Null(pool.Take());
        pool.Tick(FlyText.LifeSeconds);
        Assert.Equal(0, pool.InUse);
        Assert.NotNull(pool.Take());
        Assert.Equal(3, pool.Created);
    }

    /// <summary>
    /// Heals come in as negative amounts and are written without the minus sign. The int.MinValue
    /// row guards the edge where the magnitude, 2147483648, does not fit in an int.
    /// </summary>
    [Theory]
    // kind, amount, its text
    [InlineData(HitNumberTexts.Kind.Hit, 57, "57")]
    [InlineData(HitNumberTexts.Kind.Hit, 0, "0")]
    [InlineData(HitNumberTexts.Kind.Crit, 1234567, "1234567!")]
    [InlineData(HitNumberTexts.Kind.Heal, -57, "+ 57")]
    [InlineData(HitNumberTexts.Kind.Heal, int.MinValue, "+ 2147483648")]
    [InlineData(HitNumberTexts.Kind.Exp, 12, "Exp+12")]
    public void A_number_reads_as_its_kind_writes_it_and_new_amounts_shown_and_drawn_make_nothing(HitNumberTexts.Kind kind, int amount, string text)
    {
        using var host = new TestHost();
        new SceneObject("cam").AddComponent<Engine.Rendering.Camera>();
        var pool = new FlyTextPool(new SceneObject("Hud").Transform, capacity: 1);
        var fly = pool.Take()!;
        var chars = new char[HitNumberTexts.MaxLength];
        // Write fills the caller's buffer and returns the length used, and Show takes just that
        // slice. No string is needed on the way, which the byte counts below rely on.
        fly.Show(chars.AsSpan(0, HitNumberTexts.Write(kind, amount, chars)), Engine.Rendering.Color.White, default, 0.3f);
        Assert.Equal(text, fly.Text);
        host.Step();
        Assert.Equal(text, Drawn());
        // A fight's worth of amounts never seen before, each shown and drawn: no string for any of them.
        var amounts = Enumerable.Range(1_000, 300).Select(n => kind == HitNumberTexts.Kind.Heal ? -n : n).ToArray();
        var bytes = new long[amounts.Length];
        var drawn = new string?[amounts.Length];
        ThreadBytes.Held(() =>
        {
            for (var i = 0; i < amounts.Length; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                fly.Show(chars.AsSpan(0, HitNumberTexts.Write(kind, amounts[i], chars)), Engine.Rendering.Color.White, default, 0.3f);
                host.Step();
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
                // Reading the drawn text makes strings, so it happens after the byte count is
                // taken, and only for every fiftieth amount.
                if (i % 50 == 0) drawn[i] = Drawn();
            }
        });
        // Math.Abs throws on int.MinValue, so that magnitude is spelled out. The expected texts
        // come from swapping the number inside the sample: "1234567!" becomes "1050!" for the
        // amount at index 50.
        var word = amount == int.MinValue ? "2147483648" : Math.Abs(amount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (var i = 0; i < amounts.Length; i += 50)
            Assert.Equal(text.Replace(word, Math.Abs(amounts[i]).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), drawn[i]);
        // The first few frames may still warm what any frame first makes.
        Assert.All(bytes.Skip(10), b => Assert.Equal(0, b));

        // One text may be drawn by several commands, so equal strings are merged first. Two
        // different texts in the frame make SingleOrDefault throw, and none gives null.
        static string? Drawn() => Engine.EngineRuntime.Current.Rendering.LastFrame.Commands.ToArray()
            .Where(c => c.Kind == Engine.Rendering.RenderCommandKind.Text).Select(c => c.DrawnText.ToString()).Distinct().SingleOrDefault();
    }
}

/// <summary>
/// Follows the element icon and the level label of a hit-point bar, with times handed in by the
/// test as plain seconds.
/// </summary>
public class HpBarElementTests
{
    [Fact]
    public void Stacks_pop_the_icon_a_spent_stack_bursts_and_then_the_previous_element_shows_again()
    {
        using var forms = new global::Game.Tests.TamselScript.UI.ContentForms();
        var bar = new HpBar(new SceneObject("Head").Transform, HpBarKind.Monster, 1f);
        bar.Set(50, 100, now: 0);
        // Element 99 is not taken up: the bar stays at (0, 0), its state without an element.
        bar.SetElement(99, 1, 0);
        Assert.Equal((0, 0), bar.CurrentElement);
        bar.SetElement(1, 1, 0);
        Assert.True(bar.PopPlaying);
        Assert.Equal("1", bar.ElementText);
        bar.Tick(0.25, alive: true);
        Assert.False(bar.PopPlaying);
        // A new element while another is present moves the old one, with its stack count, to
        // PreviousElement; it is kept there to come back later.
        bar.SetElement(2, 2, 0.3);
        Assert.Equal((1, 1), bar.PreviousElement);
        // A stack count of -1 spends the element: the burst starts at 0.4 and the count text
        // empties at once. The burst still plays at 1.0, is over by 1.45, and only then is the
        // earlier element checked to be current again with its count.
        bar.SetElement(2, -1, 0.4);
        Assert.True(bar.BurstPlaying);
        Assert.Equal("", bar.ElementText);
        bar.Tick(1.0, alive: true);
        Assert.True(bar.BurstPlaying);
        bar.Tick(1.45, alive: true);
        Assert.False(bar.BurstPlaying);
        Assert.Equal((1, 1), bar.CurrentElement);
        Assert.Equal("1", bar.ElementText);
    }

    /// <summary>
    /// Level 0 leaves the label empty instead of writing "Lv.0".
    /// </summary>
    [Theory]
    [InlineData(5, "Lv.5")]
    [InlineData(0, "")]
    public void A_monster_bar_shows_its_level_from_1(int level, string text)
    {
        using var host = new TestHost();
        var bar = new HpBar(new SceneObject("Head").Transform, HpBarKind.Monster, 1f);
        bar.SetLevel(level);
        Assert.Equal(text, bar.LevelText);
    }
}
