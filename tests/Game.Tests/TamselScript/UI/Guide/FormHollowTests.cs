using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using Game.Tests.TamselFramework.Managers.Guide;
using Main;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Guide;

public sealed class FormHollowTests : IDisposable
{
    private readonly ContentForms _c = new();
    // The guides point at hub entries, which show only for unlocked features.
    private readonly HubFeatures _features = HubFeatures.All();
    private readonly FakeGuideRecords _records = new();
    private readonly CommonEvent _bus = new();
    private readonly GuideManager _guide;
    private bool _canMove = true;

    public FormHollowTests()
    {
        var overlay = new FormHollowOverlay(() => _c.UI, () => _bus.DispatchNoParam(EventManager.KeyOf(GameEventId.Guide_FinishCurrentGuide)));
        _guide = new GuideManager(new TaskManager(), _bus, _records, overlay, static () => true, v => _canMove = v, static _ => { }, static _ => { });
        GuideScripts.Install(_guide);
        _guide.Init();
        GuideManager.Instance = _guide;
    }

    public void Dispose()
    {
        _features.Dispose();
        GuideManager.Instance = null;
        _c.Dispose();
    }

    private FormHollow Hollow => _c.UI.GetForm<FormHollow>(nameof(FormHollow))!;

    // The hub's top bar, then the hero guide started and run for some frames.
    private void StartHeroGuide(int frames)
    {
        _c.UI.OpenFormOfType<FormTopBar>();
        _c.Step(2);
        Assert.True(_guide.TryStartGuide(GuideId.FormHeroList));
        _c.Step(frames);
    }

    [Fact]
    public void The_hero_guide_darkens_the_screen_round_the_heroes_button_and_only_a_click_inside_the_hole_goes_on()
    {
        var bar = _c.UI.OpenFormOfType<FormTopBar>()!;
        _c.Step(2);
        Assert.True(_guide.TryStartGuide(GuideId.FormHeroList));
        Assert.False(_canMove);
        _c.Step(70);
        Assert.True(Hollow is not null, "no hollow"); Assert.Equal("Meet your companions! Tap the Heroes button.", Hollow.txt_Content!.Text); Assert.Contains("Meet your companions!", string.Join(" ", _c.DrawnTexts));

        // A popup over the hub is closed when the guide points at the hub button.
        var popup = _c.UI.OpenFormByName("FormChoosenTips")!;
        _c.Step(2);
        Assert.True(popup.IsActive());
        // The line's full-screen next button takes the tap, wherever it lands.
        _c.Tap(new Vector2(100, 900));
        Assert.False(popup.IsActive());
        _c.Step(2);
        var hole = Hollow.RecastGraphic!;
        Assert.True(hole.HasHole);
        var heroes = (RectTransform)bar.btnHero!.Transform;
        var bag = (RectTransform)bar.btnBag!.Transform;
        var mask = (RectTransform)hole.Transform;
        bool Catches(Vector2 world)
        {
            Matrix4x4.Invert(mask.LocalToWorld, out var inv);
            var p = Vector3.Transform(new Vector3(world, 0), inv);
            return hole.HitTest(new Vector2(p.X, p.Y));
        }
        // Inside the hole (the button and the 40-unit margin round it) pointers pass; outside, the mask takes them.
        var hb = heroes.WorldBounds;
        Assert.False(Catches(hb.Center));
        Assert.False(Catches(new Vector2(hb.X - 30, hb.Center.Y)));
        Assert.True(Catches(new Vector2(hb.X - 60, hb.Center.Y)));
        Assert.True(Catches(new Vector2(10, 10)));
        // The mask is drawn dark round the hole, and the finger points at the button.
        Assert.Contains(_c.Host.Recorder.LastFrame, cmd => cmd.Kind == RenderCommandKind.Rectangle && cmd.Color == new Color(0x0b, 0x12, 0x20, 0x8f));
        Assert.True(Hollow.fingerTrans!.SceneObject.ActiveInHierarchy);

        // A tap far outside the hole reaches nothing below: the guide still waits.
        var clicks = 0;
        bar.btnDailyTask!.Button!.OnClick.AddListener(() => clicks++);
        bar.btnDailyTask.SceneObject.SetActive(true);
        _c.Step();
        Assert.True(Catches(bar.btnDailyTask.Transform is RectTransform d ? d.WorldBounds.Center : default));
        _c.Tap(((RectTransform)bar.btnDailyTask.Transform).WorldBounds.Center);
        _c.Tap(new Vector2(10, 10));
        _c.Step(5);
        Assert.Equal(0, clicks);
        Assert.True(_guide.IsGuideRunning);
        Assert.Equal(2, _guide.RunningGroup!.Tasks.CompleteCount);

        // Inside the hole the button below takes the tap, and the step ends on its click.
        _c.Tap(hb.Center);
        _c.Step(10);
        Assert.Equal(3, _guide.RunningGroup?.Tasks.CompleteCount ?? 3);
    }

    [Fact]
    public void A_guide_stopped_during_its_line_takes_the_line_and_its_screen_wide_button_away()
    {
        StartHeroGuide(3);
        Assert.True(Hollow.fullScreenNxtBtn!.SceneObject.ActiveInHierarchy);
        _bus.DispatchNoParam(EventManager.KeyOf(GameEventId.Guide_FinishCurrentGuide));
        Assert.False(_guide.IsGuideRunning);
        Assert.True(_canMove);
        Assert.False(Hollow.fullScreenNxtBtn.SceneObject.ActiveInHierarchy);
        Assert.False(Hollow.contentTransform!.SceneObject.ActiveInHierarchy);
        Assert.False(Hollow.RecastGraphic!.SceneObject.ActiveInHierarchy);
    }

    // A guide line types itself a character a frame: each frame shows the next prefix of the one line, drawn as
    // before, and once a line has been typed (its layout's room made) typing it again makes nothing a frame.
    [Fact]
    public void A_guide_line_typed_again_shows_each_prefix_a_frame_and_makes_nothing_while_it_types()
    {
        StartHeroGuide(70);
        var hollow = Hollow;
        var label = hollow.txt_Content!;
        var line = label.Text;
        Assert.False(hollow.IsTyping);
        Assert.True(line.Length > 20, line);

        var shown = new List<string>();
        var bytes = new List<long>();
        hollow.ShowText(GuideTextId, 0, false);
        Assert.True(hollow.IsTyping);
        ThreadBytes.Held(() =>
        {
            while (hollow.IsTyping && bytes.Count < 200)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                _c.Step();
                bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                shown.Add(label.ShownText.ToString());
            }
        });
        Assert.False(hollow.IsTyping);
        // One more character each frame, the prefix of the line, up to the whole line.
        Assert.Equal(Enumerable.Range(2, line.Length - 1).Select(n => line[..n]), shown.Take(line.Length - 1));
        Assert.Equal(line, shown[^1]);
        Assert.Contains(line[..10], string.Join(" ", _c.DrawnTexts.Concat([label.ShownText.ToString()])));
        Assert.All(bytes, b => Assert.True(b == 0, string.Join(", ", bytes)));
    }

    // The hero guide's first line.
    private const int GuideTextId = 22036;
}
