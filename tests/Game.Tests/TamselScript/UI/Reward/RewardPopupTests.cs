/*
 * Checks the rules behind the reward popup and the fly-out without opening a form. The list rules
 * are read from the static BuildSlots and ContentHeight, while ScreenRewardPlayer is run against a
 * view that only writes down its calls, with time fed in by Tick. Messages come from a shared
 * pool, which Dispose releases together with the data tables, so the pool count starts clean for
 * each test.
 */
using System.Numerics;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.UI;
using static Game.Tests.TamselScript.Equip.EquipContent;

namespace Game.Tests.TamselScript.UI.Reward;

/// <summary>The reward list and the screen-reward fly-out.</summary>
public sealed class RewardPopupTests : IDisposable
{
    public RewardPopupTests() => LoadClient();

    [Theory]
    [InlineData(7, 4, 3, 512 + 96)]
    [InlineData(6, 4, 2, 512)]
    [InlineData(0, 0, 0, 512)]
    [InlineData(12, 4, 4, 512 + 2 * 96)]
    public void The_list_keeps_its_height_up_to_two_rows_of_five_and_grows_a_slot_per_row_beyond(int items, int pieces, int rows, float height)
    {
        var info = new FormCommonGetItem.Info
        {
            Items = Enumerable.Range(1, items).ToDictionary(i => 100 + i, i => i),
            Equipment = Enumerable.Range(0, pieces).Select(i => new RoleEquipData(1001 + i, SwordTemplate) { Level = 2, Quality = 3 }).ToList(),
        };
        var slots = FormCommonGetItem.BuildSlots(info);

        Assert.Equal(items + pieces, slots.Count);
        // Adding 4 before the whole-number division rounds up: 11 slots give 15 / 5 = 3 rows, 10
        // give 14 / 5 = 2, and none gives 0. 16 slots are 4 rows, two past the base, so 512 + 2 *
        // 96 = 704.
        Assert.Equal(rows, (slots.Count + 4) / 5);
        Assert.Equal(height, FormCommonGetItem.ContentHeight(slots.Count, 96));
        if (pieces > 0)
        {
            // Items come first and pieces after them in the list, so the first piece stands at the
            // index equal to the number of items.
            var piece = slots[items];
            Assert.Equal((SwordItem, 1001, 1), (piece.ItemId, piece.Uid, piece.Count));
            Assert.Equal((2, 3, 1, SwordTemplate), (piece.EquipData!.Level, piece.EquipData.Quality, piece.EquipData.Star, piece.EquipData.TemplateId));
        }
        // A plain item has no uid of its own here, so its item id serves as both.
        if (items > 0) Assert.Equal((101, 101, 1, 0), (slots[0].ItemId, slots[0].Uid, slots[0].Count, slots[0].Index));
    }

    /// <summary>
    /// Turns each call into one line of text so that order and number can be compared. It never
    /// runs the arrival action, only notes that there was one, and it leaves out start points and
    /// durations.
    /// </summary>
    private sealed class RecordingView : IScreenRewardView
    {
        public readonly List<string> Calls = new();
        public void EmitToTarget(Vector2 start, Vector2 target, int iconId, int particles, Action? onArrival) =>
            Calls.Add($"emit {iconId} x{particles} to {target.X},{target.Y}{(onArrival is null ? "" : " with action")}");
        public void ClearTargets() => Calls.Add("clear");
        public void ThrowIcon(Vector2 start, Vector2 target, int iconId, float duration) => Calls.Add($"throw {iconId}");
    }

    [Fact]
    public void A_reward_emits_at_most_20_particles_while_a_throw_sends_one_icon_per_unit()
    {
        var view = new RecordingView();
        var player = new ScreenRewardPlayer(view);

        var message = FormScreenReward.TakeMessage(new Vector2(1, 2)).Add(new Vector2(5, 6), 1001, 35, () => { }).Add(new Vector2(7, 8), 1002, 3);
        player.OnShowReward(message);
        // The player empties the message and hands it back to the pool, which is why the next
        // TakeMessage returns the same object. A caller must not keep using a message it has
        // passed on.
        Assert.Equal(0, message.Count);
        var again = FormScreenReward.TakeMessage(Vector2.Zero);
        Assert.Same(message, again);
        player.OnThrowReward(again.Add(Vector2.One, 1003, 35));

        Assert.Equal(["emit 1001 x20 to 5,6 with action", "emit 1002 x3 to 7,8"], view.Calls.Take(2));
        // The same amount of 35 that was cut to 20 particles above is thrown in full, one call per
        // unit.
        Assert.Equal(35, view.Calls.Count(c => c == "throw 1003"));
        Assert.Equal(1, MainEntry.ClassObjectPool.CountOf<FormScreenReward.Message>());
    }

    [Fact]
    public void Targets_go_together_5_seconds_after_the_last_reward_and_an_empty_reward_restarts_the_countdown()
    {
        var view = new RecordingView();
        var player = new ScreenRewardPlayer(view);
        player.OnShowReward(FormScreenReward.TakeMessage(Vector2.Zero).Add(Vector2.One, 1001, 1));
        player.Tick(4);
        player.OnShowReward(FormScreenReward.TakeMessage(Vector2.Zero));
        player.OnThrowReward(FormScreenReward.TakeMessage(Vector2.Zero).Add(Vector2.One, 1001, 1));
        player.Tick(4);
        // 8 seconds have passed since the first reward, but only 4 since the empty one. Had the
        // empty reward not restarted the countdown, the targets would have gone during this second
        // tick.
        Assert.DoesNotContain("clear", view.Calls);
        Assert.True(player.IsCounting);

        player.Tick(1);
        Assert.Equal(1, view.Calls.Count(c => c == "clear"));
        Assert.False(player.IsCounting);
        player.Tick(10);
        // Once the countdown has run out it stays stopped, so further time does not clear a second
        // time.
        Assert.Equal(1, view.Calls.Count(c => c == "clear"));
    }

    public void Dispose()
    {
        MainEntry.ClassObjectPool.Release();
        DataTableManager.Instance = null;
    }
}
