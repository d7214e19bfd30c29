using Engine.Logging;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;
using TamselScript.Store;

namespace TamselScript.UI;

/// <summary>
/// The hub's column of gift and event entries: shows or hides an entry when "UIEventDefine.FormTopbar.SideBar_ShowEntry"
/// names its kind; kinds it has no entry for are ignored.
/// </summary>
public class SideBar : Behaviour
{
    /// <summary>The entries, one per kind (the kind is read from the entry's <see cref="GiftEntry.EntryType"/>).</summary>
    [Serialized] public GiftEntry[] entries = [];
    /// <summary>The entries that are not pushed packs (the store, the gifts, the tasks): shown on request, and from the start once their feature is unlocked.</summary>
    [Serialized] public SideBarEntry[] eventEntries = [];

    private OnActionHandler? _onShow;
    private CommonEvent? _bus;

    /// <summary>The bus the show events come on; tests set their own.</summary>
    public static CommonEvent? EventBus { get; set; }

    public static SideBarEntryKind ParseEntryKind(string name) => name switch
    {
        "WelComeGift" => SideBarEntryKind.WelComeGift,
        "DailyTask" => SideBarEntryKind.DailyTask,
        "DoggyBox" => SideBarEntryKind.DoggyBox,
        "DiamondGift" => SideBarEntryKind.DiamondGift,
        "MaterialGift" => SideBarEntryKind.MaterialGift,
        "HeroGift" => SideBarEntryKind.HeroGift,
        "SevenDayGift" => SideBarEntryKind.SevenDayGift,
        _ => SideBarEntryKind.Store,
    };

    public bool TryGetEntry(SideBarEntryKind kind, out GiftEntry? entry)
    {
        entry = entries.FirstOrDefault(e => e.EntryType == kind);
        return entry is not null;
    }

    /// <summary>The rectangle of the entry of a kind, a pack's or an event's.</summary>
    public bool TryGetEntryRect(SideBarEntryKind kind, out RectTransform? rect)
    {
        rect = null;
        if (TryGetEntry(kind, out var gift)) rect = gift!.Transform as RectTransform;
        else if (TryGetEventEntry(kind, out var other)) rect = other!.Transform as RectTransform;
        return rect is not null;
    }

    public bool TryGetEventEntry(SideBarEntryKind kind, out SideBarEntry? entry)
    {
        entry = eventEntries.FirstOrDefault(e => e is not null && IsAlive(e) && e.EntryType == kind);
        return entry is not null;
    }

    protected override void OnEnable()
    {
        foreach (var entry in eventEntries)
            if (entry is not null && IsAlive(entry) && entry.IsUnlocked()) entry.SceneObject.SetActive(true);
        _onShow ??= p => { if (p is SideBarEntryInfo info) OnShowEntry(info); };
        _bus = EventBus ?? GameEntry.Event?.CommonEvent;
        _bus?.AddListener(UIEventDefine.FormTopbar_SideBar_ShowEntry, _onShow);
    }

    protected override void OnDisable() => _bus?.RemoveListener(UIEventDefine.FormTopbar_SideBar_ShowEntry, _onShow);

    public void OnShowEntry(SideBarEntryInfo info)
    {
        if (!TryGetEntry(info.Kind, out var entry))
        {
            if (TryGetEventEntry(info.Kind, out var other)) other!.Apply(info);
            return;
        }
        if (!info.Show)
        {
            entry!.RefreshFromPacks();
            return;
        }
        entry!.SceneObject.SetActive(true);
        if (entry.formEntry is { } button)
        {
            if (info.FormId != 0) button.SetFormId(info.FormId);
            if (info.OnOpened is not null) button.RegisterCallback(button.id_uiform, info.OnOpened);
        }
        // Without an icon of the event the entry shows its own.
        if ((info.IconId != 0 ? info.IconId : entry.iconId) is var iconId and not 0) UIExtension.SetIcon(entry.icon, iconId);
        entry.RefreshFromPacks();
    }
}

