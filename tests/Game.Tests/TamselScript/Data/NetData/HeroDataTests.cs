/*
 * Checks hero records from single values up to the repository: level clamping, the JSON form,
 * skill list comparison, the fragment rules, and lookup by uid. The tables come from HeroContent,
 * and fragment counts are read through the static HeroServices.ItemCount, which the constructor
 * points at a private dictionary. Because both are static, Dispose has to reset them after each
 * test.
 */
using System.Text.Json.Nodes;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Role;

namespace Game.Tests.TamselScript.Data.NetData;

public sealed class HeroDataTests : IDisposable
{
    /// <summary>
    /// Item counts by id. An item that is not listed counts as 0, so a test sets just the fragments
    /// it needs.
    /// </summary>
    private readonly Dictionary<int, int> _bag = new();

    public HeroDataTests()
    {
        // The returned manager is not kept; the code under test reaches the tables through
        // DataTableManager.Instance.
        HeroContent.Load();
        HeroServices.ItemCount = id => _bag.GetValueOrDefault(id);
    }

    public void Dispose()
    {
        HeroServices.Reset();
        DataTableManager.Instance = null;
    }

    /// <summary>
    /// Levels are held between 1 and 5, the rows of the table: 0 becomes 1 and 10 becomes 5. The
    /// skill levels come from the row of the clamped level.
    /// </summary>
    [Theory]
    [InlineData(0, 1, new[] { 1, 1 })]
    [InlineData(3, 3, new[] { 3, 2 })]
    [InlineData(10, 5, new[] { 3, 2 })]
    public void A_record_clamps_its_level_and_takes_the_level_rows_skill_levels(int level, int kept, int[] skills)
    {
        var hero = new HeroData(HeroContent.Knight, HeroContent.Knight, level);
        Assert.Equal(kept, hero.Level);
        Assert.Equal(skills, hero.SkillLevels);
        Assert.False(hero.CanUpgrade);
    }

    [Fact]
    public void Hero_json_round_trips_uid_config_level_and_skill_levels_but_not_the_flags()
    {
        var hero = new HeroData(77, HeroContent.Mage, 4) { CanUpgrade = true, LeftTeam = true, SkillLevels = [2, 9] };
        var json = hero.ToJson();
        // skills_level is written as text that contains an array, not as an array, and readers
        // depend on that form. The two flags are absent, so they come back false.
        Assert.Equal("""{"hero_uid":77,"config_id":1004201,"level":4,"skills_level":"[2,9]"}""", json.ToJsonString());

        var back = HeroData.FromJson(JsonNode.Parse(json.ToJsonString())!.AsObject());
        Assert.Equal((77, HeroContent.Mage, 4), (back.Uid, back.ConfigId, back.Level));
        Assert.Equal([2, 9], back.SkillLevels);
        Assert.False(back.CanUpgrade);
        Assert.False(back.LeftTeam);
    }

    /// <summary>
    /// Numbers may also arrive as text. If the skill list is missing or unreadable, the record
    /// falls back on the row of level 2, which is (2,1).
    /// </summary>
    [Theory]
    [InlineData("""{"hero_uid":1,"config_id":1002201,"level":2,"skills_level":[4,4]}""", new[] { 4, 4 })]
    [InlineData("""{"hero_uid":"1","config_id":"1002201","level":"2","skills_level":"[4,4]"}""", new[] { 4, 4 })]
    [InlineData("""{"hero_uid":1,"config_id":1002201,"level":2}""", new[] { 2, 1 })]
    [InlineData("""{"hero_uid":1,"config_id":1002201,"level":2,"skills_level":"[x]"}""", new[] { 2, 1 })]
    public void Skill_levels_read_from_an_array_or_its_text_and_a_missing_list_keeps_the_rows(string text, int[] skills) =>
        Assert.Equal(skills, HeroData.FromJson(JsonNode.Parse(text)!.AsObject()).SkillLevels);

    /// <summary>
    /// Uid, config id and level are required, unlike the skill list. The cases are a missing uid, a
    /// missing config id, a level that is not a number and a uid that is an array.
    /// </summary>
    [Theory]
    [InlineData("""{"config_id":1002201,"level":2,"skills_level":"[1,1]"}""")]
    [InlineData("""{"hero_uid":1,"level":2,"skills_level":"[1,1]"}""")]
    [InlineData("""{"hero_uid":1,"config_id":1002201,"level":"high","skills_level":"[1,1]"}""")]
    [InlineData("""{"hero_uid":[1],"config_id":1002201,"level":2,"skills_level":"[1,1]"}""")]
    public void A_record_without_its_numbers_is_refused_with_a_clear_error(string text) =>
        Assert.Throws<FormatException>(() => HeroData.FromJson(JsonNode.Parse(text)!.AsObject()));

