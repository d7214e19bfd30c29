using System.Numerics;
using TamselFramework;

namespace TamselScript.UI;

public partial class FormTeleport
{
    /// <summary>The guides that point at the teleport list: its first row, its second row, or the home button.</summary>
    public static class Guide
    {
        public static void Install(GuideManager manager)
        {
            manager.SetBuilder(GuideId.FormTeleportList, BuildTeleportListGuide);
            manager.SetBuilder(GuideId.FormTeleportList_BackBuilding2102, BuildBackBuildingGuide);
            manager.SetBuilder(GuideId.FormTeleportList_BackHome, BuildBackHomeGuide);
            manager.SetBuilder(GuideId.FormTeleportList_BackHomeSecTime, BuildBackHomeGuide);
        }

        public static void BuildTeleportListGuide(GuideGroup? run) =>
            run?.AddStep(() => Step(run, GuideId.FormTeleportList, HighlightFirstRow));

        public static void BuildBackBuildingGuide(GuideGroup? run) =>
            run?.AddStep(() => Step(run, GuideId.FormTeleportList_BackBuilding2102, HighlightSecondRow));

        public static void BuildBackHomeGuide(GuideGroup? run) =>
            run?.AddStep(() => Step(run, GuideId.FormTeleportList_BackHome, HighlightHomeButton));

        /// <summary>
        /// The target is looked up on the next frame. One that is not there (the list closed, no such row) ends the
        /// guide: a step left waiting would keep the hero frozen with nothing to press.
        /// </summary>
        private static void Step(GuideGroup run, GuideId name, Func<bool> target)
        {
            run.Track(UIScheduler.NextFrame(() =>
            {
                if (!run.IsRunning || target()) return;
                GameEntry.LogInfo(LogCategory.Guide, "guide {0}: the teleport list has nothing to point at; it stops", run.Id);
                run.Manager.StopGuide();
            }));
            GuideUtil.Report(name, 1, 1);
        }

        private static FormTeleport? Open() => GameEntry.UI?.GetForm<FormTeleport>(nameof(FormTeleport));

        /// <summary>Where the team would land at a point: its building's door; none for a building on no map.</summary>
        public static Func<int, Vector2?> PointPlace { get; set; } = WorldModule.WorldTool.BuildingPoint;

        /// <summary>The map of a point's building; 0 when it has no row.</summary>
        public static Func<int, int> PointMap { get; set; } = static id => DataTableManager.Instance?.Sys_Building?.Get(id, log: false)?.MapId ?? 0;

        /// <summary>The main line's step now: its map and its place there (none when it has no place to walk to).</summary>
        public static Func<(int MapId, Vector2? Place)?> StepPlace { get; set; } = CurrentStepPlace;

        /// <summary>The team's power, set against a point's recommended power.</summary>
        public static Func<long> TeamPower { get; set; } = static () => ItemModule.ItemServices.Heroes.TeamPower;

        /// <summary>The player's level, set against the level of a boss a point names.</summary>
        public static Func<int> PlayerLevel { get; set; } = static () => ItemModule.ItemTools.PlayerLevel;

        /// <summary>The level of the boss a point names, as it stands on the point's map; 0 for a point that names none.</summary>
        public static Func<int, int> BossLevel { get; set; } = BossLevelOf;

        private static int BossLevelOf(int pointId)
        {
            var tables = DataTableManager.Instance;
            if (tables?.Building_Teleport?.Get(pointId, log: false) is not { BossNameTextId: > 0 } row || WorldModule.WorldManager.Current is not { } world) return 0;
            var level = 0;
            foreach (var unit in world.ConfigData.GetMapUnits(WorldModule.MapUnitType.Enemy, PointMap(pointId)))
                if (tables.Proto_Role?.Get(unit.ConfigID, log: false) is { } role && tables.Proto_RoleConfig?.Get(role.ConfigId, log: false)?.NameId == row.BossNameTextId)
                    level = Math.Max(level, unit.Level);
            return level;
        }

