using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Equip;
using TamselScript.Gem;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>
/// The shipped hub, store and equipment screen in windows of many shapes: labels (entries, tabs, goods, badges, side
/// entries, the Enchant entry) readable and inside their boxes, nothing under the top bar.
/// </summary>
public sealed class WindowSizeTests
{
    private static readonly (int W, int H)[] Sizes =
        [(1280, 720), (600, 1000), (540, 960), (768, 1024), (1080, 1920), (1920, 1080), (2048, 1536), (480, 1000)];

    [Fact]
    public async Task In_every_window_and_language_hub_store_and_badge_labels_are_at_least_12_pixels_and_fit_and_the_store_close_is_clear()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var bar = HubScreen.TopBar!;
        var entries = bar.SceneObject.GetComponentsInChildren<UIAnimButton>(true)
            .Where(b => b.Transform.Parent is { } p && (p.SceneObject.Name.StartsWith("HubEntries", StringComparison.Ordinal) || p == bar.GatherMain))
            .ToList();
        Assert.True(entries.Count > 20);
        var labels = entries.Select(b => b.Transform.Find("Label")!.SceneObject.GetComponent<Label>()!).ToList();
        var store = GameEntry.UI!.OpenFormOfType<FormStore>()!;
        host.Step(5);
        var close = (RectTransform)store.Transform.Find("Panel/btnClose")!;
        var tabs = store.SceneObject.GetComponentsInChildren<Label>(true).Where(l => l.SceneObject.Name == "Label" && l.Transform.Parent!.SceneObject.Name.StartsWith("tab", StringComparison.Ordinal)).ToList();
        Assert.Equal(5, tabs.Count);
        // The goods of the opened tab, once they are in.
        Assert.True(host.StepUntil(() => store.SceneObject.GetComponentsInChildren<StoreItemView>().Any(), 600), "the store shows no goods");
        var cells = store.SceneObject.GetComponentsInChildren<StoreItemView>().SelectMany(c => c.SceneObject.GetComponentsInChildren<Label>()).ToList();
        // The badges on the hub entries, shown with their longest texts.
        List<Label> badges = [Badge(bar, "btnTeam", "Count/Text"), Badge(bar, "btnRoleInfo", "NewEquip/Item/LvBack/Lv"), Badge(bar, "btnRoleInfo", "NewEquip/Count/Text")];
        foreach (var b in badges)
            for (var t = b.Transform; t != bar.Transform && t is not null; t = t.Parent) t.SceneObject.SetActive(true);
        // The side bar's labels: the side entries, the ad and gift buttons' lines.
        var fitted = bar.Transform.Find("SideBar")!.SceneObject.GetComponentsInChildren<Label>(true).Concat(bar.Transform.Find("AdGold")!.SceneObject.GetComponentsInChildren<Label>(true)).ToList();
        host.Step(5);
        var seen = new List<string>();
        // The language is process-wide: the last one checked is English, as the next test expects.
        foreach (var language in new[] { Language.Japanese, Language.Deutsch, Language.English })
        {
            GameEntry.SetLanguage(language);
            foreach (var (w, h) in Sizes)
            {
                host.Host.Recorder.Width = w;
                host.Host.Recorder.Height = h;
                badges[0].Text = "5/5";
                badges[1].Text = UIExtension.LevelShort(12);
                badges[2].Text = "9";
                host.Step(3);
                foreach (var label in labels.Concat(tabs).Concat(cells).Concat(badges).Concat(fitted).Where(l => l.Text.Length > 0))
                {
                    HubScreen.ReadableInItsBox(label, $"{language} {w}x{h}");
                    seen.Add(label.Text);
                }
                // Every entry name drawn on the bar this frame, measured on screen.
                var rows = bar.SceneObject.GetComponentsInChildren<RectTransform>().Where(r => r.SceneObject.Name.StartsWith("HubEntries", StringComparison.Ordinal)).ToList();
                // A name of one word drawn whole on its line may be a little under 12 px.
                bool OneWordName(string? line) => line is { Length: > 0 } && !line.Contains(' ', StringComparison.Ordinal) && labels.Any(l => l.Text == line);
                var drawn = host.Host.Recorder.LastFrame.Where(c => c.Kind == RenderCommandKind.Text && labels.Any(l => l.Text.Contains(c.Text ?? "", StringComparison.Ordinal)) && rows.Any(r => r.WorldBounds.Contains(OnCanvas(c.Dest, h)))).ToList();
                Assert.NotEmpty(drawn);
                Assert.All(drawn, c => Assert.True(c.FontSize >= (OneWordName(c.Text) ? HubScreen.WordFloor : 12f) - 0.01f, $"{w}x{h} '{c.Text}' drawn at {c.FontSize:0.0} px"));
                // The store's goods are drawn at a readable size.
                var goods = host.Host.Recorder.LastFrame.Where(c => c.Kind == RenderCommandKind.Text && cells.Any(l => l.SceneObject.ActiveInHierarchy && l.Text.Contains(c.Text ?? "\0", StringComparison.Ordinal))).ToList();
                Assert.NotEmpty(goods);
                Assert.All(goods, c => Assert.True(c.FontSize >= 12f - 0.01f, $"{w}x{h} '{c.Text}' in the store drawn at {c.FontSize:0.0} px"));
                // Nothing drawn after the store's close button covers it, and it is on screen.
                var x = close.WorldBounds;
                var onScreen = new RectF(x.X, h - x.YMax, x.Width, x.Height);
                var frame = host.Host.Recorder.LastFrame;
                var last = -1;
                for (var i = 0; i < frame.Count; i++)
                    if (Inside(frame[i].Dest, onScreen)) last = i;
                Assert.True(last >= 0, $"{w}x{h}: the store's close button is not drawn");
                var covers = frame.Skip(last + 1).Where(c => c.Dest.Overlaps(onScreen) && !Inside(c.Dest, onScreen)).ToList();
                Assert.True(covers.Count == 0, $"{w}x{h}: the store's close button is covered");
                Assert.True(x.Y >= 0f && x.YMax <= h && x.X >= 0f && x.XMax <= w, $"{w}x{h}: the store's close button is off screen");
            }
        }
        Assert.Contains("ワールドマップ", seen);
        Assert.Contains("Weltkarte", seen);

