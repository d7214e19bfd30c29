using System.Numerics;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DrawCard;
using TamselScript.Equip;
using TamselScript.ItemModule;

namespace TamselScript.AnalyticsModule;

/// <summary>
/// The game state the analytics facade reports, read from the services that keep it: items and level from the
/// item facade, the map from the synced map store, the leader's position from the world, heroes and team from
/// the user manager, the camp's track levels from the training camp, the worn equipment from the equipment
/// service and the draw multiple from the card draw.
/// </summary>
public sealed class GameAnalyticsState : IAnalyticsGameState
{
    private static readonly ItemDefine.EquipSlot[] s_reportedSlots = [ItemDefine.EquipSlot.Weapon, ItemDefine.EquipSlot.Cap, ItemDefine.EquipSlot.Clothes];

    public int GetItemCount(int itemId) => (int)(GameEntry.Item?.GetItemCount(itemId) ?? 0);
    public int PlayerLevel => GameEntry.Item?.PlayerLevel ?? 0;
    public int CurrentMapId => WorldStores.Instance.MapDataMgr.CurrentMap.Value;
    public Vector2 LeaderPosition => WorldModule.WorldManager.Current?.LeaderPosition ?? Vector2.Zero;
    public IReadOnlyList<int> TeamConfigIds() => UserMgr.Instance.TeamHeroes.Select(static h => h.ConfigId).ToList();
    public IEnumerable<(int ConfigId, int Level)> TeamHeroes() => UserMgr.Instance.TeamHeroes.Select(static h => (h.ConfigId, h.Level)).ToList();
    public Observable<int> HeroCountChanged
    {
        get
        {
            var heroes = UserMgr.Instance.Heroes;
            return Observable.Merge(heroes.ObserveAdd().Select(static _ => 0), heroes.ObserveRemove().Select(static _ => 0)).Select(_ => heroes.Count);
        }
    }

    // The count property notifies its current value at once; only the changes after it count.
    public Observable<int> TeamCountChanged => UserMgr.Instance.TeamHeroes.CountProperty.Skip(1);
    public int CampBlueLevel => TrainingCamp.TrainingCampManager.Current?.BlueLevel ?? 0;
    public int CampRedLevel => TrainingCamp.TrainingCampManager.Current?.RedLevel ?? 0;

    public (int Stage, int Exp) WeaponStatueStage()
    {
        var item = GameEntry.Item;
        if (item is null) return (0, 0);
        return (item.WeaponStatueStage.Stage, (int)item.GetItemCount((int)ItemDefine.ResourceId.WeaponStatueExp));
    }

    public IEnumerable<int> WornEquipmentUids()
    {
        var worn = RoleEquipService.Instance.Worn;
        foreach (var slot in s_reportedSlots)
            if (worn.TryGetValue(slot, out var record)) yield return record.Uid;
    }

    public int DrawMultiple => DrawCardMgr.Instance?.Multiple ?? 1;
}
