using System.Globalization;
using System.Numerics;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>
/// The weekly tower: the floor to challenge and the next, the floor's rewards, the time left until the weekly
/// ranking closes; enter asks for this week's ranking list first and climbs with its id.
/// </summary>
public class FormDungeonTowerEntrance : UIFormBase
{
    public const int TextFloor = 3702, TextRankingEnds = 30192, TextNoRankingList = 30193, TextRewards = 31106;

    [Serialized] public UIAnimButton? _closeBtn;
    [Serialized] public UIAnimButton? btnEnter;
    [Serialized] public Label? txt_ChallengeCurLvl;
    [Serialized] public Label? txt_LockNextLvl;
    [Serialized] public Label? txt_RankingFinishTime;
    [Serialized] public Label? txt_Rewards;
    [Serialized] public Image[] img_bossIcons = [];
    [Serialized] public Engine.Objects.SceneObject[] trans_bossFlag = [];
    [Serialized] public Image? img_ElementType;
    [Serialized] public Engine.Objects.SceneObject? SpecialBossFlag;
    /// <summary>One cell per reward id of the floor, no count shown; the cells past the rewards are hidden.</summary>
    [Serialized] public FormBagRowCellView[] cellview_Items = [];
    [Serialized] public UIAnimButton? btnRanking;
    [Serialized] public UIAnimButton? btnTeam;
    [Serialized] public UIAnimButton? btnUp;
    /// <summary>Hidden: the floor's rewards stand in the cells.</summary>
    [Serialized] public UIAnimButton? btnReward;

    private readonly DungeonTowerEntranceVM _model = new();
    private DungeonService.DungeonService.delQueryIdResponse? _onListId;
    private double _resetSeconds;
    private DateTime _openedAt;
    private double _lastShown = -1;
    private bool _setUp;
    private bool _querying;

    public DungeonTowerEntranceVM Model => _model;
    public bool Querying => _querying;

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        _closeBtn?.SetClickAction(() => { WorldManager.Current?.SetPauseAI(false); Close(); });
        btnEnter?.SetClickAction(OnEnterClicked);
        btnRanking?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormRankingList>());
        btnUp?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormHeroList>());
        btnTeam?.SetClickAction(OpenTeam);
        btnReward?.SceneObject.SetActive(false);
        _onListId = OnRankingListId;
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetUp();
        _querying = false;
        if (userData is int id) _model.LoadRow(id);
        else if (GameEntry.Dungeon is { } service) _model.LoadNextFloor(service);
        _openedAt = DateTime.Now;
        var inv = CultureInfo.InvariantCulture;
        if (txt_ChallengeCurLvl is not null) txt_ChallengeCurLvl.Text = string.Format(inv, UIExtension.GetString(TextFloor), _model.Floor);
        if (txt_LockNextLvl is not null) txt_LockNextLvl.Text = _model.Preview ? "" : string.Format(inv, UIExtension.GetString(TextFloor), _model.Floor + 1);
        if (txt_Rewards is not null) txt_Rewards.Text = UIExtension.GetString(TextRewards);
        ShowRewards(_model.Row?.ShowReward);
        DungeonIcons.ShowBosses(img_bossIcons, _model.Row?.BossIcons, trans_bossFlag);
        DungeonIcons.ShowElement(img_ElementType, _model.Row?.ElementId ?? -1);
        SpecialBossFlag?.SetActive(_model.Row?.SpecialBoss > 0);
        _resetSeconds = DungeonTowerEntranceVM.SecondsToWeeklyReset(GameEntry.NetData?.SyncTime.Now() ?? DateTime.Now);
        _lastShown = -1;
        ShowCountdown();
        GameEntry.Dungeon?.SubscribeQueryIdResponse(_onListId!);
    }

    public override void OnClose()
    {
        GameEntry.Dungeon?.UnsubscribeQueryIdResponse(_onListId!);
        _querying = false;
        base.OnClose();
    }

    /// <summary>The reward ids of the floor, each in its own cell.</summary>
    public static IReadOnlyList<int> RewardIds(string? text) => string.IsNullOrWhiteSpace(text)
        ? []
        : text.Replace("(", "").Replace(")", "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(StringUtil.ToInt).ToList();

    private void ShowRewards(string? text)
    {
        var ids = RewardIds(text);
        var drops = FloorDrops(_model.Row?.Reward);
        for (var i = 0; i < cellview_Items.Length; i++)
        {
            var cell = cellview_Items[i];
            cell.SceneObject.SetActive(i < ids.Count);
            if (i < ids.Count) cell.BindItem(new ItemModule.ItemDataObj(ids[i], -1, AmountOf(ids[i], drops), 1));
        }
    }

    /// <summary>A shown reward's amount: what the floor's drops give of the item (the first drop of it); -1 (no count) when they give none.</summary>
    public static int AmountOf(int itemId, IReadOnlyList<ItemModule.DropItemStruct> drops)
    {
        foreach (var d in drops)
            if (d.DropItemId == itemId && d.DropItemNum > 0) return d.DropItemNum;
        return -1;
    }

    /// <summary>The floor's drop text as drops; none for an empty or unreadable text (its cells then show no count).</summary>
    public static IReadOnlyList<ItemModule.DropItemStruct> FloorDrops(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return [];
        try { return TableText.DropsOrEmpty(text); }
        catch (FormatException) { return []; }
    }

    /// <summary>The team screen over this one: this form stands aside until the team screen closes.</summary>
    private void OpenTeam()
    {
        if (GameEntry.UI?.OpenFormOfType<FormTeam>() is not FormTeam team) return;
        if (FormCanvasGroup is { } group) group.Alpha = 0f;
        team.OnCloseAction = () => { if (IsAlive(this) && FormCanvasGroup is { } g) g.Alpha = 1f; };
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        var remaining = Math.Max(0, _resetSeconds - (DateTime.Now - _openedAt).TotalSeconds);
        if (Math.Abs(_lastShown - remaining) < 1) return;
        _lastShown = remaining;
        if (txt_RankingFinishTime is not null) txt_RankingFinishTime.Text = DungeonTowerEntranceVM.FormatCountdown(UIExtension.GetString(TextRankingEnds) + " ", remaining);
    }

    /// <summary>Asks for this week's list once; a second tap waits for the same reply.</summary>
    public void OnEnterClicked()
    {
        if (_querying || _model.Row is null || GameEntry.Dungeon is not { } service) return;
        _querying = true;
        service.QueryRankingListId(DungeonService.DungeonService.TowerRankingListType);
    }

    /// <summary>Only a reply to this form's own query enters the floor.</summary>
    public void OnRankingListId(string id)
    {
        if (!_querying) return;
        _querying = false;
        if (string.IsNullOrEmpty(id))
        {
            UIExtension.ShowTipsWithArg(TextNoRankingList, "");
            return;
        }
        if (_model.Row is not { } row || GameEntry.Dungeon is not { } service) return;
        Close();
        service.EnterDungeon(DungeonType.Type4_Tower, row, id, new Vector2(_model.Week, _model.Floor));
    }
}
