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

    /// <summary>The bus the side-bar events go on; tests set their own.</summary>
    public static CommonEvent? EventBus { get; set; }

    private static CommonEvent? Bus => EventBus ?? GameEntry.Event?.CommonEvent;

    public long ServerNow => (long)(Clock.NowUtc() - DateTime.UnixEpoch).TotalSeconds;
    public DateTime ServerToday => Clock.Now();
    public DateTime ToLocal(long unixSeconds) => Clock.FromUnixSeconds(unixSeconds);
    public int PlayerLevel => ItemTools.PlayerLevel;
    public bool IsMissionFinished(int missionId) => GameEntry.Mission?.IsFinished(missionId) == true;
    public string LoadRecord() => Prefs.GetString(PushPackModel.RecordKey);
    public void SaveRecord(string json) => Prefs.SetString(PushPackModel.RecordKey, json);

    /// <summary>
    /// A pack that comes announces itself and stops nobody: its side-bar entry shows and its notice flies to it; the
    /// offer's form opens only from the entry.
    /// </summary>
    public void Show(PushPackEntity pack)
    {
        // An instant pack's notice brings its icon; another's entry shows its icon at once.
        ShowEntry(pack, true, withIcon: !pack.IsInstant());
        FlyToEntry(pack);
    }

    /// <summary>Gives an opened offer form its pack; whichever gift form the row names.</summary>
    public static void Hand(UIBase? form, PushPackEntity pack)
    {
        if (form is FormCommonGift common) common.ConfigTable.Value = pack;
        else if (form is FormHeroGift hero) hero.ConfigTable.Value = pack;
    }

    public void ShowEntry(PushPackEntity pack, bool show) => ShowEntry(pack, show, true);

    private static void ShowEntry(PushPackEntity pack, bool show, bool withIcon) =>
        Bus?.Dispatch(UIEventDefine.FormTopbar_SideBar_ShowEntry,
            new SideBarEntryInfo((SideBarEntryKind)pack.SideBarEntry, show, pack.FormId, show && withIcon ? pack.IconId : 0,
                form => Hand(form, pack)));

    /// <summary>The entry-unlock notice of the pack's side-bar kind (its UI_UnlockEntry row), on the next tick, flying to the entry.</summary>
    public static void FlyToEntry(PushPackEntity pack)
    {
        if (DataTableManager.Instance?.UI_UnlockEntry?.Get(pack.SideBarEntry, log: false) is not { } unlock) return;
        var kind = (SideBarEntryKind)pack.SideBarEntry;
        MainThread.NextFrame(() =>
        {
            if (GameEntry.UI?.GetForm<FormTopBar>(nameof(FormTopBar)) is not { } bar || bar.GetSideBarEntryPosition(kind) is not { } end) return;
            new Command.CommandEntryUnlock(unlock.IconId, unlock.TitleId, unlock.HeadId, end, null).Execute();
        });
    }
}

/// <summary>The side bar's show event: which entry, shown or hidden, the form it opens, its icon and what the opened form is given.</summary>
public sealed record SideBarEntryInfo(SideBarEntryKind Kind, bool Show, int FormId = 0, int IconId = 0, Action<UIBase>? OnOpened = null);
