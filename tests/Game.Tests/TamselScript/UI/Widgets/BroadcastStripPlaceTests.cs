using Engine.Objects;
using Engine.UI;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Widgets;

/// <summary>The broadcast strip, while it runs, leaves the mission bar's "Done! Tap to claim" and the side buttons readable.</summary>
public sealed class BroadcastStripPlaceTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(768, 1024)]
    [InlineData(1280, 720)]
    public void The_running_strip_covers_neither_the_mission_bar_nor_the_settings_and_side_buttons(int width, int height)
    {
        using var c = new ContentForms(width, height);
        if (width > height) c.Root.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 1f;
        var bar = c.UI.OpenFormOfType<FormTopBar>()!;
        c.Step(3);
        var mission = (RectTransform)bar.Transform.Find("MissionBar")!;
        var delivered = mission.Find("Delivered")!.SceneObject;
        mission.SceneObject.SetActive(true);
        delivered.SetActive(true);
        var marquee = bar.SceneObject.GetComponentInChildren<UIBrocast>()!;
        marquee.parent!.SceneObject.SetActive(true);
        c.Step(2);
        Assert.True(delivered.ActiveInHierarchy);

        // The announcer's badge stands out of the strip above and below.
        var strip = ((RectTransform)marquee.parent.Transform).WorldBounds;
        var badge = ((RectTransform)marquee.parent.Transform.Find("Badge")!).WorldBounds;
        var covered = new List<string>();
        void Check(string what, RectTransform? rt)
        {
            if (rt is null || !rt.SceneObject.ActiveInHierarchy) return;
            if (strip.Overlaps(rt.WorldBounds) || badge.Overlaps(rt.WorldBounds)) covered.Add($"{what} {rt.WorldBounds}");
        }
        Check("mission bar", (RectTransform)delivered.Transform);
        Check("settings", bar.Transform.Find("btnSetting") as RectTransform);
        foreach (var side in new[] { "SideBar/EventEntries", "SideBar/DiamondGift", "AdGold" })
            if (bar.Transform.Find(side) is RectTransform holder)
            {
                Check(side, holder.ChildCount == 0 ? holder : null);
                for (var i = 0; i < holder.ChildCount; i++) Check(side, holder.GetChild(i) as RectTransform);
            }
        Assert.True(covered.Count == 0, $"strip {strip} badge {badge} covers: {string.Join("; ", covered)}");
    }
}
