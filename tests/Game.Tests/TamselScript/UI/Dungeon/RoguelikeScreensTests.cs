/*
 * Feeds plain values to the static helpers behind the roguelike screens and the skill upgrades,
 * with lambdas in place of table lookups, so no form is opened.
 */
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Dungeon;

public class RoguelikeScreensTests
{
    [Theory]
    [InlineData(1, 3, 1f / 3)]
    [InlineData(3, 3, 1f)]
    [InlineData(1, 0, 0f)]
    public void The_room_slider_is_the_room_over_the_total_and_empty_without_rooms(int room, int total, float expected) =>
        Assert.Equal(expected, FormDunPlay2MainStates.RoomShare(room, total), 4);

    /// <summary>
    /// The share is the part already killed: 4 left of 10 gives 0.6. A total of zero gives 0, not a
    /// full bar.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 0f)]
    [InlineData(4, 10, 0.6f)]
    [InlineData(0, 0, 0f)]
    public void The_kill_slider_fills_as_the_room_empties_and_a_room_without_monsters_shows_none(int remaining, int total, float expected) =>
        Assert.Equal(expected, FormDunPlay2MainStates.KillShare(remaining, total), 4);

    [Fact]
    public void Boss_markers_take_the_rooms_from_the_top_marker_down_and_the_lowest_spare_marker_hides()
    {
        // A height is the room's share of the full length: 5 / 15 * 300 = 100. Markers are filled
        // from the last one back, so a fourth marker leaves null in front, and a single marker
        // keeps only room 15.
        var heights = FormDunPlay2MainStates.MarkerHeights([5, 10, 15], 15, 4, 300f);
        Assert.Equal([null, 100f, 200f, 300f], heights);
        Assert.Equal([500f], FormDunPlay2MainStates.MarkerHeights([5, 10, 15], 15, 1, 500f));
    }

    [Fact]
    public void The_hero_panels_count_picks_per_hero_in_first_seen_order()
    {
        var picked = new[] { (7, 1), (9, 2), (7, 3) }.Select(p => new global::TamselScript.DungeonService.RoleSkillTreeNode(p.Item1, p.Item2, 0f));
        Assert.Equal([(7, 2), (9, 1)], FormDunPlay2MainStates.CountPerHero(picked));
    }

    /// <summary>
    /// Only the first entry counts: "3,4" looks up 3 and shows 15. An id without a value shows 0,
    /// no entries leave the placeholder as it is, and description id 0 gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("", 5, "desc {0}")]
    [InlineData("", 0, "")]
    [InlineData("3,4", 5, "desc 15")]
    [InlineData("8", 5, "desc 0")]
    public void A_card_describes_its_node_with_the_first_entrys_shown_value(string entries, int descId, string expected)
    {
        var row = new SkillTree_ParamsEntity { SkillParams = entries, DescId = descId };
        Assert.Equal(expected, FormDunPlayThreeBuffChoiceVM.Description(row, _ => "desc {0}", id => id == 3 ? 15f : null));
    }

    [Fact]
    public void Upgrade_entries_add_to_the_skill_and_an_entry_without_a_row_ends_the_list()
    {
        var skill = new SkillEntity();
        var rows = new Dictionary<int, (int, float, string)> { [1] = (1, 20f, ""), [2] = (10, 1.9f, ""), [3] = (16, 0f, "5,2#5,1") };
        // "x" is skipped, but 9 has no row and stops the list, so the final 1 is not applied and
        // the bonus stays 20, not 40. 1.9 is cut to 1, and the two pairs for skill 5 add up to 3.
        SkillService.ApplySkillTreeUpgrades(skill, "1,x,2,3,9,1", id => rows.TryGetValue(id, out var r) ? r : null);
        Assert.Equal((20f, 1, 3), (skill.DamageBonus, skill.BulletCountBonus, skill.ConnectSkillLevelUps[5]));
    }
}
