/*
 * Tracks which equipment pieces are marked for splitting and what the split would pay, then
 * carries it out. Reset fills the list from EquipScreens and reads the stage; Toggle and
 * SelectUpTo then change the selection, both through AddSplitValue. PushExp publishes the
 * experience total, and Split consumes the selection, pays out and runs Reset again. The totals
 * are adjusted piece by piece and not recomputed, so code that changes the selection must adjust
 * them too.
 */
using Engine.Logging;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>
/// The weapon statue's state: the splittable pieces (unworn, quality 4 or lower), the selection with the statue
/// experience and reward items it would give, and the stage reached. A piece whose split row is missing for its
/// level and every level below gives nothing (logged) instead of failing.
/// </summary>
public sealed class WeaponStatueVM : IDisposable
{
    public const int MaxSplitQuality = 4;
    public const int SplitDoneResult = 1;
    public const int StageUpResult = 2;

    public readonly ReactiveProperty<bool> listChanged = new(false);
    public readonly ReactiveProperty<int> splitResult = new(-99);
    public readonly List<ItemDataObj> items = new();
    public readonly HashSet<int> selected = new();
    public int selectedExp;
    public readonly ReactiveProperty<int> expToAdd = new(-99);
    public int nextThreshold;
    public int currentExp;
    public int stage;
    public int nextStage;
    public int expItemId = (int)ItemDefine.ResourceId.WeaponStatueExp;
    public int rewardCount;
    public int rewardItemId;

    private static RoleEquipService Equips => RoleEquipService.Instance;

    public void Reset()
    {
        selected.Clear();
        selectedExp = 0;
        rewardCount = 0;
        items.Clear();
        BuildList();
        ReadStage();
    }

    /// <summary>
    /// Appends to items without clearing it, so the caller empties the list first, as Reset does;
    /// otherwise pieces would be listed twice.
    /// </summary>
    public void BuildList()
    {
        foreach (var e in EquipScreens.Entries())
        {
            if (e.Kind != (int)ItemDefine.ItemType.Equip || Equips.GetEquip(e.Uid) is not { } record) continue;
            if (Equips.IsEquipped(e.Uid) || record.Quality > MaxSplitQuality) continue;
            items.Add(new ItemDataObj(e.ItemId, e.Uid, 1, 0));
        }
        SortList();
    }

    /// <summary>
    /// Selected pieces come first, then lower quality, lower wear level and smaller uid. Index is
    /// rewritten to match the new positions.
    /// </summary>
    public void SortList()
    {
        var sorted = items.OrderByDescending(e => selected.Contains(e.Uid))
            .ThenBy(e => Equips.GetEquip(e.Uid)?.Quality ?? 0)
            .ThenBy(e => Equips.GetEquip(e.Uid)?.WearLevel ?? 0)
            .ThenBy(e => e.Uid).ToList();
        items.Clear();
        items.AddRange(sorted);
        for (var i = 0; i < items.Count; i++) items[i].Index = i;
    }

    /// <summary>The split row of (quality, level), else of the same quality at the next lower level down to 1; none when no level has one.</summary>
    public static WeaponStatue_SplitEntity? SplitRow(int quality, int level)
    {
        // The row key is quality + 10 * level: quality 4 at level 3 tries 34, then 24, then 14.
        // Misses are expected on the way down, so the lookup does not log them.
        var table = DataTableManager.Instance?.WeaponStatue_Split;
        for (var l = Math.Max(level, 1); l >= 1; l--)
            if (table?.Get(quality + 10 * l, log: false) is { } row) return row;
        return null;
    }

