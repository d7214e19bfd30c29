using System.Numerics;
using Engine.Objects;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.WorldModule.Enemy;

namespace TamselScript.WorldModule.TreasureBox;

/// <summary>The running game's side of the treasure boxes: the world, the stores, the tables, the bag and the forms.</summary>
public sealed class GameTreasureBoxWorld : ITreasureBoxWorld
{
    private static WorldManager? W => WorldManager.Current;
    private static bool HasStores => GameEntry.NetData is not null;

    public Vector2? LeaderPosition => W?.Captain?.Position;
    public int CurrentMapId => W?.Data.CurrentMapId ?? 0;
    public Transform? EntityRoot => W?.Data.RootEntities;
    public TreasureBoxNetData? Store => HasStores ? WorldStores.Instance.TreasureBoxNetData : null;
    public CommonEvent? Events => GameEntry.Event?.CommonEvent;
    public float EnemyDetectRadius => ParameterConstDefine.Instance?.BoxArroundEnemyDetectRadius ?? 2f;

    public Sys_TreasureBoxEntity? Row(int configId) => DataTableManager.Instance?.Sys_TreasureBox?.Get(configId);

    public Map_TrackableEntity? TrackableRow(int id) => DataTableManager.Instance?.Map_Trackable?.Get(id);

    public IReadOnlyList<ResMapUnit> MapUnits(int mapId) => W?.ConfigData.GetMapUnits(MapUnitType.TreasureBox, mapId) ?? [];

    public int NextUid() => W is { } w ? w.Uids.Next(w.Data.CurrentMapId) : 0;

    public bool HasEnemyNear(Vector2 point, float radius)
    {
        if (EnemySystem.Current is not { } enemies) return false;
        // By index: a foreach over the read-only list would box its enumerator on each ask.
        var all = enemies.Enemies;
        for (var i = 0; i < all.Count; i++)
            if (all[i].IsAlive && Vector2.Distance(all[i].Position, point) <= radius) return true;
        return false;
    }

    public void ShowTip(int textId) => UI.UIExtension.ShowWorldTip(textId);

    public bool IsSceneMissionDone(int sceneMissionId) =>
        HasStores && WorldStores.Instance.TaskMgr.GetTaskData(MissionKind.SceneMission, sceneMissionId) is { Finish: > 0 };

    public void GrantAndShow(Dictionary<int, int>? items, List<IEquipRecord>? equips, Vector2 at) =>
        ItemTools.GrantAndShowDrops(items, equips, at, false, null);

    public void PlayOpenSound() => GameEntry.Audio?.PlayUIAudio(UIAudioId.OpenTresureBox);

    public void RunOpenSkill(int mode, int skillId, int level, Vector2 point)
    {
        if (W?.Captain?.Creature is not { } captain) return;
        // Mode 2 hands the skill to the leader with the box's hand item; mode 1 casts it at the box.
        if (mode == 2) captain.World.Casting.HoldHandSkill(captain, skillId, level);
        else captain.World.Casting.CastSkillAt(captain, skillId, 1, point, 0f);
    }

    public ITreasureBoxPopup? OpenRewardPopup() => UI.FormNewTreasureBox.Open();

    public bool MapCovered => TamselFramework.GameEntry.MapCovered();

    public bool Steering => StandStill.PlayerSteering();

    public bool LeaderOnPlate => AnyPlateStoodOn();

    /// <summary>Whether the leader stands on an NPC's or a building's plate of the map.</summary>
    public static bool AnyPlateStoodOn()
    {
        // Indexed loops, as a foreach over the read-only lists boxes its enumerator.
        if (Npc.NpcSystem.Current is { } npcs)
            for (var i = 0; i < npcs.Npcs.Count; i++)
                if (Stands(npcs.Npcs[i].Board)) return true;
        if (Building.BuildingSystem.Current is { } buildings)
            for (var i = 0; i < buildings.Buildings.Count; i++)
                if (Stands(buildings.Buildings[i].Board)) return true;
        return false;
    }

    private static bool Stands(SceneMission.StandBoard? board) => board is { Entered: true, IsHidden: false } && board.Enabled.Value;

    /// <summary>Runs the box's action; when that opens the one-time ad offer, the offer gets the box's model.</summary>
    public IAdBoxOffer? OpenAdOffer(Sys_TreasureBoxEntity row, int boxUid)
    {
        if (WorldTool.ExecuteFunc(row.ActionId) is not UI.FormADIncreaseResOnce form) return null;
        form.Setup(UI.AdOnceOfferModel.ForBox(row, boxUid));
        return form;
    }
}
