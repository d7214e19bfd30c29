using System.Globalization;
using System.Numerics;
using Engine.Serialization;
using Engine.Tweening;
using Engine.UI;
using TamselFramework;
using TamselScript.AdModule;
using TamselScript.Data;
using TamselScript.DungeonService;

namespace TamselScript.UI;

/// <summary>
/// The three rewards offered after a node-map room: a tap takes one, a rewarded ad takes all three. The form reads
/// the offer from the run and hands the choice back to it; granting is the run's business.
/// </summary>
public class FormDungeonType2BuffChoice : UIFormBase
{
    public const float TakeSeconds = 1.5f, TakeAllSeconds = 1f;
    public const int TextBox = 31221, TextItemCount = 31222, TextEnchantLevel = 31223;
    /// <summary>The chest drawn on a treasure-box card.</summary>
    public const int BoxIconId = 1090;

    [Serialized] public UIAnimButton[] dungeonBuffCards = [];
    [Serialized] public Label[] cardNames = [];
    [Serialized] public Label[] cardDescs = [];
    [Serialized] public Image[] cardIcons = [];
    [Serialized] public AdButton? adButton;
    [Serialized] public UIAnimButton? adAnimButton;

    private (int Id, int Count, int Kind)[] _offer = [];
    private readonly (int Id, int Count, int Kind)[] _chosen = new (int, int, int)[3];
    private bool _closing;
    private bool _setUp;

    public IReadOnlyList<(int Id, int Count, int Kind)> Offer => _offer;
    public IReadOnlyList<(int Id, int Count, int Kind)> Chosen => _chosen;

    private static DungeonType2Factory? Run => GameEntry.Dungeon?.CurrentRun as DungeonType2Factory;

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        if (adButton is not null && adAnimButton is not null)
        {
            adButton._btn = adAnimButton;
            var count = adButton.AdShowCount ??= adButton.GetComponent<AdShowCount>() ?? adButton.SceneObject.AddComponent<AdShowCount>();
            count.reason = AdReason.GetAllBuff;
            adAnimButton.SetClickAction(adButton.OnClick);
        }
        adButton?.Setup(false, TakeAll);
        if (adButton is not null) adButton.WatchAdFinal = watched =>
        {
            if (!watched || GameEntry.Analytics is not { } analytics) return;
            analytics.SetParam(TamselScript.AnalyticsModule.AnalyticsProperty.DUNGEON_ENTRY_ID, WorldModule.WorldManager.Current?.CurrentDungeonEntryId ?? 0);
            analytics.SendEvent(TamselScript.AnalyticsModule.AnalyticsEvent.WATCH_AD_DUNGEON_FOR_ALL_BUFF);
        };
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetUp();
        // The title and the ad label read right from the first frame drawn, before the form's first update.
        LocalizeTexts(i18NTexts);
        _closing = false;
        adButton?.SetInteractable(true);
        Array.Clear(_chosen);
        var run = Run;
        _offer = run?.GetBuffOffer() ?? [];
        // Three blank cards would wait for ever: a run with nothing to offer takes nothing and goes on.
        if (run is not null && _offer.Length == 0)
        {
            Apply();
            return;
        }
        for (var i = 0; i < dungeonBuffCards.Length; i++)
        {
            var card = dungeonBuffCards[i];
            card.SceneObject.SetActive(true);
            card.Transform.LocalScale = Vector3.One;
            card.SetInteractable(true);
            var index = i;
            card.SetClickAction(i < _offer.Length ? () => Take(index) : null);
            if (i < _offer.Length) Fill(i, _offer[i]);
        }
    }

    private void Fill(int i, (int Id, int Count, int Kind) entry)
    {
        var (name, desc, icon) = Describe(entry);
        if (i < cardNames.Length && name is not null) cardNames[i].Text = name;
        if (i < cardDescs.Length) cardDescs[i].Text = desc ?? "";
        if (i < cardIcons.Length)
        {
            cardIcons[i].Enabled = icon > 0;
            if (icon > 0) UIExtension.SetIcon(cardIcons[i], icon);
        }
    }

    /// <summary>A card's name, line and icon: an item's or an enchantment's own, a chest for a treasure box.</summary>
    public static (string? Name, string? Desc, int Icon) Describe((int Id, int Count, int Kind) entry)
    {
        var tables = DataTableManager.Instance;
        var inv = CultureInfo.InvariantCulture;
        return entry.Kind switch
        {
            1 when tables?.Sys_ItemId?.Get(entry.Id, log: false) is { } item =>
                (UIExtension.GetString(item.NameId), string.Format(inv, UIExtension.GetString(TextItemCount), entry.Count), item.IconId),
            0 when tables?.Equip_Enchantment?.Get(entry.Id, log: false) is { } enchant =>
                (UIExtension.GetString(enchant.NameId), string.Format(inv, UIExtension.GetString(TextEnchantLevel), entry.Count), enchant.IconId),
            2 => (UIExtension.GetString(TextBox), null, BoxIconId),
            _ => (null, null, 0),
        };
    }

    /// <summary>One card taken: it grows, the others go, then the choice is applied.</summary>
    public void Take(int i)
    {
        if (_closing || i >= _offer.Length) return;
        _chosen[0] = _offer[i];
        _chosen[1] = _chosen[2] = default;
        adButton?.SetInteractable(false);
        for (var k = 0; k < dungeonBuffCards.Length; k++)
            if (k != i) dungeonBuffCards[k].SceneObject.SetActive(false);
        dungeonBuffCards[i].SetInteractable(false);
        dungeonBuffCards[i].SetClickAction(null);
        dungeonBuffCards[i].Transform.TweenScale(new Vector3(1.5f, 1.5f, 1f), TakeSeconds).OnComplete(Apply);
    }

    /// <summary>The ad was watched: every card is taken.</summary>
    public void TakeAll(bool watched)
    {
        if (!watched || _closing) return;
        for (var i = 0; i < _offer.Length && i < _chosen.Length; i++)
        {
            _chosen[i] = _offer[i];
            if (i >= dungeonBuffCards.Length) continue;
            dungeonBuffCards[i].SetInteractable(false);
            dungeonBuffCards[i].SetClickAction(null);
            var tween = dungeonBuffCards[i].Transform.TweenScale(new Vector3(1.3f, 1.3f, 1f), TakeAllSeconds);
            if (i == Math.Min(_offer.Length, dungeonBuffCards.Length) - 1) tween.OnComplete(Apply);
        }
        adButton?.SetInteractable(false);
    }

    private void Apply()
    {
        if (_closing) return;
        _closing = true;
        Close();
        Run?.ApplyBuffChoice(_chosen);
    }

    public override void OnClose()
    {
        foreach (var card in dungeonBuffCards) card.SetClickAction(null);
        base.OnClose();
    }
}