    /// <summary>
    /// A sign of 1 adds the piece's yield and -1 takes it back. A level of 0 or less makes the
    /// method read level and quality from the equipment record, which is how Toggle calls it.
    /// </summary>
    public void AddSplitValue(int sign, ItemDataObj entry, int level, int quality)
    {
        if (level <= 0 && Equips.GetEquip(entry.Uid) is { } record) (level, quality) = (record.WearLevel, record.Quality);
        var row = SplitRow(quality, level);
        if (row is null)
        {
            EngineLog.Warning($"WeaponStatue_Split: no row for quality {quality} at level {Math.Max(level, 1)} or below; equipment {entry.Uid} gives nothing");
            return;
        }
        if (row.RewardList is { Count: > 0 } drops)
        {
            rewardItemId = drops[0].DropItemId;
            rewardCount += sign * drops[0].DropItemNum;
        }
        selectedExp += sign * row.StatueExp;
    }

    public void PushExp()
    {
        // With no further stage the experience counts as zero, which also wipes the negative total
        // left when a piece is deselected there.
        if (stage == nextStage) selectedExp = 0;
        expToAdd.Value = selectedExp;
        if (selected.Count == 0) listChanged.OnNext(true);
    }

    public void Toggle(ItemDataObj entry)
    {
        if (selected.Remove(entry.Uid)) AddSplitValue(-1, entry, -1, 0);
        else
        {
            selected.Add(entry.Uid);
            AddSplitValue(1, entry, -1, 0);
        }
        PushExp();
    }

    public void SelectUpTo(int maxQuality, int maxLevel)
    {
        selected.Clear();
        selectedExp = 0;
        rewardCount = 0;
        foreach (var e in items)
        {
            if (Equips.GetEquip(e.Uid) is not { } record || record.Quality > maxQuality || record.WearLevel > maxLevel) continue;
            selected.Add(e.Uid);
            AddSplitValue(1, e, record.WearLevel, record.Quality);
        }
        // Once the value is true, assigning true again would notify nobody; OnNext reaches the
        // subscribers every time.
        listChanged.OnNext(true);
        PushExp();
    }

    public void ReadStage()
    {
        var state = GameEntry.Item?.WeaponStatueStage ?? default;
        (stage, currentExp, nextStage) = (state.Stage, state.Exp, state.NextStage);
        var rows = DataTableManager.Instance?.WeaponStatue_Main;
        if (rows?.Get(nextStage, log: false) is { } next)
        {
            nextThreshold = next.ExpNeeded;
            if (nextThreshold != 0) PushExp();
            return;
        }
        // Without a row for the next stage, nextStage is set equal to stage, the condition PushExp
        // tests to zero the experience. A threshold read earlier is kept; if there is none, the
        // first table row supplies it, or 0 when the table is empty.
        nextStage = stage;
        if (nextThreshold != 0)
        {
            PushExp();
            return;
        }
        nextThreshold = rows?.GetList() is { Count: > 0 } list ? list[0].ExpNeeded : 0;
        PushExp();
    }

    /// <summary>Destroys the selection (taking worn pieces off first), grants the experience and the reward items.</summary>
    public FormCommonGetItem.Info? Split()
    {
        foreach (var uid in selected.ToList())
        {
            if (Equips.IsEquipped(uid)) Equips.TakeOffEquip(uid);
            GameEntry.Item?.RemoveByUid(uid);
        }
        // Has to run before Reset, which zeroes selectedExp and then reads the stage that is
        // compared with the one kept in before.
        GameEntry.Item?.AddItem(expItemId, selectedExp, ItemChangeReason.Drops);
        FormCommonGetItem.Info? reward = null;
        if (rewardItemId != 0 && rewardCount > 0)
        {
            var drop = new DropItemStruct(1, 1, rewardItemId, rewardCount, 1);
            var (granted, equips) = ItemTools.RollAndGrantDrops([drop]);
            reward = new FormCommonGetItem.Info { Items = granted ?? new Dictionary<int, int>(), Equipment = equips?.OfType<RoleEquipData>().ToList() ?? [] };
            rewardCount = 0;
        }
        var before = stage;
        Reset();
        listChanged.OnNext(true);
        expToAdd.Value = selectedExp;
        splitResult.OnNext(stage == before ? SplitDoneResult : StageUpResult);
        return reward;
    }

    public void Dispose()
    {
        listChanged.Dispose();
        splitResult.Dispose();
        expToAdd.Dispose();
    }
}
