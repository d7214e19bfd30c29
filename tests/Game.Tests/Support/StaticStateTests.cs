using Engine.Objects;
using TamselFramework;
using TamselScript.ItemModule;

namespace Game.Tests.Support;

/// <summary>
/// What the test framework puts back after each class and each test game: the values a test or a game set
/// process-wide, but never an id counter, so an id handed out before is not handed out again.
/// </summary>
public sealed class StaticStateTests
{
    [Fact]
    public void Restoring_puts_back_what_was_set_since_and_names_it_but_keeps_counting_ids_up()
    {
        var map = GameEntry.WorldMap;
        var mode = DropHelper.Mode;
        var language = GameEntry.CurrLanguage.Value;
        var before = StaticState.Take();
        var earlier = new SceneObject("earlier");
        try
        {
            GameEntry.WorldMap = new NoWorldMap();
            DropHelper.Mode = mode == DropMode.Dungeon ? DropMode.Normal : DropMode.Dungeon;
            // The language lives in a readonly cell: the cell stays, the value a test picks must not.
            GameEntry.CurrLanguage.Value = language == Language.Deutsch ? Language.Thai : Language.Deutsch;

            var changed = StaticState.Take().ChangedSince(before).Select(static l => l.Split('\t')[0]).ToList();
            Assert.Contains("TamselFramework.GameEntry.<WorldMap>k__BackingField", changed);
            Assert.Contains("TamselScript.ItemModule.DropHelper.<Mode>k__BackingField", changed);
            Assert.Contains("TamselFramework.GameEntry.<CurrLanguage>k__BackingField.Value", changed);
            Assert.DoesNotContain("Engine.Objects.EngineObject.s_nextId", changed);

            before.Restore();
            Assert.Same(map, GameEntry.WorldMap);
            Assert.Equal(mode, DropHelper.Mode);
            Assert.Equal(language, GameEntry.CurrLanguage.Value);
            Assert.True(new SceneObject("later").InstanceId > earlier.InstanceId);
        }
        finally
        {
            GameEntry.WorldMap = map;
            DropHelper.Mode = mode;
            GameEntry.CurrLanguage.Value = language;
        }
    }

    [Theory]
    [InlineData(null, "a b c d e f")]
    [InlineData("", "a b c d e f")]
    [InlineData("reverse", "f e d c b a")]
    public void The_order_is_the_runners_own_or_its_reverse(string? order, string expected) =>
        Assert.Equal(expected, string.Join(" ", ShuffledTestOrder.Apply(order, "a b c d e f".Split(' '), static s => s)));

    [Fact]
    public void A_seed_shuffles_the_same_way_every_time_and_another_seed_differently()
    {
        var names = Enumerable.Range(0, 40).Select(static i => "Class" + i).ToList();
        var one = ShuffledTestOrder.Apply("1", names, static s => s).ToList();
        Assert.Equal(one, ShuffledTestOrder.Apply("1", names.AsEnumerable().Reverse(), static s => s));
        Assert.Equal(names.Order(), one.Order());
        Assert.NotEqual(names, one);
        Assert.NotEqual(one, ShuffledTestOrder.Apply("2", names, static s => s));
        Assert.Throws<ArgumentException>(() => ShuffledTestOrder.Apply("sideways", names, static s => s).ToList());
    }
}
