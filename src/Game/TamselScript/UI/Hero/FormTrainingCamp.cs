using System.Globalization;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;
using TamselScript.TrainingCamp;

namespace TamselScript.UI;

/// <summary>
/// The training camp: the blue and red tracks side by side, each with its level, the next step's effect, its
/// player-level need and cost and an upgrade button, and one button that takes every step the player can pay.
/// A track at its top or without a next row hides its step and button.
/// </summary>
public class FormTrainingCamp : UIFormBase
{
    public const int LevelFormatId = 25131;
    public const int NeedLevelId = 25132;
    public const int TopTextId = 25133;
    public const int CannotTipId = 104;

    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public UIAnimButton? btnUpgradeAll;
    [Serialized] public CampTrackView? blue;
    [Serialized] public CampTrackView? red;

    private static TrainingCampManager? Camp => TrainingCampManager.Current;

    public override void BindComponents()
    {
        base.BindComponents();
        btnClose?.SetClickAction(Close);
        btnUpgradeAll?.SetClickAction(() =>
        {
            if (Camp is not { } camp) return;
            var (b, r) = (camp.BlueLevel, camp.RedLevel);
            camp.UpgradeAll();
            if (camp.BlueLevel == b && camp.RedLevel == r) UIExtension.ShowFormattedTips(CannotTipId, "");
            Refresh();
        });
        blue?.Bind(() => Upgrade(static c => c.UpgradeBlue(true)));
        red?.Bind(() => Upgrade(static c => c.UpgradeRed(true)));
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Refresh();
        // The camp's own guide, the first time it opens.
        GameEntry.Guide?.TryStartGuide(GuideId.FormTrainingGuide);
    }

    private void Upgrade(Func<TrainingCampManager, bool> step)
    {
        if (Camp is not { } camp) return;
        if (!step(camp)) UIExtension.ShowFormattedTips(CannotTipId, "");
        Refresh();
    }

    public void Refresh()
    {
        if (Camp is not { } camp) return;
        blue?.Show(camp.BlueLevel, camp.BlueLevel >= TrainingCampManager.BlueCap ? null : camp.GetBlueRow(camp.BlueLevel + 1), camp.CheckBlue() == TrainingCampManager.Ready);
        red?.Show(camp.RedLevel, camp.GetRedRow(camp.RedLevel + 1), camp.CheckRed() == TrainingCampManager.Ready);
    }

    public static string Format(int id, int n) => string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(id), n);
}