        Assert.Contains(fitted, l => l.Text.Length > 0);

        // The equipment screen: its Enchant entry and every other label; then the smithy's.
        store.Close();
        var role = GameEntry.UI!.OpenFormOfType<FormRoleInfo>()!;
        var enchant = role._enchantEntry!.TextInButton!;
        // The worn enchantments' strips show whole cards shrunk to a third: pictures of the cards, whose texts the list opens.
        var roleLabels = role.SceneObject.GetComponentsInChildren<Label>(true).Where(l => !IsUnder(l.Transform, "Strip")).ToList();
        Assert.Contains(enchant, roleLabels);
        // The smithy over it: its products' and materials' lines.
        var smith = GameEntry.UI!.OpenFormOfType<FormEquipStore>()!;
        host.Step(10);
        roleLabels.AddRange(smith.SceneObject.GetComponentsInChildren<Label>(true));
        InEveryWindow(host, window =>
        {
            Assert.NotEmpty(enchant.Text);
            foreach (var label in roleLabels.Where(l => l.Text.Length > 0)) HubScreen.ReadableInItsBox(label, window);
        });
    }

    // The screens opened from the hub and the world, each with its small texts: counts, badges, plates, lines.
    public static TheoryData<string> Screens() =>
        [nameof(FormHeroList), nameof(FormHeroInfo), nameof(FormDrawCard), nameof(FormGemList), nameof(FormGemPreview), nameof(FormLease),
         nameof(FormMail), nameof(FormMailDetail), nameof(FormRankingList), nameof(FormTeamDead), nameof(FormTeleport)];

    [Theory]
    [MemberData(nameof(Screens))]
    public async Task In_every_window_and_language_every_label_of_a_screen_is_at_least_12_pixels_and_fits(string name)
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var form = GameEntry.UI!.OpenFormByName(name)!;
        host.Step(10);
        var labels = form.SceneObject.GetComponentsInChildren<Label>(true).ToList();
        Assert.NotEmpty(labels);
        // What the screen shows only with data (a count, a level, a fragment tally, a badge) gets a typical one.
        var sample = labels.Where(l => l.Text.Length == 0).ToList();
        InEveryWindow(host, window =>
        {
            foreach (var label in sample.Where(l => l.Text.Length == 0)) label.Text = "99/99";
            foreach (var label in labels.Where(l => l.Text.Length > 0))
                HubScreen.ReadableInItsBox(label, $"{name} {label.SceneObject.Name} under {label.Transform.Parent!.SceneObject.Name} {window}");
        });
    }

    // Every language in every window size, checked once the layout has run; English last, as the next test expects.
    private static void InEveryWindow(TestHost host, Action<string> check)
    {
        foreach (var language in new[] { Language.Japanese, Language.Deutsch, Language.English })
        {
            GameEntry.SetLanguage(language);
            foreach (var (w, h) in Sizes)
            {
                host.Host.Recorder.Width = w;
                host.Host.Recorder.Height = h;
                host.Step(3);
                check($"{language} {w}x{h}");
            }
        }
    }

    // A badge's label under its hub entry, wherever the entry's row is.
    private static Label Badge(FormTopBar bar, string entry, string path)
    {
        var button = bar.SceneObject.GetComponentsInChildren<UIAnimButton>(true).Single(b => b.SceneObject.Name == entry);
        return button.Transform.Find(path)!.SceneObject.GetComponent<Label>()!;
    }

    private static bool IsUnder(Engine.Objects.Transform t, string name)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p.SceneObject.Name == name) return true;
        return false;
    }

    private static bool Inside(RectF a, RectF box) =>
        a.Width > 0f && a.X >= box.X - 0.5f && a.Y >= box.Y - 0.5f && a.XMax <= box.XMax + 0.5f && a.YMax <= box.YMax + 0.5f;

    // A drawn text's centre in the UI's coordinates (the screen's rows count from the top, the UI's from the bottom).
    private static System.Numerics.Vector2 OnCanvas(RectF dest, int screenHeight) => new(dest.Center.X, screenHeight - dest.Center.Y);
}