        /// <summary>Where the team stands, and on which map.</summary>
        public static Func<(int MapId, Vector2 Point)> TeamPlace { get; set; } =
            static () => WorldModule.WorldManager.Current is { } w ? (w.Data.CurrentMapId, w.LeaderPosition) : (0, Vector2.Zero);

        private static (int MapId, Vector2? Place)? CurrentStepPlace()
        {
            if (GameEntry.Mission is not { } missions || DataTableManager.Instance?.Sys_MainlineMission?.Get(missions.CurrentMainlineId, log: false) is not { } row)
                return null;
            if (missions.CurrentMainline.State is not (Mission.MissionState.Accept or Mission.MissionState.Deliver)) return null;
            if (TeamPlace().MapId == row.MapId)
                return (row.MapId, missions.TryGetTracePosition(false, out var at) ? new Vector2(at.X, at.Y) : null);
            return (row.MapId, row.TracePoint.LengthSquared() >= 1e-10f ? row.TracePoint : null);
        }

        /// <summary>
        /// The row the list's first guide points at: a point the team can travel to now (built, not where it stands,
        /// its recommended power within the team's, no boss there above the player's level) that takes the team towards
        /// the main line's step, the one nearest
        /// the step's place, and nearer it than the team stands; any such point of the step's map when the team is on
        /// another map and the step names no place. -1 when no row does: a guide that sent a new team to a far
        /// waystone, a boss's, away from its step would lead it astray.
        /// </summary>
        public static int GuidedRow(IReadOnlyList<FormTeleportCellView.CellViewData> points)
        {
            if (StepPlace() is not { } step) return -1;
            var here = FormTeleportCellView.CurrentBuildingId();
            var (teamMap, teamPoint) = TeamPlace();
            var power = TeamPower();
            var level = PlayerLevel();
            var best = -1;
            var bestDistance = float.MaxValue;
            for (var i = 0; i < points.Count; i++)
            {
                var row = points[i];
                if (row.IsLocked || row.PointId == here || row.Power > power || PointMap(row.PointId) != step.MapId
                    || BossLevel(row.PointId) > level) continue;
                if (step.Place is not { } place)
                {
                    if (teamMap == step.MapId) continue;
                    return i;
                }
                if (PointPlace(row.PointId) is not { } at) continue;
                var d = Vector2.Distance(at, place);
                if (d < bestDistance) (best, bestDistance) = (i, d);
            }
            if (best >= 0 && teamMap == step.MapId && step.Place is { } target && bestDistance >= Vector2.Distance(teamPoint, target)) return -1;
            return best;
        }

        public static bool HighlightFirstRow()
        {
            if (Open() is not { HasList: true } form) return false;
            var index = GuidedRow(form.Model.CurrentPoints());
            if (index < 0) return false;
            form.GuideScrollIndex = index;
            return Highlight(form.RowButton(index));
        }

        /// <summary>
        /// The way back names its own row; when the player stands at that point or it is locked (its Go would only
        /// answer with a tip), none. None ends the guide.
        /// </summary>
        public static bool HighlightSecondRow()
        {
            const int index = 1;
            if (Open() is not { HasList: true } form) return false;
            var points = form.Model.CurrentPoints();
            if (index >= points.Count || points[index].IsLocked || points[index].PointId == FormTeleportCellView.CurrentBuildingId()) return false;
            form.GuideScrollIndex = index;
            return Highlight(form.RowButton(index));
        }

        public static bool HighlightHomeButton() => Highlight(Open()?.HomeButton);

        private static bool Highlight(UIAnimButton? button)
        {
            if (button?.Button is not { } inner) return false;
            GuideUtil.HighlightTarget(button.SceneObject.Transform as Engine.UI.RectTransform, null, 80f, 80f);
            GuideUtil.CheckBtnNext(inner, GuideUtil.ClearTarget);
            return true;
        }
    }
}
