using Engine.Objects;
using Engine.Serialization;
using Engine.Storage;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The notice of the fund and exchange features: once a run, and not again on a day the player said so. The
/// day is stored as yyyymmdd, so a day of one month does not block the same day of later months; an older
/// stored day of the month alone (31 or less) counts as past.
/// </summary>
public sealed class FormNewFeature : UIFormBase
{
    public const string ShowDayKey = "FormNewFeature_show_day";

    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public UIAnimButton? btnJump2Fund;
    [Serialized] public UIAnimButton? btnjump2Exchange;
    [Serialized] public UIAnimButton? btnNotShowCheck;
    [Serialized] public SceneObject? notShowAgain;

    public static bool ShownThisRun { get; set; }
    /// <summary>Today on the local calendar (the game's clock unless a test gives its own).</summary>
    public static Func<DateTime> Today { get; set; } = static () => DateTime.Now.Date;

    public static int DayStamp(DateTime day) => day.Year * 10000 + day.Month * 100 + day.Day;

    /// <summary>Whether the notice may show today: not twice a run, not after its guide, not on a day the player declined.</summary>
    public static bool ShouldShowToday(bool guideFinished) =>
        !ShownThisRun && !guideFinished && IsOtherDay(Prefs.GetInt(ShowDayKey, -1), Today());

    public static bool IsOtherDay(int stored, DateTime today) => stored <= 31 || stored != DayStamp(today);

    public static void StoreToday() => Prefs.SetInt(ShowDayKey, DayStamp(Today()));

    /// <summary>True when the player holds the scene mission's record and it is finished.</summary>
    public static bool IsMissionFinished(int missionId) => GameEntry.Mission?.IsFinished(missionId) ?? false;

    public override void BindComponents()
    {
        base.BindComponents();
        btnClose?.SetClickAction(OnCloseClicked);
        btnNotShowCheck?.SetClickAction(() => notShowAgain?.SetActive(!(notShowAgain?.ActiveSelf ?? false)));
        btnJump2Fund?.SetClickAction(() => Jump("FormLease", new Data.LeaseOpenInfo(Data.LeasePanelKind.PanelFund, Data.NetDataFund.DungeonEquipFund)));
        btnjump2Exchange?.SetClickAction(() => Jump("FormExchange"));
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        ShownThisRun = true;
        notShowAgain?.SetActive(false);
        GameEntry.UI?.GetForm<FormTopBar>(nameof(FormTopBar))?.ShowNewFeatureButton();
    }

    private void OnCloseClicked()
    {
        Close();
        if (notShowAgain?.ActiveSelf ?? false) StoreToday();
    }

    private void Jump(string form, object? userData = null)
    {
        StoreToday();
        if (GameEntry.UI?.OpenFormByName(form, userData) is null) GameEntry.LogInfo(LogCategory.UI, "{0} is not there to open", form);
        Close();
    }
}
