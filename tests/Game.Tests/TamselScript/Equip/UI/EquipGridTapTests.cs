using System.Numerics;
using Engine.Input;
using Engine.Objects;
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Equip;
using TamselScript.UI;

namespace Game.Tests.TamselScript.Equip.UI;

/// <summary>
/// On the real game, a tap on a piece in any row of an equipment grid takes that piece: the hero's grid opens its
/// detail, the split grid and the upgrade grid choose it.
/// </summary>
public sealed class EquipGridTapTests
{
    private static void TapAt(TestHost host, Component widget) => TapAt(host, ((RectTransform)widget.Transform).WorldBounds.Center);

    private static void TapAt(TestHost host, Vector2 at)
    {
        var input = host.Host.SimulatedInput;
        input.MousePosition = new Vector2(at.X, host.Host.Recorder.Height - at.Y);
        input.PressMouse(MouseButton.Left);
        host.Step();
        input.ReleaseMouse(MouseButton.Left);
    }

    /// <summary>The shown slot holding the piece; none when it is out of view.</summary>
    private static FormBagRowCellView? SlotOf(UIBase form, int uid) =>
        form.SceneObject.GetComponentsInChildren<FormBagRowCellView>().FirstOrDefault(v => v.SceneObject.ActiveInHierarchy && v.Item?.Uid == uid);

    /// <summary>Makes and adds <paramref name="count"/> new pieces of the first make row.</summary>
    private static void Gain(int count)
    {
        var equip = RoleEquipService.Instance;
        var rowId = GameEntry.DataTable!.Equip_Create!.GetList().First().Id;
        equip.AddEquips(Enumerable.Range(0, count).Select(_ => equip.CreateRandomEquip(rowId, 0, 0, false)!).ToList());
    }

    /// <summary>Taps the second entry of a grid's second row once the grid shows; its uid, after <paramref name="taken"/> holds.</summary>
    private static int TapSecondRow(TestHost host, UIBase grid, IReadOnlyList<global::TamselScript.ItemModule.ItemDataObj> items, int perRow, Func<bool> taken)
    {
        Assert.True(host.StepUntil(() => items.Count > perRow + 1 && SlotOf(grid, items[0].Uid) is not null, 600, 30));
        host.Step(30);
        var uid = items[perRow + 1].Uid;
        TapAt(host, Assert.IsType<FormBagRowCellView>(SlotOf(grid, uid)));
        Assert.True(host.StepUntil(taken, 120), $"a tap in the second row of {grid.GetType().Name} took nothing");
        return uid;
    }

    [Fact]
    public async Task A_tap_on_a_piece_in_the_first_or_a_later_row_takes_that_piece_on_the_hero_split_and_upgrade_grids()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        Gain(9);
        host.Step(5);

        var role = GameEntry.UI!.OpenFormOfType<FormRoleInfo>()!;
        Assert.True(host.StepUntil(() => role.ViewModel is { items.Count: >= 9 } && role.FindEquipCell(-1) is not null, 600, 30));
        host.Step(30);
        var perRow = role._slotNumPerRow;
        var cases = new[] { 0, perRow + 1 };
        foreach (var index in cases)
        {
            var uid = role.ViewModel!.items[index].Uid;
            var slot = role.FindEquipCell(uid);
            Assert.True(slot is not null, $"the piece {index} is not in view");
            TapAt(host, slot!);
            var detail = () => GameEntry.UI.GetForm<FormEquipment>(nameof(FormEquipment));
            Assert.True(host.StepUntil(() => detail() is { } d && d.IsActive() && d.ViewModel.Uid == uid, 120),
                $"a tap on piece {index} (uid {uid}) opened {detail()?.ViewModel.Uid.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "nothing"}");
            detail()!.Close();
            Assert.True(host.StepUntil(() => detail()?.IsActive() != true, 120), "the piece's screen did not close");
            host.Step(10);
        }

        // The split grid marks the piece tapped in its second row, the upgrade grid chooses it.
        var statue = GameEntry.UI.OpenFormOfType<FormWeaponStatue>()!;
        var split = TapSecondRow(host, statue, statue.ViewModel.items, statue.numberOfCellsPerRow, () => statue.ViewModel.selected.Count > 0);
        Assert.Equal([split], statue.ViewModel.selected);
        statue.Close();
        host.Step(30);
        var upgrade = GameEntry.UI.OpenFormOfType<FormWeaponUpgrade>()!;
        var chosen = TapSecondRow(host, upgrade, upgrade.ViewModel.items, upgrade.numberOfCellsPerRow, () => upgrade.ViewModel.selectedUid.Value != 0);
        Assert.Equal(chosen, upgrade.ViewModel.selectedUid.Value);
    }

    [Fact]
    public async Task The_equipment_guides_piece_in_a_later_row_opens_on_a_tap_and_the_guide_goes_on_to_its_wear_button()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        // More pieces than one row holds: the guide points at the last one in view, in the second row.
        Gain(6);
        host.Step(5);
        var guide = GameEntry.Guide!;
        Assert.True(guide.TryStartGuide(GuideId.FormEquipGuide, null, false));

        var seen = new List<string>();
        var ui = GameEntry.UI!;
        FormEquipment? wearing = null;
        for (var i = 0; i < 40 && guide.IsGuideRunning && wearing is null; i++)
        {
            host.Step(70);
            if (ui.GetForm<FormHollow>(nameof(FormHollow)) is not { } hollow || !hollow.IsActive()) continue;
            if (hollow.contentTransform!.SceneObject.ActiveInHierarchy)
            {
                if (hollow.IsTyping) continue;
                var screen = Engine.UI.UISystem.Current!;
                TapAt(host, new Vector2(screen.ScreenWidth / 2f, screen.ScreenHeight / 2f));
                seen.Add("line");
            }
            else if (hollow.HasTarget && hollow.Target is { } target)
            {
                seen.Add("hole " + target.SceneObject.Name);
                var detail = ui.GetForm<FormEquipment>(nameof(FormEquipment));
                if (detail is { } d && d.IsActive() && ReferenceEquals(target, d._btnWear?.Transform)) { wearing = d; break; }
                TapAt(host, target);
            }
        }
        Assert.True(wearing is not null, $"the guide never pointed at a piece's wear button (running {guide.IsGuideRunning}): {string.Join(", ", seen)}");
        var pointed = seen.Count(s => s.StartsWith("hole ", StringComparison.Ordinal));
        Assert.True(pointed >= 3, string.Join(", ", seen));
        guide.StopGuide();
    }
}