/// <summary>
/// An event entry of the side bar (not a pushed pack): it opens its form, and shows once its feature's unlock asks
/// for it, or from the start when the feature was unlocked before.
/// </summary>
public class SideBarEntry : Behaviour
{
    [Serialized] public SideBarEntryKind EntryType;
    /// <summary>The feature whose unlock brings the entry; none: only requests show it.</summary>
    [Serialized] public Data.FeatureSwitch ShowCondition;
    [Serialized] public BtnUIFormEntry? formEntry;
    [Serialized] public Image? icon;

    public bool IsUnlocked() => ShowCondition != Data.FeatureSwitch.Invalid && Data.GameProgressDataMgr.Instance.IsFeatureUnlocked(ShowCondition);

    public void Apply(SideBarEntryInfo info)
    {
        if (!info.Show)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        if (formEntry is { } button)
        {
            if (info.FormId != 0) button.SetFormId(info.FormId);
            if (info.OnOpened is not null) button.RegisterCallback(button.id_uiform, info.OnOpened);
        }
        if (info.IconId != 0) UIExtension.SetIcon(icon, info.IconId);
    }
}

/// <summary>An entry that opens its form by id and hands the opened form to the callback registered for that id.</summary>
public class BtnUIFormEntry : Behaviour
{
    [Serialized] public UIAnimButton? _btn;
    [Serialized] public int id_uiform;

    private readonly Dictionary<int, Action<UIBase>> _callbacks = new();

    protected override void OnCreate() => _btn?.SetClickAction(Open);

    public void SetFormId(int id) => id_uiform = id;

    public void RegisterCallback(int formId, Action<UIBase> callback) => _callbacks[formId] = callback;

    public void Open()
    {
        if (id_uiform == 0)
        {
            GameEntry.LogError(LogCategory.UI, "id_uiform is {0}, invalid !", id_uiform);
            return;
        }
        var form = GameEntry.UI?.OpenFormWithParam(id_uiform, 0);
        if (form is not null && _callbacks.TryGetValue(id_uiform, out var callback)) callback(form);
    }
}

/// <summary>
/// A pushed pack's entry on the side bar: shown while the pack model lists its kind, with the pack's tag and a
/// countdown to the offer's end on the server clock; at the end the expired entries go.
/// </summary>
public class GiftEntry : Behaviour
{
    [Serialized] public Label? txtTime;
    [Serialized] public Label? txtDiscount;
    [Serialized] public Image? icon;
    /// <summary>The entry's own icon (Sys_Icon id), shown when the show event names none.</summary>
    [Serialized] public int iconId;
    [Serialized] public BtnUIFormEntry? formEntry;
    [Serialized] public SideBarEntryKind EntryType;

    private readonly TimerDisplayer _timer = new();

    private static PushPackModel? Packs => PushPackModel.Current;

    public TimerDisplayer Timer => _timer;

    protected override void OnStart() => RefreshFromPacks();

    protected override void OnUpdate() => _timer.Tick();

    public void Refresh(bool allowed) => Apply(allowed && Packs?.SideBarKinds.Contains(EntryType) == true);

    public void RefreshFromPacks() => Apply(Packs?.SideBarKinds.Contains(EntryType) == true);

    private void Apply(bool visible)
    {
        SceneObject.SetActive(visible);
        if (formEntry?._btn is { } b) b.SetInteractable(visible);
        if (!visible || Packs is not { } packs)
        {
            _timer.Stop();
            return;
        }
        if (!packs.SideBarPacks.TryGetValue(EntryType, out var packId)) return;
        var row = TamselFramework.GameEntry.DataTable?.PushPack?.Get(packId, log: false);
        if (txtDiscount is not null && row is not null)
            txtDiscount.Text = TamselFramework.GameEntry.DataTable?.Mall_ShopResources?.Get(row.StoreItemId, log: false)?.TagText ?? "";
        if (packs.GetEndTimeById(packId, out var end))
        {
            txtTime?.SceneObject.SetActive(true);
            _timer.Start(txtTime, end, "", true, () =>
            {
                packs.RemoveExpiredEntries();
                RefreshFromPacks();
            });
        }
        else
        {
            txtTime?.SceneObject.SetActive(false);
            _timer.Stop();
        }
    }
}
