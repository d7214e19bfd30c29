using Engine.Rendering;
using Engine.UI;
using TamselFramework;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.Support;

/// <summary>The real game on its first map, the way a player finds it, for tests of what the screens show.</summary>
internal static class HubScreen
{
    /// <summary>Starts the game and steps until the team and the top bar are there; the opening guide is stopped.</summary>
    public static async Task<HeadlessGame> StartAsync()
    {
        var game = await HeadlessGame.StartAsync();
        Assert.True(game.Host.StepUntil(() => WorldManager.Current?.Captain is not null && TopBar is not null && FormTopStatePanel.Current is not null, 3000, 60),
            $"the hub never stood whole: leader {WorldManager.Current?.Captain is not null}, top bar {TopBar is not null}, state panel {FormTopStatePanel.Current is not null}");
        GameEntry.Guide?.StopGuide();
        return game;
    }

    /// <summary>
    /// Whether an icon asked for now arrives. After several games in one test process an atlas load can stay
    /// unanswered; a test of what an icon shows then tells that apart from a widget that never got its icon.
    /// </summary>
    public static bool IconsLoad(TestHost host)
    {
        var answered = false;
        UIExtension.LoadIcon(1000, _ => answered = true);
        host.StepUntil(() => answered, 120, 5);
        return answered;
    }

    public static FormTopBar? TopBar => GameEntry.UI?.GetForm<FormTopBar>(nameof(FormTopBar));

    /// <summary>As for a player some way in: the store, gift and task entries stand down the top bar's left edge. Answers the top bar.</summary>
    public static RectTransform ShowLeftColumn()
    {
        var bar = (RectTransform)TopBar!.Transform;
        var entries = bar.Find("SideBar/EventEntries")!;
        for (var i = 0; i < Math.Min(3, entries.ChildCount); i++) entries.GetChild(i).SceneObject.SetActive(true);
        return bar;
    }

    /// <summary>The names of the top bar's shown buttons that the area covers.</summary>
    public static List<string> TopBarButtonsUnder(RectF area)
    {
        var buttons = TopBar!.SceneObject.GetComponentsInChildren<Button>()
            .Where(b => b.SceneObject.ActiveInHierarchy && b.Transform is RectTransform { WorldBounds.Width: > 0 }).ToList();
        Assert.NotEmpty(buttons);
        return buttons.Where(b => ((RectTransform)b.Transform).WorldBounds.Overlaps(area)).Select(b => b.SceneObject.Name).ToList();
    }

    /// <summary>The smallest size a name of one word is drawn at to keep it on one line, in screen pixels.</summary>
    public const float WordFloor = 9f;

    /// <summary>The size a label must be drawn at: 12 screen pixels, or a little less for a single word on one line.</summary>
    public static float ReadableFloor(Label label) =>
        label.LineCount == 1 && !label.Text.Contains(' ', StringComparison.Ordinal) ? WordFloor : 12f;

    /// <summary>
    /// A label drawn at 12 screen pixels or more (a single word on one line at <see cref="WordFloor"/>) with no line below
    /// its box (nor past its sides, unwrapped).
    /// </summary>
    public static void ReadableInItsBox(Label label, string window)
    {
        var rt = label.RectTransform!;
        var where = $"{window} '{label.Text}'";
        var floor = ReadableFloor(label);
        Assert.True(label.DrawnSize * label.Canvas!.ScaleFactor >= floor - 0.01f, $"{where} is drawn under {floor} px");
        Assert.True(label.PreferredHeight <= rt.Height + 0.5f, where + " has lines below its box");
        if (label.HorizontalOverflow == HorizontalWrapMode.Overflow)
            Assert.True(label.PreferredWidth <= rt.Width + 0.5f, where + " runs out of its box");
    }
}
