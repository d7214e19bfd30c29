/*
 * Opens the two reward forms in a content host, steps frames until they have laid themselves out,
 * and counts the children they made. Time moves only through Step, so each check stands for a
 * known number of frames.
 */
using System.Numerics;
using TamselScript.Equip;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Reward;

/// <summary>The reward popup and the screen-reward layer on their authored templates.</summary>
public sealed class RewardFormTests
{
    /// <summary>
    /// Each item's count is ten times its id, so id 1 gives the "x10" looked for below. The list
    /// holds 11 ids; asking for more still yields 11.
    /// </summary>
    private static FormCommonGetItem.Info Rewards(int items, int pieces) => new()
    {
        Items = new[] { 1, 2, 5, 7, 3, 4, 6, 18, 25, 26, 27 }.Take(items).ToDictionary(id => id, id => id * 10),
        Equipment = Enumerable.Range(0, pieces).Select(i => new RoleEquipData(1001 + i, 1) { Level = 6, Quality = 3, OwnStar = 2 }).ToList(),
    };

    [Fact]
    public void The_popup_makes_a_slot_per_reward_grows_past_two_rows_and_closes_on_confirm()
    {
        using var c = new ContentForms();
        var form = c.UI.OpenFormOfType<FormCommonGetItem>(Rewards(7, 4))!;
        c.Step(2);
        var slotHeight = form.cellViewTemplate!.GetComponent<Engine.UI.RectTransform>()!.Rect.Height;

        Assert.Equal(11, form.Slots.Count);
        // 7 items and 4 pieces make 11 slots, which is three rows of five: one row past the two
        // that fit, so one slot height more.
        Assert.Equal(FormCommonGetItem.BaseContentHeight + slotHeight, form.parent!.SizeDelta.Y);
        Assert.Contains("Iron sword", c.DrawnTexts);
        Assert.Contains("x10", c.DrawnTexts);

        c.UI.CloseForm(form);
        form = c.UI.OpenFormOfType<FormCommonGetItem>(Rewards(6, 4))!;
        c.Step(2);
        Assert.Equal(10, form.Slots.Count);
        Assert.Equal(FormCommonGetItem.BaseContentHeight, form.parent!.SizeDelta.Y);
        // The form was open with 11 slots before; exactly 10 children show that none of them was
        // left behind.
        Assert.Equal(10, form.parent.Transform.ChildCount);

        c.Click(form.btnConfirm!.GetComponent<Engine.UI.RectTransform>()!);
        c.Step(30);
        Assert.False(form.IsActive());
    }

    [Fact]
    public void Every_particle_that_reaches_its_target_runs_the_rewards_action_and_the_targets_go_5_seconds_later()
    {
        using var c = new ContentForms();
        var form = c.UI.OpenFormOfType<FormScreenReward>()!;
        c.Step(2);
        var arrivals = 0;
        form.OnShowReward(FormScreenReward.TakeMessage(new Vector2(360, 640)).Add(new Vector2(300, 1240), 1000, 35, () => arrivals++));

        Assert.Equal(2, form.parent!.ChildCount);
        // 35 were asked for, so the number is the cap and not the request.
        Assert.Equal(FormScreenReward.MaxParticlesPerReward, form.parent.GetChild(1).ChildCount);
        c.Host.NextFrameDelta = 1.0 / 30;
        c.Step(60);
        // 60 frames of 1/30 s are 2 seconds: the particles have landed, but the targets still
        // stand. The 100 frames below bring the total to about 5.3 seconds, past the 5 after which
        // they go.
        Assert.Equal(FormScreenReward.MaxParticlesPerReward, arrivals);
        Assert.Equal(2, form.parent.ChildCount);

        c.Step(100);
        Assert.Equal(0, form.parent.ChildCount);
    }
}
