#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using System.Numerics;
using Engine.UI;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace TamselScript.WorldModule;

/// <summary>
/// Turns a gain of items into icons that fly from a point on the screen to each item's place in the top bar (or
/// one item from its place in the bar to a point). It only fills the message; the screen-reward layer plays it.
/// </summary>
public sealed class ShowScreenRewardMgr
{
    public const int MaxIconsPerItem = 10;
    public const int MaxArrivalsPerReward = 20;
    public const int ArrivalSound = 167;
    public const int KindNeverFlown = 400;
    public const int KindEquipment = 100, KindEnchantment = 300;

    private int _firstGetIcon;
    private Vector2 _firstGetTarget;
    private Vector2 _firstGetStart;

    /// <summary>The icon of the first-get throw waiting for its popup's flush; 0: none.</summary>
    public int PendingFirstGetIcon => _firstGetIcon;

    /// <summary>Whether a feature is unlocked (the progress record's unless a test gives its own).</summary>
    public Func<FeatureSwitch, bool> IsFeatureUnlocked { get; set; } = static f => GameProgressDataMgr.Instance.IsFeatureUnlocked(f);

    /// <summary>The bar's entry a first-got item of a kind is thrown to: equipment to the hero's, enchantments to theirs.</summary>
    public Func<int, Engine.Objects.Transform?> FirstGetEntry { get; set; } = static kind =>
    {
        var bar = GameEntry.UI?.GetForm<FormTopBar>(nameof(FormTopBar));
        return (kind == KindEquipment ? bar?.btnRoleInfo : bar?.btnEnchant)?.Transform;
    };

    /// <summary>The message sent last.</summary>
    public FormScreenReward.Message? LastMessage { get; private set; }

    /// <summary>Where the next fly-out of gained items starts (a world position of the UI).</summary>
    public Vector2 StartPoint { get; private set; }

    /// <summary>The bus the messages and the bar refreshes go to; the game's own unless a test sets its own.</summary>
    public Func<CommonEvent?> Bus { get; set; } = static () => GameEntry.Event?.CommonEvent;

    /// <summary>Plays an arrival's sound.</summary>
    public Action<int> PlaySound { get; set; } = static id => GameEntry.Audio?.PlayAudio(id);

    public void SetStartPoint(float x, float y) => StartPoint = new Vector2(x, y);

    /// <summary>Gained items fly from the point to their places in the bar, at most ten icons each.</summary>
    public void ShowRewards(IReadOnlyDictionary<int, int>? items, float x, float y)
    {
        if (items is null || items.Count == 0) return;
        var anyFlown = false;
        foreach (var id in items.Keys)
            if (KindOf(id) != KindNeverFlown) { anyFlown = true; break; }
        if (!anyFlown) return;
        SetStartPoint(x, y);
        var message = FormScreenReward.TakeMessage(StartPoint);
        foreach (var (id, count) in items)
            message.Add(TargetPointOf(id), IconOf(id), Math.Min(count, MaxIconsPerItem), IsResource(id) ? ArrivedAction(id) : null);
        Send(CommonEventDefine.ShowScreenReward, message);
    }

    /// <summary>One item flies from its place in the bar to a point; <paramref name="done"/> runs when its last icon has arrived.</summary>
    public void ShowReward((int ItemId, int Count) item, float x, float y, float z, Action? done)
    {
        var (id, count) = item;
        var message = FormScreenReward.TakeMessage(TargetPointOf(id));
        var limit = Math.Min(MaxArrivalsPerReward, count);
        var arrived = 0;
        Action onArrival = IsResource(id)
            ? () =>
            {
                PlaySound(ArrivalSound);
                if (++arrived != limit) return;
                done?.Invoke();
                RefreshBar(id);
            }
            : () =>
            {
                if (++arrived == limit) done?.Invoke();
            };
        message.Add(new Vector2(x, y), IconOf(id), count, onArrival);
        Send(CommonEventDefine.ShowScreenReward, message);
    }

    /// <summary>
    /// Remembers the throw of a first-got equipment or enchantment item from its slot to the entry that holds it
    /// (once that entry is unlocked); a second call replaces it.
    /// </summary>
    public void PrepareFirstGet(Sys_ItemIdEntity? row, float x, float y)
    {
        if (row is null) return;
        var target = row.Kind switch
        {
            KindEquipment when IsFeatureUnlocked(FeatureSwitch.EnableEquipEntry) => FirstGetEntry(KindEquipment),
            KindEnchantment when IsFeatureUnlocked(FeatureSwitch.EnableEnchant) => FirstGetEntry(KindEnchantment),
            _ => null,
        };
        if (target is null) return;
        var at = target.Position;
        _firstGetIcon = row.IconId;
        _firstGetTarget = new Vector2(at.X, at.Y);
        _firstGetStart = new Vector2(x, y);
    }

    /// <summary>Plays the pending first-get throw, if any.</summary>
    public void FlushFirstGet()
    {
        if (_firstGetIcon == 0) return;
        var message = FormScreenReward.TakeMessage(_firstGetStart);
        message.Add(_firstGetTarget, _firstGetIcon, 1, null);
        _firstGetIcon = 0;
        Send(CommonEventDefine.ShowScreenRewardThrow, message);
    }

    /// <summary>Where an item's icons land: its amount in the resource strip, the heroes' entry, or the bag's.</summary>
    public static Vector2 TargetPointOf(int itemId)
    {
        var ui = GameEntry.UI;
        var bar = ui?.GetForm<FormTopBar>(nameof(FormTopBar));
        Vector2 Bag() => Center(bar?.btnBag?.Transform as RectTransform);
        if (itemId == 25) return Vector2.Zero;
        if (itemId is >= 20001 and <= 29999) return bar?.btnHero?.Transform is RectTransform hero ? Center(hero) : Bag();
        if (itemId == 8)
            return ui?.GetForm<FormDrawCard>(nameof(FormDrawCard)) is { } draw && draw.IsActive() && draw.ExchangeButtonRect is { } exchange ? Center(exchange) : Bag();
        if (itemId > 18) return Bag();
        if (FormTopStatePanel.Current is not { } panel || !panel.IsActive() || panel.TopBar is not { } strip) return Bag();
        var rect = itemId switch
        {
            1 => strip.CoinTextRect,
            2 => strip.DiamondTextRect,
            _ => strip.ResourceDetailRect(itemId) as RectTransform ?? strip.CoinTextRect,
        };
        return Center(rect);
    }

    private static Vector2 Center(RectTransform? rect) => rect is null ? Vector2.Zero : UIExtension.GetRectCenterWorld(rect);

    private static bool IsResource(int itemId) => itemId is >= 1 and <= 25;

    private static Sys_ItemIdEntity? Row(int itemId) => DataTableManager.Instance?.Sys_ItemId?.Get(itemId, log: false);

    private static int KindOf(int itemId) => Row(itemId)?.Kind ?? 0;

    private static int IconOf(int itemId) => Row(itemId)?.IconId ?? 0;

    private Action ArrivedAction(int itemId) => () =>
    {
        RefreshBar(itemId);
        PlaySound(ArrivalSound);
    };

    private static void RefreshBar(int itemId) => ItemServices.Events()?.Dispatch(ItemEventDefine.UpdateBar, itemId);

    private void Send(string key, FormScreenReward.Message message)
    {
        LastMessage = message;
        if (Bus() is { } bus) bus.Dispatch(key, message);
        else FormScreenReward.GiveBack(message);
    }
}
