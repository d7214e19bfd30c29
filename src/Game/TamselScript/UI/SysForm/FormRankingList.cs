using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using R3;
using TamselFramework;
using TamselScript.FakeServerLogic;

namespace TamselScript.UI;

/// <summary>
/// The server rankings, one type per tab: the podium of the first three, the list from rank 4, the player's own
/// fixed row and, on request, the reward of each rank band. Lists are fetched once per opening and type.
/// </summary>
public partial class FormRankingList : UIFormBase, IRecyclingScrollerDelegate
{
    /// <summary>The wait cover never stays longer than this after a request started, even without a reply.</summary>
    public const float WaitCoverSeconds = 5f;

    /// <summary>Icon id of the score symbol of one ranking type.</summary>
    public sealed class ScoreIcon
    {
        public string Type = "";
        public int IconId;
    }

    /// <summary>Reward ids (mail_template rows) of each band of one ranking type, in band order.</summary>
    public sealed class StringIntListDictionary
    {
        public string Type = "";
        public int[] Ids = [];
    }

    [Serialized] public UIToggle[] toggles = [];
    [Serialized] public string[] rankingTypes = [];
    [Serialized] public bool[] showRewardsEntry = [];
    [Serialized] public List<ScoreIcon> rankingScoreIconDict = new();
    [Serialized] public int defaultScoreIcon;
    [Serialized] public int defaultAvatar = 2004;
    [Serialized] public int emptyAvatar;
    [Serialized] public Label[] txtNickTop3 = [];
    [Serialized] public Label[] txtScoreTop3 = [];
    [Serialized] public Image[] imgIconTop3 = [];
    [Serialized] public Image[] scoreIconTop3 = [];
    [Serialized] public RecyclingScroller? rankingScroller;
    [Serialized] public FormRankingCellView? otherCell;
    [Serialized] public FormRankingCellView? selfCell;
    [Serialized] public float CellHeight = 212;
    [Serialized] public SceneObject? emptyDataTips;
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public UIAnimButton? btnRewards;
    [Serialized] public UIAnimButton? btnRewardsClose;
    [Serialized] public SceneObject? rewardsFrame;
    [Serialized] public RecyclingScroller? rewardsScroller;
    [Serialized] public FormRankingRewardsCellView[] rewardsCell = [];
    [Serialized] public FormRankingRewardsCellView? selfRewardsCell;
    [Serialized] public List<StringIntListDictionary> rewardsConfigIds = new();
    /// <summary>Sys_StringId ids of the band labels, in band order.</summary>
    [Serialized] public int[] rewardsConfigStrings = [];
    /// <summary>The fixed own row: an instance of the player's row template placed under the list.</summary>
    [Serialized] public FormRankingCellView? selfRow;

    private bool _setUp;
    private IDisposable? _loadedSubscription;

    public ViewModel Model { get; private set; } = null!;

