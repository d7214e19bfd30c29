using Engine.Objects;
using Engine.UI;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Widgets;

/// <summary>
/// The broadcast strip, while it runs, leaves the mission bar's "Done! Tap to claim" and the side buttons readable;
/// once the main line is done and the bar shows nothing, the strip takes the bar's place instead of leaving a gap.
/// </summary>
public sealed class BroadcastStripPlaceTests
{
    public static TheoryData<int, int, bool> Cases()
    {
        var cases = new TheoryData<int, int, bool>();
        foreach (var (w, h) in new[] { (540, 960), (768, 1024), (1280, 720) })
        {
            cases.Add(w, h, true);
            cases.Add(w, h, false);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_running_strip_sits_under_the_shown_mission_bar_or_in_its_place_and_clear_of_the_side_columns(int width, int height, bool barShown)
    {
        using var c = new ContentForms(width, height);
        if (width > height) c.Root.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 1f;
        var bar = c.UI.OpenFormOfType<FormTopBar>()!;
        c.Step(3);
        var mission = (RectTransform)bar.Transform.Find("MissionBar")!;
        var delivered = mission.Find("Delivered")!.SceneObject;
        mission.SceneObject.SetActive(true);
        // The main line's last step claimed: the bar's card goes and nothing takes its place.
        mission.SceneObject.GetComponent<UITopBarMission>()!.ShowState(4);
        if (barShown) delivered.SetActive(true);
        // As for a player some way in: the store, gift and task entries down the left edge, the offers down the right.
        var entries = bar.Transform.Find("SideBar/EventEntries")!;
        for (var i = 0; i < Math.Min(3, entries.ChildCount); i++) entries.GetChild(i).SceneObject.SetActive(true);
        foreach (var gift in new[] { "SideBar/DiamondGift", "SideBar/HeroGift", "SideBar/MaterialGift" })
            bar.Transform.Find(gift)?.SceneObject.SetActive(true);
        var marquee = bar.SceneObject.GetComponentInChildren<UIBrocast>()!;
        marquee.parent!.SceneObject.SetActive(true);
        c.Step(3);
        Assert.Equal(barShown, delivered.ActiveInHierarchy);

        // The announcer's badge stands out of the strip above and below.
        var strip = ((RectTransform)marquee.parent.Transform).WorldBounds;
        var badge = ((RectTransform)marquee.parent.Transform.Find("Badge")!).WorldBounds;
        var band = mission.WorldBounds;
        // UI space runs Y up.
        if (barShown)
            Assert.True(strip.YMax <= band.Y + 0.5f, $"strip {strip} is not under the bar {band}");
        else
            Assert.True(badge.YMax <= band.YMax + 0.5f && badge.Y >= band.Y - 0.5f,
                $"with no bar the strip {strip} (badge {badge}) is not in the bar's place {band}");

        // The bar's pointing hand hangs below the claim face, into the strip's row at some sizes: it is drawn over the strip.
        if (barShown) Assert.True(marquee.Transform.GetSiblingIndex() < mission.GetSiblingIndex(), "the strip is drawn over the bar's pointing hand");

        var covered = new List<string>();
        void Check(string what, RectTransform? rt)
        {
            if (rt is null || !rt.SceneObject.ActiveInHierarchy) return;
            if (strip.Overlaps(rt.WorldBounds) || badge.Overlaps(rt.WorldBounds)) covered.Add($"{what} {rt.WorldBounds}");
        }
        Check("mission bar", (RectTransform)delivered.Transform);
        Check("settings", bar.Transform.Find("btnSetting") as RectTransform);
        foreach (var side in new[] { "SideBar/EventEntries", "SideBar/DiamondGift", "SideBar/HeroGift", "SideBar/MaterialGift", "AdGold", "AdDiamond", "VipEntry" })
            if (bar.Transform.Find(side) is RectTransform holder)
            {
                Check(side, holder.ChildCount == 0 ? holder : null);
                for (var i = 0; i < holder.ChildCount; i++) Check(side, holder.GetChild(i) as RectTransform);
            }
        Assert.True(covered.Count == 0, $"strip {strip} badge {badge} covers: {string.Join("; ", covered)}");
    }
}
