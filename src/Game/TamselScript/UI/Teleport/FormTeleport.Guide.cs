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

        // The first trip may go to any point; the way back names its own row.
        public static bool HighlightFirstRow() => HighlightRow(0, orNext: true);

        public static bool HighlightSecondRow() => HighlightRow(1, orNext: false);

        /// <summary>
        /// The row at <paramref name="index"/>; when the player stands at that point or it is locked (its Go would only
        /// answer with a tip), the next row that can be travelled to, or none. None ends the guide.
        /// </summary>
        private static bool HighlightRow(int index, bool orNext)
        {
            if (Open() is not { HasList: true } form) return false;
            var points = form.Model.CurrentPoints();
            var here = FormTeleportCellView.CurrentBuildingId();
            while (index < points.Count && (points[index].IsLocked || points[index].PointId == here))
            {
                if (!orNext) return false;
                index++;
            }
            if (index >= points.Count) return false;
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
