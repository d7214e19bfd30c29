using Engine.Storage;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace TamselScript.Store;

/// <summary>The game's side of the pushed packs: the server clock, the player's level and missions, the preference store and the gift screens.</summary>
public sealed class GamePushPackHost : IPushPackHost
{
    private static SyncTime Clock => NetDataManager.Instance.SyncTime;

    public long ServerNow => (long)(Clock.NowUtc() - DateTime.UnixEpoch).TotalSeconds;
    public DateTime ServerToday => Clock.Now();
    public DateTime ToLocal(long unixSeconds) => Clock.FromUnixSeconds(unixSeconds);
    public int PlayerLevel => ItemTools.PlayerLevel;
    public bool IsMissionFinished(int missionId) => GameEntry.Mission?.IsFinished(missionId) == true;
    public string LoadRecord() => Prefs.GetString(PushPackModel.RecordKey);
    public void SaveRecord(string json) => Prefs.SetString(PushPackModel.RecordKey, json);

    public void Show(PushPackEntity pack)
    {
        if (pack.IsInstant())
        {
            ShowEntry(pack, true);
            return;
        }
        Hand(GameEntry.UI?.OpenFormWithParam(pack.FormId, 0), pack);
        ShowEntry(pack, true);
    }

    /// <summary>Gives an opened offer form its pack; whichever gift form the row names.</summary>
    public static void Hand(UIBase? form, PushPackEntity pack)
    {
        if (form is FormCommonGift common) common.ConfigTable.Value = pack;
        else if (form is FormHeroGift hero) hero.ConfigTable.Value = pack;
    }

    public void ShowEntry(PushPackEntity pack, bool show) =>
        GameEntry.Event?.CommonEvent.Dispatch(UIEventDefine.FormTopbar_SideBar_ShowEntry,
            new SideBarEntryInfo((SideBarEntryKind)pack.SideBarEntry, show, pack.FormId, show ? pack.IconId : 0,
                form => Hand(form, pack)));
}

/// <summary>The side bar's show event: which entry, shown or hidden, the form it opens, its icon and what the opened form is given.</summary>
public sealed record SideBarEntryInfo(SideBarEntryKind Kind, bool Show, int FormId = 0, int IconId = 0, Action<UIBase>? OnOpened = null);