    /// <summary>
    /// The index counts from 0, and where one list is a prefix of the other it is the length of the
    /// shorter. Equal lists give 1, even two empty ones, so the index tells something only when the
    /// result is false.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, new[] { 1, 3 }, false, 1)]
    [InlineData(new[] { 1, 2 }, new[] { 2, 2 }, false, 0)]
    [InlineData(new[] { 1 }, new[] { 1, 2 }, false, 1)]
    [InlineData(new int[0], new int[0], true, 1)]
    [InlineData(new[] { 3, 2 }, new[] { 3, 2 }, true, 1)]
    public void Skill_lists_compare_with_the_first_differing_position(int[] a, int[] b, bool equal, int index)
    {
        Assert.Equal(equal, HeroData.CompareIntLists(a, b, out var at));
        Assert.Equal(index, at);
    }

    /// <summary>
    /// T(n) adds up the fragments of the rows below level n: T(4) = 0 + 10 + 15 = 25. With 10
    /// fragments a level 5 hero drops to 3, since 10 reaches T(3) but not T(4).
    /// </summary>
    [Theory]
    [InlineData(5, 10, 3)]   // covers T(3) = 10, not T(4) = 25
    [InlineData(5, 45, 5)]
    [InlineData(5, 100, 5)]  // never raised
    [InlineData(4, 0, 2)]    // T(2) = 0
    [InlineData(1, 0, 1)]
    public void A_level_the_fragments_no_longer_cover_is_lowered_and_never_raised(int level, int fragments, int kept)
    {
        _bag[HeroContent.KnightFragments] = fragments;
        var hero = new HeroData(HeroContent.Knight, HeroContent.Knight, level);
        HeroRepository.RefreshLevel(hero);
        Assert.Equal(kept, hero.Level);
    }

    /// <summary>
    /// The leader's fragment item is 0, so there is nothing to measure the level against, and the
    /// empty bag must not lower it.
    /// </summary>
    [Fact]
    public void A_hero_without_fragments_keeps_its_level()
    {
        var leader = new HeroData(HeroContent.Leader, HeroContent.Leader, 4);
        HeroRepository.RefreshLevel(leader);
        Assert.Equal(4, leader.Level);
    }

    /// <summary>
    /// Level 4 needs 25, so 5 held gives -20 and 30 gives 5. Holding none gives 0 rather than -10:
    /// the negative result appears only once some are owned.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(5, 4, -20)]
    [InlineData(30, 4, 5)]
    public void Surplus_fragments_are_what_is_held_beyond_the_level(int owned, int level, int surplus)
    {
        _bag[HeroContent.KnightFragments] = owned;
        Assert.Equal(surplus, HeroManager.SurplusFragments(HeroContent.KnightFragments, level));
    }

    [Fact]
    public void A_config_whose_uid_is_held_by_another_record_gets_that_record_and_nothing_is_created()
    {
        var repository = new HeroRepository(() => NetDataManager.Instance, _ => false);
        // The uid is the knight's config id while the record's own config is 999. Looking up the
        // knight still has to return this record, because a second one would collide on the uid.
        var held = new HeroData(HeroContent.Knight, 999, 2);
        repository.Heroes.Add(held.Uid, held);
        Assert.Same(held, repository.GetOrCreate(HeroContent.Knight));
        Assert.Single(repository.Heroes);
        var mage = repository.GetOrCreate(HeroContent.Mage);
        // A created hero takes its config id as uid and starts at level 1.
        Assert.Equal((HeroContent.Mage, 1), (mage.Uid, mage.Level));
        Assert.Same(mage, repository.GetOrCreate(HeroContent.Mage));
    }

    /// <summary>
    /// The second record has the lower level 1, so the 3 that remains shows it neither replaced nor
    /// changed the first.
    /// </summary>
    [Fact]
    public void A_repeated_uid_in_a_loaded_list_keeps_the_first_record()
    {
        var repository = new HeroRepository(() => NetDataManager.Instance, _ => false);
        var first = repository.AddFromJson(new HeroData(HeroContent.Knight, HeroContent.Knight, 3).ToJson());
        var second = repository.AddFromJson(new HeroData(HeroContent.Knight, HeroContent.Knight, 1).ToJson());
        Assert.Same(first, second);
        Assert.Equal(3, repository.Heroes[HeroContent.Knight].Level);
    }
}
