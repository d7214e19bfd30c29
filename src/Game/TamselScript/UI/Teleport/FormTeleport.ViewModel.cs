/*
 * Turns the teleport tables into per-region row lists and keeps track of which region is selected.
 * Refresh must run first: it rebuilds PointsByRegion and RegionMapIds, and the first run also
 * picks a starting region. SelectRegion then moves CurrentRegionMapId, which decides what
 * CurrentPoints returns to the form and its guides. OnMapPick decides whether a picked row travels
 * or only shows a tip. Tables, built state and travel are reached through replaceable Func
 * properties.
 */
using TamselFramework;
using TamselScript.Data;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Building;

namespace TamselScript.UI;

public partial class FormTeleport
{
    /// <summary>The teleport list's rows by region, built from the building teleport table.</summary>
    public sealed class ViewModel
    {
        /// <summary>
        /// Refresh leaves this map out, so it gets no tab or rows.
        /// </summary>
        public const int HomeMapId = 101;
        /// <summary>The region shown when no point is built anywhere.</summary>
        public const int FirstRegionMapId = 202;

        public Dictionary<int, List<FormTeleportCellView.CellViewData>> PointsByRegion { get; } = new();
        /// <summary>
        /// A region's position here is also its tab index in the form, so the order must match the
        /// tabs.
        /// </summary>
        public List<int> RegionMapIds { get; private set; } = new();
        /// <summary>
        /// 0 means no region has been chosen yet; Refresh picks one only in that state.
        /// </summary>
        public int CurrentRegionMapId { get; set; }
        /// <summary>
        /// Becomes -1 when the chosen map is not in RegionMapIds, as when nothing is built and
        /// FirstRegionMapId has no points.
        /// </summary>
        public int DefaultRegionIndex { get; private set; }

        /// <summary>The maps that have teleport points, in table order.</summary>
        public Func<IReadOnlyList<int>?> MapIds { get; set; } = static () => DataTableManager.Instance?.Building_Teleport?.MapIds;
        /// <summary>The teleport points of a map, in table order.</summary>
        public Func<int, IReadOnlyList<Building_TeleportEntity>?> PointsOf { get; set; } = static mapId => DataTableManager.Instance?.Building_Teleport?.GetByMap(mapId);
        /// <summary>
        /// Returns the table's row, on which the form also clears IsNew once an unlock has been
        /// picked up.
        /// </summary>
        public Func<int, Sys_BuildingEntity?> Building { get; set; } = static id => DataTableManager.Instance?.Sys_Building?.Get(id, log: false);
        public Func<int, bool> IsBuilt { get; set; } = BuildingSystem.IsBuilt;
        public Func<int, int> RegionName { get; set; } = static mapId => DataTableManager.Instance?.Map_WorldBasic?.Get(mapId, log: false)?.NameId ?? 0;
        public Func<int, int> ElementIcon { get; set; } = static id => DataTableManager.Instance?.Element_Config?.Get(id, log: false)?.IconId ?? 0;
        public Func<int, bool> Teleport { get; set; } = static id => WorldManager.Current?.TeleportByConfigId(id) ?? false;

        public void Refresh()
        {
            foreach (var list in PointsByRegion.Values) list.Clear();
            PointsByRegion.Clear();
            RegionMapIds = new List<int>();
            var best = FirstRegionMapId;
            foreach (var mapId in MapIds() ?? [])
            {
                if (mapId == HomeMapId) continue;
                RegionMapIds.Add(mapId);
                if (!PointsByRegion.TryGetValue(mapId, out var rows)) PointsByRegion[mapId] = rows = new();
                // Index of the last built row in table order; -1 while the region has none.
                var lastBuilt = -1;
                foreach (var entity in PointsOf(mapId) ?? [])
                {
                    var locked = !IsBuilt(entity.Id);
                    rows.Add(new FormTeleportCellView.CellViewData
                    {
                        PointId = entity.Id,
                        IconId = entity.IconId,
                        ElementIconId = ElementIcon(entity.ElementId),
                        Name = UIExtension.GetString(entity.NameTextId),
                        Power = entity.Power,
                        IsLocked = locked,
                        EnemyIconIds = ParseIconIds(entity.EnemyIcons),
                        BossDisplayName = entity.BossNameTextId == 0 ? "" : UIExtension.GetString(entity.BossNameTextId),
                    });
                    if (!locked) lastBuilt = rows.Count - 1;
                }
                // Marks a row whose following row is built, whatever its own state. With rows 0, 1
                // and 3 built out of five, rows 0 and 2 are marked; the last row never is.
                for (var i = 0; i < rows.Count; i++) rows[i].IsNextUnlocked = i < rows.Count - 1 && !rows[i + 1].IsLocked;
                if (lastBuilt < 0) continue;
                rows[lastBuilt].IsLatest = true;
                // The largest map id with a built point wins, but never one below
                // FirstRegionMapId: points built on 201 and 203 give 203, on 201 alone 202.
                best = Math.Max(best, mapId);
            }
            // Later refreshes stop here, leaving both the selected region and DefaultRegionIndex
            // as they were.
            if (CurrentRegionMapId != 0) return;
            CurrentRegionMapId = best;
            DefaultRegionIndex = RegionMapIds.IndexOf(best);
        }

        public int RegionTitleTextId(int index) => index >= 0 && index < RegionMapIds.Count ? RegionName(RegionMapIds[index]) : 0;

        public List<FormTeleportCellView.CellViewData> CurrentPoints() =>
            PointsByRegion.TryGetValue(CurrentRegionMapId, out var rows) ? rows : Empty;

        /// <summary>
        /// One list shared by all models, so callers of CurrentPoints must not add to the result.
        /// </summary>
        private static readonly List<FormTeleportCellView.CellViewData> Empty = new();

        /// <summary>
        /// An index without a region returns false and leaves the selection untouched.
        /// </summary>
        public bool SelectRegion(int index)
        {
            if (index < 0 || index >= RegionMapIds.Count) return false;
            CurrentRegionMapId = RegionMapIds[index];
            return true;
        }

        /// <summary>A locked point or the one the player stands at shows its tip; any other is travelled to.</summary>
        public bool OnMapPick(FormTeleportCellView.CellViewData data, int onTargetAlreadyTip, int targetLockedTip, Action<int> showTip)
        {
            // Locked is tested before current, so a row that is both shows the locked tip.
            if (data.IsLocked)
            {
                showTip(targetLockedTip);
                return false;
            }
            if (data.IsCurrent)
            {
                showTip(onTargetAlreadyTip);
                return false;
            }
            // True tells the form to close; it means the pick was passed on, not that Teleport
            // returned true.
            Teleport(data.PointId);
            return true;
        }

        /// <summary>The ids between the first "(" and the first ")", comma separated; null without both in order.</summary>
        public static int[]? ParseIconIds(string? text)
        {
            if (string.IsNullOrEmpty(text)) return null;
            var open = text.IndexOf('(', StringComparison.Ordinal);
            var close = text.IndexOf(')', StringComparison.Ordinal);
            if (open < 0 || close < 0 || open >= close) return null;
            // For "a(3,5)b" the brackets are at 1 and 5, so three characters from index 2 are
            // split into 3 and 5.
            var parts = text.Substring(open + 1, close - open - 1).Split(',');
            var ids = new int[parts.Length];
            for (var i = 0; i < parts.Length; i++) ids[i] = StringUtil.ToInt(parts[i]);
            return ids;
        }
    }
}
