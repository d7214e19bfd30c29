/*
 * Checks how UidGenerator numbers things by slot: slot index i stands for uid BaseOffset + i + 1,
 * and a slot's flag in Used tells whether that uid is taken. Allocate takes the lowest free slot
 * and grows the list when none is free, while Release, Reset, MarkUsed and LoadUsed change the
 * flags. Each test builds its own generator, so no uids carry over between tests.
 */
using TamselScript.Equip;

namespace Game.Tests.TamselScript.Equip;

public sealed class UidGeneratorTests
{
    [Fact]
    public void The_lowest_free_uid_comes_first_and_a_freed_one_is_handed_out_again()
    {
        var g = new UidGenerator(2000) { BaseOffset = 10000 };
        Assert.Equal(10001, g.Allocate());
        Assert.Equal(10002, g.Allocate());
        Assert.True(g.Release(10001));
        Assert.Equal(10001, g.Allocate());
        Assert.Equal(10003, g.Allocate());
    }

    [Fact]
    public void A_full_generator_fails_with_uid_overflow_and_changes_nothing()
    {
        var g = new UidGenerator(3);
        Assert.Equal(new[] { 1, 2, 3 }, new[] { g.Allocate(), g.Allocate(), g.Allocate() });
        Assert.Equal("uid overflow", Assert.Throws<InvalidOperationException>(() => g.Allocate()).Message);
        Assert.Equal(3, g.Used.Count);
        g.Release(2);
        // The failed allocation left the three slots intact, so releasing 2 makes room for exactly
        // that uid.
        Assert.Equal(2, g.Allocate());
    }

    [Fact]
    public void Marking_a_uid_grows_the_slots_up_to_one_past_the_capacity()
    {
        var g = new UidGenerator(100);
        g.MarkUsed(5);
        // Uid 5 sits at index 4, so the four slots before it are created free and the next
        // allocation still starts at 1.
        Assert.Equal(new[] { false, false, false, false, true }, g.Used);
        Assert.Equal(1, g.Allocate());

        var small = new UidGenerator(3);
        small.MarkUsed(4); // slot 3 = the capacity: kept
        small.MarkUsed(5); // above: ignored
        small.MarkUsed(0); // below the base: ignored
        Assert.Equal(4, small.Used.Count);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(3000, 3000, false)]
    [InlineData(0, 7, false)]
    [InlineData(0, 1, true)]
    public void Release_answers_whether_the_uid_had_a_slot(int baseOffset, int uid, bool had)
    {
        var g = new UidGenerator(10) { BaseOffset = baseOffset };
        g.Allocate();
        // A uid of 1 stands for the one just allocated and is shifted by the offset; the others go
        // in raw. With offset 3000, uid 3000 falls one below the first slot, and uid 7 lies past
        // the single slot made.
        Assert.Equal(had, g.Release(uid == 1 ? baseOffset + 1 : uid));
    }

    [Fact]
    public void Reset_frees_every_uid_and_keeps_the_slots()
    {
        var g = new UidGenerator(10) { BaseOffset = 1000 };
        g.Allocate();
        g.Allocate();
        g.Reset();
        Assert.Equal(2, g.Used.Count);
        Assert.Equal(1001, g.Allocate());
    }

    [Fact]
    public void Stored_uids_of_a_json_array_are_marked_whether_or_not_their_slots_exist_yet()
    {
        var g = new UidGenerator(2000) { BaseOffset = 3000 };
        g.LoadUsed("""[3001, "3004", "x", 0]""");
        // The number 3001 and the text "3004" mark slots 0 and 3, while "x" and 0 are skipped
        // without an error.
        Assert.Equal(new[] { true, false, false, true }, g.Used);
        Assert.Equal(3002, g.Allocate());
        g.LoadUsed(null);
        g.LoadUsed("");
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => g.LoadUsed("{}"));
    }
}
