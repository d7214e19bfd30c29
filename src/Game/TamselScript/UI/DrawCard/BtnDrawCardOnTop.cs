using Engine.Objects;
using Engine.Serialization;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DrawCard;

namespace TamselScript.UI;

/// <summary>
/// The hub's card-draw entry previews the current board: one hero icon and rarity glow per card while the board is
/// still valid, a check mark on each card taken; an expired or missing board shows three empty slots. Before any
/// answer of this session it shows the board kept from the last one.
/// </summary>
public sealed class BtnDrawCardOnTop : Behaviour
{
    public const int Slots = 3;

    [Serialized] public SceneObject?[] lightsOrange = [];
    [Serialized] public SceneObject?[] lighsPurple = [];
    [Serialized] public HeroIcon?[] heroIconItems = [];

    /// <summary>Server seconds since 1970.</summary>
    public static Func<long> ServerNowSeconds { get; set; } = new DrawCardEnvironment().Now;
    /// <summary>The boards and draw results the preview follows: the draw service's (none before the login made it).</summary>
    public static Func<(ReactiveProperty<ResponseDrawCard?> Boards, ReactiveProperty<ResponseDrawResult?> Results)?> Draws { get; set; } =
        static () => DrawCardMgr.Instance is { } draws ? (draws.DrawCardResponse, draws.DrawResultResponse) : null;

    /// <summary>The board kept from the last session, shown until a new answer comes (a restarted game asks for none).</summary>
    public static Func<ResponseDrawCard?> StoredBoard { get; set; } = static () => DrawCardMgr.Instance?.StoredBoard();

    /// <summary>Asks the server for the board (the draw service's request; none before the login made it).</summary>
    public static Func<Action?> RequestBoard { get; set; } = static () => DrawCardMgr.Instance is { } draws ? draws.RequestCards : null;

    /// <summary>
    /// Asks for the next board once the shown one has expired (the draw's free refresh at the end of its countdown;
    /// none before the login made the draw service).
    /// </summary>
    public static Func<Action?> RefreshBoard { get; set; } = static () => DrawCardMgr.Instance is { } draws ? () => draws.RefreshCards(null) : null;

    private bool _asked;
    // Server seconds of the last refresh asked for an expired board: at most one a board's life, so a clock that
    // disagrees with the server's cannot keep asking.
    private long? _refreshAskedAt;
    private float _expiryCheckIn;

    private readonly CompositeDisposable _subscriptions = new();
    private object? _followed;
    private ResponseDrawCard? _board;
    private readonly bool _refreshOnBoard = true;

    public ResponseDrawCard? Board => _board;

    protected override void OnStart() => Follow();

    protected override void OnEnable()
    {
        Follow();
        Refresh();
    }

    /// <summary>Subscribes to the draw service once there is one (the entry may exist before the login made it).</summary>
    private void Follow()
    {
        if (Draws() is not { } draws || ReferenceEquals(draws.Boards, _followed)) return;
        _subscriptions.Clear();
        _followed = draws.Boards;
        draws.Boards.Where(static b => b is not null).Subscribe(b =>
        {
            _board = b;
            if (_refreshOnBoard) Refresh();
        }).AddTo(_subscriptions);
        draws.Results.Where(static r => r is not null).Subscribe(r => MarkResult(r!)).AddTo(_subscriptions);
    }

    private static long BoardLife() => ParameterConstDefine.Instance?.DrawCardRefreshTime ?? 1800;

    public bool BoardValid()
    {
        if (_board is null) return false;
        return _board.RefreshTime + BoardLife() - ServerNowSeconds() >= 1;
    }

    protected override void OnUpdate()
    {
        // A board that runs out while the entry shows is looked at again about once a second.
        if (_board is null || (_expiryCheckIn -= Engine.Timing.Time.UnscaledDeltaTime) > 0f) return;
        _expiryCheckIn = 1f;
        if (!BoardValid()) Refresh();
    }

    public void Refresh()
    {
        _board ??= StoredBoard();
        // No board at all yet (the draw never opened): asked for once, so the entry shows its heroes, not empty rings.
        if (_board is null && !_asked && SceneObject.ActiveInHierarchy && RequestBoard() is { } ask)
        {
            _asked = true;
            ask();
        }
        // An expired board (a restart half an hour later, or a long session) is replaced as the draw's countdown
        // replaces it, so the entry shows the next heroes rather than empty rings until the draw is opened.
        if (_board is not null && !BoardValid() && SceneObject.ActiveInHierarchy
            && (_refreshAskedAt is not { } asked || ServerNowSeconds() - asked >= BoardLife()) && RefreshBoard() is { } refresh)
        {
            _refreshAskedAt = ServerNowSeconds();
            refresh();
        }
        if (BoardValid() && _board!.CurrentCards is { } cards)
        {
            var tables = DataTableManager.Instance;
            for (var i = 0; i < cards.Count; i++)
            {
                var card = cards[i];
                var config = tables?.Draw_CardConfig?.Get(card.ConfigId, log: false);
                SetGlow(i, config?.Rarity ?? 1);
                if (i >= heroIconItems.Length || heroIconItems[i] is not { } icon) continue;
                var item = config is null ? null : tables!.Sys_ItemId?.Get(config.ItemId, log: false);
                icon.ProtoRoleID.Value = item is null ? 0 : ItemModule.ItemTools.LinkIdOf(item);
                icon.ShowCheckMarkIfPresent(card.Pick);
            }
            return;
        }
        for (var i = 0; i < Slots; i++)
        {
            SetGlow(i, 1);
            if (i >= heroIconItems.Length || heroIconItems[i] is not { } icon) continue;
            // The empty look: an id below 1 (0 would leave the last board's hero standing).
            icon.ProtoRoleID.Value = -1;
            icon.ShowCheckMarkIfPresent(false);
        }
    }

    private void SetGlow(int slot, int rarity)
    {
        if (slot < lightsOrange.Length && lightsOrange[slot] is { } orange) orange.SetActive(rarity == 4);
        if (slot < lighsPurple.Length && lighsPurple[slot] is { } purple) purple.SetActive(rarity == 3);
    }

    private void MarkResult(ResponseDrawResult result)
    {
        if (_board?.CurrentCards is not { } cards) return;
        for (var i = 0; i < cards.Count && i < heroIconItems.Length; i++)
            heroIconItems[i]?.ShowCheckMarkIfPresent(cards[i].ConfigId == result.ResultCardId);
    }

    protected override void OnDestroy() => _subscriptions.Dispose();
}