    public WaitCover Cover { get; private set; } = null!;

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        Model = new ViewModel();
        Cover = new WaitCover(static done => FakeServer.Instance.SetWaitNetwork(done),
            static (seconds, action) => GameEntry.Time?.CreateDelayAction(seconds, action, unscaled: true));
        _loadedSubscription = Model.IsLoaded.Skip(1).Subscribe(loaded =>
        {
            Cover.OnLoaded(loaded);
            if (loaded) RefreshView();
        });
        btnClose?.SetClickAction(Close);
        btnRewards?.SetClickAction(ShowRewards);
        btnRewardsClose?.SetClickAction(() => rewardsFrame?.SetActive(false));
        for (var i = 0; i < toggles.Length; i++)
        {
            var tab = i;
            toggles[i].onValueChanged.AddListener(on =>
            {
                if (!on) return;
                if (tab < rankingTypes.Length) Model.Load(rankingTypes[tab], false);
                btnRewards?.SceneObject.SetActive(tab < showRewardsEntry.Length && showRewardsEntry[tab]);
            });
        }
        otherCell?.SceneObject.SetActive(false);
        selfCell?.SceneObject.SetActive(false);
        foreach (var cell in rewardsCell) cell.SceneObject.SetActive(false);
        if (rankingScroller is not null) rankingScroller.Delegate = this;
        if (rewardsScroller is not null) rewardsScroller.Delegate = this;
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetUp();
        rewardsFrame?.SetActive(false);
        emptyDataTips?.SetActive(false);
        Model.ClearCache();
        if (toggles.Length == 0 || toggles[0].IsOn)
        {
            btnRewards?.SceneObject.SetActive(showRewardsEntry.Length > 0 && showRewardsEntry[0]);
            if (rankingTypes.Length > 0) Model.Load(rankingTypes[0], true);
        }
        else toggles[0].IsOn = true;
    }

    public override void OnClose()
    {
        // A reply still out would leave the cover up until its timer: the form takes it down itself.
        Cover?.OnLoaded(true);
        base.OnClose();
    }

    public override void OnDestroyed()
    {
        _loadedSubscription?.Dispose();
        base.OnDestroyed();
    }

    public int ScoreIconOf(string type) => rankingScoreIconDict.Find(s => s.Type == type)?.IconId ?? defaultScoreIcon;

    public int[] RewardIdsOf(string type) => rewardsConfigIds.Find(r => r.Type == type)?.Ids ?? [];

    private string BandLabel(int band) => band >= 0 && band < rewardsConfigStrings.Length ? UIExtension.GetString(rewardsConfigStrings[band]) : "";

    public void RefreshView()
    {
        rankingScroller?.ReloadData(0f);
        var icon = ScoreIconOf(Model.CurrentType);
        if (selfRow is not null)
        {
            selfRow.SetEntry(Model.Self.RankIndex + 1, Model.Self);
            selfRow.SetScoreIcon(icon);
        }
        for (var i = 0; i < 3; i++)
        {
            var entry = i < Model.Top3.Count ? Model.Top3[i] : null;
            if (i < txtNickTop3.Length) txtNickTop3[i].Text = entry?.Nick ?? "";
            if (i < txtScoreTop3.Length) txtScoreTop3[i].Text = entry?.Score.ToString(CultureInfo.InvariantCulture) ?? "";
            if (i < imgIconTop3.Length) SetAvatar(imgIconTop3[i], entry is null ? emptyAvatar : entry.AvatarId >= 1 ? entry.AvatarId : defaultAvatar);
            if (i < scoreIconTop3.Length) UIExtension.SetIcon(scoreIconTop3[i], icon);
        }
        emptyDataTips?.SetActive(Model.Top3.Count == 0 && Model.Others.Count == 0);
    }

    /// <summary>Icon id 0 hides the image (an empty podium place without an icon of its own).</summary>
    private static void SetAvatar(Image image, int iconId)
    {
        image.SceneObject.SetActive(iconId >= 1);
        UIExtension.SetIcon(image, iconId);
    }

    public void ShowRewards()
    {
        rewardsFrame?.SetActive(true);
        rewardsScroller?.ReloadData(0f);
        if (selfRewardsCell is null) return;
        var band = RankBand(Model.Self.RankIndex);
        var ids = RewardIdsOf(Model.CurrentType);
        if (band < 0) selfRewardsCell.SetRewards("", 0, false);
        else selfRewardsCell.SetRewards(BandLabel(band), band < ids.Length ? ids[band] : 0, false);
    }

    public int CellCount(RecyclingScroller scroller) =>
        scroller == rewardsScroller ? RewardIdsOf(Model.CurrentType).Length : Model.Others.Count;

    public float CellSize(RecyclingScroller scroller, int dataIndex) => CellHeight;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        if (scroller == rewardsScroller)
        {
            var template = rewardsCell[Math.Min(dataIndex, rewardsCell.Length - 1)];
            var band = scroller.GetCellView(template);
            band.SceneObject.SetActive(true);
            var ids = RewardIdsOf(Model.CurrentType);
            band.SetRewards(BandLabel(dataIndex), ids[dataIndex], RankBand(Model.Self.RankIndex) == dataIndex);
            return band;
        }
        var entry = Model.Others[dataIndex];
        var row = scroller.GetCellView(entry.Uid == Model.AccountId ? selfCell! : otherCell!);
        row.SceneObject.SetActive(true);
        row.SetEntry(dataIndex + 4, entry);
        row.SetScoreIcon(ScoreIconOf(Model.CurrentType));
        return row;
    }

    /// <summary>
    /// The wait-network cover of the form's requests: up when a request starts, down when it is answered or at the
    /// latest <see cref="WaitCoverSeconds"/> after it started. A later request's cover is not taken down by an
    /// earlier request's timer.
    /// </summary>
    public sealed class WaitCover(Action<bool> setWaitNetwork, Action<float, Action> schedule)
    {
        private int _request;

        public bool IsShown { get; private set; }

        public void OnLoaded(bool loaded)
        {
            if (loaded)
            {
                Hide();
                return;
            }
            var request = ++_request;
            IsShown = true;
            setWaitNetwork(false);
            schedule(WaitCoverSeconds, () => { if (request == _request) Hide(); });
        }

        private void Hide()
        {
            if (!IsShown) return;
            IsShown = false;
            setWaitNetwork(true);
        }
    }
}
