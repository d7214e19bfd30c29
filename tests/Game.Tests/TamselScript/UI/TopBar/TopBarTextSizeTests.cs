using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>The hub strip's words and numbers, in every window shape and in long languages.</summary>
public sealed class TopBarTextSizeTests
{
    /// <summary>
    /// Each window and the smallest font, in screen pixels, a strip text is drawn at there (a digit stands about half
    /// the font's size high). The level caption, experience and power were drawn at 16.5 px, their digits 8-9 px high.
    /// A landscape window shows the strip at the phone window's size: its column is no wider.
    /// </summary>
    private static readonly (int W, int H, float Px)[] Windows = [(540, 960, 21f), (768, 1024, 22f), (1280, 720, 21f), (1366, 768, 21f)];

    [Fact]
    public async Task Every_text_of_the_strip_reads_at_a_desk_and_stays_in_its_own_box()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var strip = FormTopStatePanel.Current!.TopBar!;
        Assert.True(host.StepUntil(() => !strip.PowerRefreshPending, 600), "the power never came");
        // A strong team's power and a full purse: the widest numbers the strip meets.
        strip._txtPower!.Text = "123456";
        strip._txtCoin!.Text = "99999";
        var labels = strip.SceneObject.GetComponentsInChildren<Label>()
            .Where(l => l.SceneObject.GetComponent<Engine.Tweening.TweenAnimation>() is null).ToList();
        foreach (var language in new[] { Language.English, Language.Deutsch, Language.Thai })
        {
            GameEntry.CurrLanguage.Value = language;
            foreach (var (w, h, px) in Windows)
            {
                host.Host.Recorder.Width = w;
                host.Host.Recorder.Height = h;
                host.Step(3);
                var where = $"{language} {w}x{h}";
                var drawn = new List<(string Text, RectF Box)>();
                foreach (var label in labels.Where(l => l.SceneObject.ActiveInHierarchy && l.Text.Trim().Length > 0))
                {
                    var box = label.RectTransform!.WorldBounds;
                    var lines = host.Host.Recorder.LastFrame.Where(c => c.Kind == RenderCommandKind.Text && c.DrawnText.Length > 0
                        && label.Text.Contains(c.DrawnText.ToString(), StringComparison.Ordinal) && box.Contains(new Vector2(c.Dest.Center.X, h - c.Dest.Center.Y))).ToList();
                    Assert.True(lines.Count > 0, $"{where}: '{label.Text}' is not drawn");
                    var size = lines.Max(c => c.FontSize);
                    Assert.True(size >= px, $"{where}: '{label.Text}' is drawn at {size:0.0} px, under {px} px");
                    var ink = lines.Select(c => new RectF(c.Dest.X, h - c.Dest.Y - c.Dest.Height, c.Dest.Width, c.Dest.Height)).Aggregate(Union);
                    Assert.True(ink.X >= box.X - 1f && ink.XMax <= box.XMax + 1f, $"{where}: '{label.Text}' {ink} runs out of its box {box}");
                    drawn.Add((label.Text, ink));
                }
                foreach (var (a, i) in drawn.Select((d, i) => (d, i)))
                    foreach (var b in drawn.Skip(i + 1))
                        Assert.False(Inset(a.Box).Overlaps(Inset(b.Box)), $"{where}: '{a.Text}' {a.Box} runs into '{b.Text}' {b.Box}");
            }
        }
    }

    private static RectF Union(RectF a, RectF b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    // A line's box holds the font's whole height; the letters of two neighbours may share its empty top and foot.
    private static RectF Inset(RectF r) => new(r.X + 1f, r.Y + r.Height * 0.2f, MathF.Max(0f, r.Width - 2f), r.Height * 0.6f);
}
