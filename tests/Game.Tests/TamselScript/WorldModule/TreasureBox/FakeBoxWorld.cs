/*
 * Stands in for the game around the treasure boxes, so their rules run without a map, bag or
 * interface. A test fills in rows, enemy points and finished missions and moves the leader; the
 * box system asks for these while it ticks, and its tips, skills and grants are recorded for the
 * test to check. State lasts as long as the instance, so each test makes its own.
 */
using System.Numerics;
using Engine.Objects;
using Main;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.WorldModule;
using TamselScript.WorldModule.TreasureBox;

namespace Game.Tests.TamselScript.WorldModule.TreasureBox;

/// <summary>A small world for the box rules: rows by id, a leader to move, enemies to place, and what was granted.</summary>
internal sealed class FakeBoxWorld : ITreasureBoxWorld
{
    /// <summary>
    /// Handed out first, then raised: 3319000, 3319001 and so on, so no two calls on one world
    /// share a uid.
    /// </summary>
    private int _nextUid = 3319000;

    public Dictionary<int, Sys_TreasureBoxEntity> Rows { get; } = new();
    public List<ResMapUnit> Units { get; } = new();
    public List<Vector2> EnemyPoints { get; } = new();
    public List<int> Tips { get; } = new();
    public List<Dictionary<int, int>?> Grants { get; } = new();
    public HashSet<int> DoneMissions { get; } = new();
    public List<(int Mode, int Skill, Vector2 Point)> Skills { get; } = new();
    public FakePopup? Popup { get; set; }
    public int DailyCount { get; set; }

    /// <summary>
    /// Starts far from the boxes tests place near the origin, well past the 1.5 trigger radius, so
    /// nothing opens until a test moves the leader.
    /// </summary>
    public Vector2? LeaderPosition { get; set; } = new Vector2(100, 100);
    public int CurrentMapId => 331;
    public Transform? EntityRoot => null;
    public TreasureBoxNetData? Store => null;
    public CommonEvent? Events => null;
    public float EnemyDetectRadius => 2f;

    /// <summary>
    /// Stores the row under its id, replacing an earlier one with that id, and returns it for
    /// further changes.
    /// </summary>
    public Sys_TreasureBoxEntity AddRow(int id, int kind = 3, string limit = "", int reborn = 0, int openMode = 0, int mission = 0, int actionId = 0)
    {
        // Both removal delays state the same time, 150 hundredths being 1.5 seconds, so change
        // them together. Tests count on the rewards: 50 of item 1, plus 10 of item 5 when the ad's
        // extra is taken.
        var row = new Sys_TreasureBoxEntity
        {
            Id = id, AnimName = "Box_Wooden", BoxKind = kind, LimitRule = limit, RebornSeconds = reborn, OpenMode = openMode,
            SceneMissionId = mission, ActionId = actionId, TriggerRadius = 1.5f, RemoveDelayCs = 150, RemoveDelay = 1.5f,
            RewardList = [new DropItemStruct { DropType = 1, DropItemId = 1, DropItemNum = 50, DropItemProperty = 100 }],
            AdRewardList = [new DropItemStruct { DropType = 1, DropItemId = 5, DropItemNum = 10, DropItemProperty = 100 }],
        };
        Rows[id] = row;
        return row;
    }

    public Sys_TreasureBoxEntity? Row(int configId) => Rows.GetValueOrDefault(configId);
    public Map_TrackableEntity? TrackableRow(int id) => null;
    public IReadOnlyList<ResMapUnit> MapUnits(int mapId) => Units;
    public int NextUid() => _nextUid++;
    // Walked by index: a test counting a box's bytes asks on every opening.
    public bool HasEnemyNear(Vector2 point, float radius)
    {
        // The edge counts as near: with a radius of 2, enemies 1 or exactly 2 away both match.
        for (var i = 0; i < EnemyPoints.Count; i++)
            if (Vector2.Distance(EnemyPoints[i], point) <= radius) return true;
        return false;
    }
    public void ShowTip(int textId) => Tips.Add(textId);
    public bool IsSceneMissionDone(int sceneMissionId) => DoneMissions.Contains(sceneMissionId);
    public void GrantAndShow(Dictionary<int, int>? items, List<IEquipRecord>? equips, Vector2 at)
    {
        GrantCount++;
        // The copy keeps the record as it was at the grant, even if the caller's dictionary
        // changes later; a grant without items is kept as null.
        if (!CountGrantsOnly) Grants.Add(items is null ? null : new(items));
    }

    /// <summary>Grants counted without a copy of each kept (a test that counts the box's own bytes).</summary>
    public bool CountGrantsOnly { get; set; }
    public int GrantCount { get; private set; }
    public void PlayOpenSound() { }
    public void RunOpenSkill(int mode, int skillId, int level, Vector2 point) => Skills.Add((mode, skillId, point));
    /// <summary>
    /// Hands back the same popup until a test sets another; one already claimed stays claimed, so a
    /// second box needs a new one.
    /// </summary>
    public ITreasureBoxPopup? OpenRewardPopup() => Popup;
    /// <summary>The one-time offer an ad box opens; none by default.</summary>
    public Func<Sys_TreasureBoxEntity, int, IAdBoxOffer?>? AdOffer { get; set; }
    public IAdBoxOffer? OpenAdOffer(Sys_TreasureBoxEntity row, int boxUid) => AdOffer?.Invoke(row, boxUid);
    /// <summary>A form or a guide over the map.</summary>
    public bool Covered { get; set; }
    public bool MapCovered => Covered;
    /// <summary>The player holds the stick.</summary>
    public bool Steering { get; set; }
    /// <summary>The leader stands on another spot's plate.</summary>
    public bool LeaderOnPlate { get; set; }

    internal sealed class FakePopup : ITreasureBoxPopup
    {
        public R3.ReactiveProperty<bool> Extra { get; } = new(false);
        public R3.ReactiveProperty<bool> Claimed { get; } = new(false);
        public IReadOnlyDictionary<int, int>? Rewards { get; private set; }
        /// <summary>
        /// Keeps the caller's dictionary itself and drops the extras, so extras are checked through
        /// the grants.
        /// </summary>
        public void SetRewards(IReadOnlyDictionary<int, int>? rewards, IReadOnlyDictionary<int, int>? extraRewards) => Rewards = rewards;
        public void SetBoxConfig(int configId) { }
    }
}
