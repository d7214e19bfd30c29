/*
 * Checks which skill ids the leader holds after enchantments are equipped, upgraded, or raised and
 * restored by a world run. LeaderWithBothEnchants starts a session and makes a SkillWorld the
 * current world before the leader is dressed, so the skill calls of the services pass through it.
 * SkillWorld keeps the ids per creature and hands the calls on to the RecordingWorld. The tests
 * compare the whole id list, so an id left over from an old level fails them just as a missing one
 * does.
 */
using TamselScript.AnalyticsModule;
using TamselScript.DungeonService;
using TamselScript.Equip;
using TamselScript.ItemModule;
using static Game.Tests.TamselScript.Equip.EquipContent;

namespace Game.Tests.TamselScript.Equip;

/// <summary>An equipped enchantment upgraded on the leader carries the skill of its new level only.</summary>
[Collection(EquipServerCollection.Name)]
public sealed class EnchantUpgradeSkillTests(EquipServerFixture fixture) : EquipTestBase(fixture)
{
    // The leader wears the sword and holds both enchantments, their slots open; the skills it carries are kept.
    private (SkillWorld Skills, EnchantService Enchants) LeaderWithBothEnchants()
    {
        Run();
        var skills = new SkillWorld(World);
        EquipWorld.Current = skills;
        var equip = RoleEquipService.Instance;
        equip.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);
        equip.WearEquip(Gain(SwordTemplate).Uid, true);
        // Slot 1 costs 100 gold and slot 5 costs 5 diamonds, so the diamonds are just enough; the
        // rest of the gold is for upgrades.
        GrantItems(Gold, 1000);
        GrantItems(Diamond, 5);
        GrantItems(ActiveEnchant, 10);
        GrantItems(PassiveEnchant, 10);
        var enchants = EnchantService.Instance;
        enchants.UnlockSlot(1);
        enchants.UnlockSlot(5);
        return (skills, enchants);
    }

    [Fact]
    public void An_upgrade_replaces_the_skill_of_the_old_level_with_the_one_of_the_new_level()
    {
        var (skills, enchants) = LeaderWithBothEnchants();
        Assert.True(enchants.EquipEnchant(ActiveEnchant));
        Assert.True(enchants.EquipEnchant(PassiveEnchant));
        Assert.Equal([101, 201], skills.On(RecordingWorld.Leader));

        Assert.Equal(OperationResult.Success, enchants.Upgrade(enchants.GetEnchant(ActiveEnchant)!, 1));
        Assert.Equal(OperationResult.Success, enchants.Upgrade(enchants.GetEnchant(PassiveEnchant)!, 1));
        Assert.Equal([102, 202], skills.On(RecordingWorld.Leader));
        // The second argument is the number of levels to gain, not the level to reach: from level
        // 2 it leads to level 4, so 104 replaces 102 and 103 is passed over.
        Assert.Equal(OperationResult.Success, enchants.Upgrade(enchants.GetEnchant(ActiveEnchant)!, 2));
        Assert.Equal([104, 202], skills.On(RecordingWorld.Leader));
        Steps(2);
        Settle();
    }

    [Fact]
    public void A_run_raising_a_worn_enchantment_twice_carries_only_the_raised_level_and_gives_the_old_one_back()
    {
        var (skills, enchants) = LeaderWithBothEnchants();
        Assert.True(enchants.EquipEnchant(ActiveEnchant));
        Assert.Equal([101], skills.On(RecordingWorld.Leader));

        var run = new WorldRunEnchants(null!);
        var before = run.LevelOf(ActiveEnchant);
        // Raise takes the level to reach. Were it a gain, level 1 would go to 4 here and to 8 on
        // the next call, giving 104 and 108 instead of 103 and 104.
        Assert.True(run.Raise(ActiveEnchant, 3));
        Assert.Equal([103], skills.On(RecordingWorld.Leader));
        Assert.True(run.Raise(ActiveEnchant, 4));
        Assert.Equal([104], skills.On(RecordingWorld.Leader));
        // One the player does not wear, granted for the run twice.
        Assert.True(run.Raise(PassiveEnchant, 2));
        Assert.True(run.Raise(PassiveEnchant, 3));
        Assert.Equal([104, 203], skills.On(RecordingWorld.Leader));

        run.Restore(ActiveEnchant, before);
        // This enchantment was not worn before the run, so its skill must go altogether rather
        // than fall back to 201.
        run.Restore(PassiveEnchant, 1);
        Assert.Equal([101], skills.On(RecordingWorld.Leader));
        Assert.Equal(1, enchants.GetEnchant(ActiveEnchant)!.Level.Value);
        Steps(2);
        Settle();
    }

    /// <summary>The recording world, also keeping the skill ids (active and passive) each enchantment put on each creature.</summary>
    private sealed class SkillWorld(RecordingWorld inner) : IEquipWorld
    {
        /// <summary>
        /// Keyed by creature uid; an id stands at most once in a list, so a single Remove takes it
        /// off.
        /// </summary>
        private readonly Dictionary<int, List<int>> _skills = new();

        /// <summary>
        /// Returns a sorted copy, so the order in which skills were added does not matter, and an
        /// empty array for a creature that never got one.
        /// </summary>
        public int[] On(int uid) => _skills.GetValueOrDefault(uid)?.Order().ToArray() ?? [];

        public void AddEnchantSkills(int uid, IReadOnlyList<EnchantData> enchants)
        {
            var list = _skills.TryGetValue(uid, out var l) ? l : _skills[uid] = new List<int>();
            // An id of 0 means no skill of that sort at this level and is not kept.
            foreach (var e in enchants)
                foreach (var id in new[] { e.SkillIdAtLevel, e.PassiveSkillIdAtLevel })
                    if (id != 0 && !list.Contains(id)) list.Add(id);
            inner.AddEnchantSkills(uid, enchants);
        }

        public void RemoveEnchantSkills(int uid, IReadOnlyList<EnchantData> enchants)
        {
            foreach (var e in enchants)
            {
                // The ids are read from the data as it stands at this call. If the level had
                // already risen from 1 to 2, this would look for 102 and leave 101 in the list, so
                // the old skills have to be removed before the level changes.
                _skills.GetValueOrDefault(uid)?.Remove(e.SkillIdAtLevel);
                _skills.GetValueOrDefault(uid)?.Remove(e.PassiveSkillIdAtLevel);
            }
            inner.RemoveEnchantSkills(uid, enchants);
        }

        /// <summary>
        /// From here on the members only forward, so the services act as they do with the plain
        /// recording world.
        /// </summary>
        public int LeaderUid => inner.LeaderUid;
        public int LeaderConfigId => inner.LeaderConfigId;
        public IReadOnlyList<(int Uid, int ConfigId)> TeamMembers => inner.TeamMembers;
        public int CaptainUid => inner.CaptainUid;
        public IEquipCreature? FindCreature(int uid) => inner.FindCreature(uid);
        public void AddEquipSkills(int uid, RoleEquipData record) => inner.AddEquipSkills(uid, record);
        public void RemoveEquipSkills(int uid, RoleEquipData record) => inner.RemoveEquipSkills(uid, record);
        public bool HasSkills(int uid) => inner.HasSkills(uid);
        public void InitCreatureSkills(int uid, int protoId) => inner.InitCreatureSkills(uid, protoId);
        public void SelectDefaultSkillForTeamMember(int uid) => inner.SelectDefaultSkillForTeamMember(uid);
        public void RenumberSkillSlots(int uid) => inner.RenumberSkillSlots(uid);
        public void TriggerPassive(int uid) => inner.TriggerPassive(uid);
        public void TriggerPassiveForTeam() => inner.TriggerPassiveForTeam();
        public void CalcEquipNumberData(int uid) => inner.CalcEquipNumberData(uid);
        public void QueueFirstGet(int uid, int itemId, int count) => inner.QueueFirstGet(uid, itemId, count);
        public bool IsGuideFinished(int guideId) => inner.IsGuideFinished(guideId);
        public void ShowEquipTips(int itemId) => inner.ShowEquipTips(itemId);
        public AnalyticsManager? Analytics => inner.Analytics;
    }
}
