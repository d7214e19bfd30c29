using System.Globalization;
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Guide;

/// <summary>
/// The smithy's first guide on the real game, tapped through as a player taps what its hole lights: the remake it
/// points at says on its button what it takes, the count red while the player holds less and plain once the guide
/// has topped it up, and a remake takes what the button said. The guide's run reports no analytics value missing.
/// </summary>
public sealed class SmithyGuideOnHubTests
{
    private const int Diamond = 2;

    private static void HoldExactly(int itemId, int count)
    {
        var items = GameEntry.Item!;
        var held = items.GetItemCount(itemId);
        if (held < count) items.AddItem(itemId, count - held, ItemChangeReason.Drops);
        else if (held > count) items.CostItems([(itemId, held - count)], ItemChangeReason.DEFAULT);
        Assert.Equal(count, items.GetItemCount(itemId));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(175)]
    public async Task The_guided_remake_shows_its_cost_and_takes_what_it_showed(int diamonds)
    {
        using var log = new LogCapture();
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var ui = GameEntry.UI!;
        HoldExactly(Diamond, diamonds);

        GameProgressDataMgr.Instance.RaiseFeatureUnlocked(FeatureSwitch.EnableEquipStore);
        Assert.True(host.StepUntil(() => GameEntry.Guide is { IsGuideRunning: true, CurrentGuideId: GuideId.FormEquipStoreFirstOpen }, 600, 20),
            "the smithy's guide did not start");

        FormHollow Hollow() => ui.GetForm<FormHollow>(nameof(FormHollow))!;
        FormEquipRemake? Remake() => ui.GetForm<FormEquipRemake>(nameof(FormEquipRemake)) is { } open && open.IsActive() ? open : null;
        var row = DataTableManager.Instance!.Equip_StoreProduct!;
        string Shown(FormEquipRemake form) => string.Join(" ", form.RemakeCostEntries.Where(static e => e.SceneObject.ActiveInHierarchy)
            .Select(static e => $"{e.ItemIconID.Value}x{e._txtNum!.Text}{(e.Payable.Value ? "" : " short")}"));
        string Expected(FormEquipRemake form, bool payable) => string.Join(" ", row.Get(form.Order!.ConfigId)!.RemakeCostList!
            .Select(c => $"{DataTableManager.Instance!.Sys_ItemId!.Get(c.ItemId)!.IconId}x{c.Count.ToString(CultureInfo.InvariantCulture)}{(payable ? "" : " short")}"));

        var pressed = new List<string>();
        string? beforeTopUp = null;
        bool RemakeLit() => Remake() is { _btnRemake: { } b } && Hollow() is { HasTarget: true } h && ReferenceEquals(h.Target, b.Transform);
        for (var i = 0; i < 40 && !RemakeLit(); i++)
        {
            host.Step(40);
            // While its lines ask for a remake, the button already says what one takes.
            if (Remake() is { GuideMode: true } shown && !RemakeLit()) beforeTopUp ??= Shown(shown);
            if (RemakeLit()) break;
            if (Hollow().fullScreenNxtBtn is { } next && next.SceneObject.ActiveInHierarchy && !Hollow().IsTyping)
            {
                pressed.Add("line");
                host.TapAt((RectTransform)next.Transform);
            }
            else if (Hollow() is { HasTarget: true, Target: { } lit })
            {
                pressed.Add(lit.SceneObject.Name);
                host.TapAt(lit);
            }
        }
        Assert.True(RemakeLit(), $"the guide never lit the remake button (pressed {string.Join(", ", pressed)})");
        var form = Remake()!;
        // The remake's own offer (its note) steps back while the guide shows it.
        Assert.True(form.GuideMode && form.remakeViews.All(static v => !v.ActiveSelf), "the remake form is not in the guide's mode");
        Assert.True(Expected(form, diamonds >= 10) == beforeTopUp, $"before the top-up the button showed {beforeTopUp ?? "nothing"} (pressed {string.Join(", ", pressed)})");
        // Lit, the remake can be paid: what it shows is what the player holds.
        Assert.Equal(Expected(form, true), Shown(form));
        var cost = row.Get(form.Order!.ConfigId)!.RemakeCostList!.Single(static c => c.ItemId == Diamond).Count;
        var held = GameEntry.Item!.GetItemCount(Diamond);

        // The hole settles before it lets a tap through, as for every step above.
        host.Step(40);
        host.TapAt((RectTransform)form._btnRemake!.Transform);
        Assert.True(host.StepUntil(() => Hollow() is { HasTarget: true } h && ReferenceEquals(h.Target, form._btnGain!.Transform)
            || Hollow().fullScreenNxtBtn?.SceneObject.ActiveInHierarchy == true, 600, 20), $"the remake was not taken: {GameEntry.Item!.GetItemCount(Diamond)} diamonds of {held}, the hole on {Hollow().Target?.SceneObject.Name}");
        Assert.Equal(held - cost, GameEntry.Item.GetItemCount(Diamond));

        // On to the end of the guide: the collect and the last line.
        for (var i = 0; i < 20 && GameEntry.Guide is { IsGuideRunning: true, CurrentGuideId: GuideId.FormEquipStoreFirstOpen }; i++)
        {
            host.Step(40);
            if (Hollow().fullScreenNxtBtn is { } next && next.SceneObject.ActiveInHierarchy && !Hollow().IsTyping) host.TapAt((RectTransform)next.Transform);
            else if (Hollow() is { HasTarget: true, Target: { } lit }) host.TapAt(lit);
        }
        Assert.False(GameEntry.Guide is { IsGuideRunning: true, CurrentGuideId: GuideId.FormEquipStoreFirstOpen }, "the smithy's guide never ended");
        Assert.DoesNotContain(log.Errors, static e => e.Contains("GetPropertyValue null", StringComparison.Ordinal));
    }
}
