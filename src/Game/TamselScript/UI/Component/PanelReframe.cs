using System.Collections;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The avatar panel of the settings screen: the hero portraits in a grid, the heroes the player owns first, each
/// part under its title. Tapping an owned portrait makes it the avatar on the server.
/// </summary>
public class PanelReframe : PanelBase, IRecyclingScrollerDelegate
{
    public const int DefaultAvatarIcon = 2004;
    public const string ChunkSizeError = "块大小必须为正整数";

    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public RecyclingScroller? scroller;
    [Serialized] public HeadPortraitRow? templateCellViewRow;
    [Serialized] public HeadPortraitRowTitle? templateCellViewTitle;
    [Serialized] public int StringID_Owned;
    [Serialized] public int StringID_NotOwned;
    [Serialized] public int col = 4;

    /// <summary>The bus of the grid refresh event; the game's when none is set.</summary>
    public static CommonEvent? EventBus { get; set; }
    private static CommonEvent? Bus => EventBus ?? GameEntry.Event?.CommonEvent;

    private float _titleHeight;
    private float _rowHeight;
    private CommonEvent? _listening;
    private OnActionHandler? _onRefresh;

    public Model Data { get; } = new();

    /// <summary>One portrait of the grid: its icon (also the avatar value), the hero that unlocks it, and its state.</summary>
    public sealed class Portrait
    {
        public int IconId;
        public int HeroKey;
        public bool Selected;
        public bool Owned;
    }

    /// <summary>The portraits in table order and the flat list the grid shows: titles (texts) and rows (lists of portraits).</summary>
    public sealed class Model : IHeadPortraitHandler
    {
        public readonly List<Portrait> Portraits = new();
        public readonly List<object> Entries = new();
        public List<List<Portrait>> OwnedRows = new();
        public List<List<Portrait>> NotOwnedRows = new();
        public int ColumnCount = 4;
        public int OwnedTitleId;
        public int NotOwnedTitleId;

        /// <summary>The profile the grid reads and changes; the settings screen's when none is set.</summary>
        public ISettingsAccount? Account;
        private ISettingsAccount Profile => Account ?? FormSetting.Account;

        /// <summary>Every Hero_Config row in table order: the portrait of its creature config and its hero.</summary>
        public void Load()
        {
            Portraits.Clear();
            var tables = DataTableManager.Instance;
            var heroes = tables?.Hero_Config?.GetList();
            if (heroes is null) return;
            foreach (var hero in heroes)
            {
                var role = tables!.Proto_RoleConfig?.Get(hero.RoleConfigId);
                Portraits.Add(new Portrait { IconId = role?.IconId ?? 0, HeroKey = hero.UnlockHeroId });
            }
        }

        public void Rebuild()
        {
            var avatar = Profile.Avatar.CurrentValue;
            if (avatar == 0) avatar = DefaultAvatarIcon;
            foreach (var p in Portraits)
            {
                p.Owned = Profile.OwnsHero(p.HeroKey);
                p.Selected = p.IconId == avatar;
            }
            OwnedRows = SplitIntoRows(Portraits.Where(p => p.Owned).ToList(), ColumnCount);
            NotOwnedRows = SplitIntoRows(Portraits.Where(p => !p.Owned).ToList(), ColumnCount);
            Entries.Clear();
            Entries.Add(UIExtension.GetString(OwnedTitleId));
            Entries.AddRange(OwnedRows);
            Entries.Add(UIExtension.GetString(NotOwnedTitleId));
            Entries.AddRange(NotOwnedRows);
        }

        /// <summary>The portraits in order, <paramref name="size"/> to a row (the last row may be shorter).</summary>
        public static List<List<Portrait>> SplitIntoRows(IReadOnlyList<Portrait> portraits, int size)
        {
            if (size < 1) throw new ArgumentException(ChunkSizeError, "chunkSize");
            var rows = new List<List<Portrait>>();
            for (var i = 0; i < portraits.Count; i++)
            {
                if (i % size == 0) rows.Add(new List<Portrait>(size));
                rows[^1].Add(portraits[i]);
            }
            return rows;
        }

        /// <summary>Entry i is a title: the first one, and the one after the owned rows.</summary>
        public bool IsTitle(int index) => index == 0 || index == OwnedRows.Count + 1;

        public void Pick(int iconId)
        {
            foreach (var p in Portraits) p.Selected = p.IconId == iconId;
            Bus?.DispatchNoParam(UIEventDefine.FormSetting_PanelReframe_Refresh);
            // A refusal leaves the avatar as it was: the marks follow it again.
            Profile.UpdateAvatar(iconId, () =>
            {
                Rebuild();
                Bus?.DispatchNoParam(UIEventDefine.FormSetting_PanelReframe_Refresh);
            });
        }
    }

    protected override void OnCreate()
    {
        btnClose?.SetClickAction(() => SceneObject.SetActive(false));
        _titleHeight = (templateCellViewTitle?.Transform as RectTransform)?.Rect.Height ?? 0f;
        _rowHeight = (templateCellViewRow?.Transform as RectTransform)?.Rect.Height ?? 0f;
        templateCellViewTitle?.SceneObject.SetActive(false);
        templateCellViewRow?.SceneObject.SetActive(false);
        Data.Load();
        Data.ColumnCount = col;
        Data.OwnedTitleId = StringID_Owned;
        Data.NotOwnedTitleId = StringID_NotOwned;
    }

    protected override void OnEnable()
    {
        _onRefresh ??= _ => scroller?.RefreshActiveCellViews();
        _listening = Bus;
        _listening?.AddListener(UIEventDefine.FormSetting_PanelReframe_Refresh, _onRefresh);
        Data.Rebuild();
        StartRoutine(ShowNextFrame());
    }

    private IEnumerator ShowNextFrame()
    {
        yield return null;
        if (scroller is null) yield break;
        scroller.Delegate = this;
        scroller.ReloadData(0f);
        scroller.JumpToDataIndex(0);
    }

    protected override void OnDisable()
    {
        _listening?.RemoveListener(UIEventDefine.FormSetting_PanelReframe_Refresh, _onRefresh);
        _listening = null;
    }

    public int CellCount(RecyclingScroller scroller) => Data.Entries.Count;

    public float CellSize(RecyclingScroller scroller, int dataIndex) => Data.IsTitle(dataIndex) ? _titleHeight : _rowHeight;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var entry = Data.Entries[dataIndex];
        if (Data.IsTitle(dataIndex))
        {
            var title = scroller.GetCellView(templateCellViewTitle!);
            title.SceneObject.SetActive(true);
            title.Bind(entry);
            return title;
        }
        var row = scroller.GetCellView(templateCellViewRow!);
        row.SceneObject.SetActive(true);
        row.Bind(entry, Data);
        return row;
    }
}
