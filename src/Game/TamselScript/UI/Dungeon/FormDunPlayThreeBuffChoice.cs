using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.Tweening;
using Engine.UI;
using TamselFramework;
using TamselScript.AdModule;
using TamselScript.AnalyticsModule;
using TamselScript.DungeonService;

namespace TamselScript.UI;

/// <summary>
/// The card choice between the rooms of a roguelike run: one card per drawn buff (name, skill icon, hero icon,
/// description with its value, quality), the buffs each hero took so far, and a close button when nothing can be
/// picked. A tap grows the card, then the pick goes to the run and the form closes. A rewarded ad that draws a fresh
/// set is wired but kept hidden.
/// </summary>
public class FormDunPlayThreeBuffChoice : UIFormBase
{
    [Serialized] public DungeonSkillCard[] dungeonBuffCards = [];
    [Serialized] public SceneObject[] heroParts = [];
    [Serialized] public Image[] heroIcons = [];
    [Serialized] public Label[] heroSkillCount = [];
    [Serialized] public UIAnimButton? noBuffCloseBtn;
    [Serialized] public AdButton? adButton;
    [Serialized] public UIAnimButton? adAnimButton;
    /// <summary>Seconds the picked card takes to grow before the pick applies.</summary>
    [Serialized] public float DoScaleAnimFloat = 0.6f;

    public FormDunPlayThreeBuffChoiceVM? ViewModel { get; private set; }
    private Tweener<Vector3>? _grow;
    private UIAnimButton[] cardBtns = [];

    public override void BindComponents()
    {
        base.BindComponents();
        cardBtns = dungeonBuffCards.Select(static c => c.cardBtns).OfType<UIAnimButton>().ToArray();
        noBuffCloseBtn?.SceneObject.SetActive(false);
        noBuffCloseBtn?.SetClickAction(() =>
        {
            ViewModel?.SkipWithoutBuff();
            Close();
        });
        if (adButton is null) return;
        if (adAnimButton is not null)
        {
            adButton._btn = adAnimButton;
            adAnimButton.SetClickAction(adButton.OnClick);
        }
        var count = adButton.AdShowCount ??= adButton.GetComponent<AdShowCount>() ?? adButton.SceneObject.AddComponent<AdShowCount>();
        count.reason = AdReason.GetAllBuff;
        adButton.Setup(false, OnAdFinished);
        adButton.WatchAdFinal = watched =>
        {
            if (!watched || GameEntry.Analytics is not { } analytics || !EngineObject.IsAlive(adButton)) return;
            analytics.SetEventTrigger(AnalyticsEvent.WATCH_AD_DUNGEON_FOR_ALL_BUFF, AnalyticsManager.GetHierarchyPath(adButton.SceneObject));
            analytics.SetParam(AnalyticsProperty.DUNGEON_ENTRY_ID, WorldModule.WorldManager.Current?.CurrentDungeonEntryId ?? 0);
            analytics.SendEvent(AnalyticsEvent.WATCH_AD_DUNGEON_FOR_ALL_BUFF);
        };
        adButton.SceneObject.SetActive(false);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        ViewModel?.Dispose();
        ViewModel = new FormDunPlayThreeBuffChoiceVM(GameEntry.Dungeon?.CurrentRun as DunPlayMain2Factory, userData is true);
        ViewModel.CardsFilled += FillCards;
        if (adButton is not null)
        {
            adButton.SetInteractable(true);
            adButton.SceneObject.SetActive(false);
        }
        ViewModel.Open();
        RefreshHeroPanels();
    }

    public override void OnClose()
    {
        _grow?.Kill();
        _grow = null;
        foreach (var b in cardBtns) b.SetClickAction(null);
        ViewModel?.Dispose();
        base.OnClose();
    }

    /// <summary>The rewarded ad ended: a watched one draws a fresh set, which arrives through the ready signal.</summary>
    public void OnAdFinished(bool watched) => ViewModel?.Redraw(watched);

    private void FillCards()
    {
        var cards = ViewModel!.Cards;
        noBuffCloseBtn?.SceneObject.SetActive(cards.Count == 0);
        if (cards.Count > 0) UIServices.PlaySound(UIAudioId.ThreeBuffShow);
        for (var i = 0; i < cardBtns.Length; i++)
        {
            var button = cardBtns[i];
            button.Transform.LocalScale = Vector3.One;
            if (i >= cards.Count)
            {
                button.SetInteractable(false);
                button.SceneObject.SetActive(false);
                continue;
            }
            var card = cards[i];
            if (i < dungeonBuffCards.Length && dungeonBuffCards[i] is var face)
            {
                if (face.cardNameTxts is { } name) name.Text = card.Name;
                if (face.cardBuffDescTxts is { } desc) desc.Text = card.Description;
                if (face.cardIcons is { } icon) ShowIcon(icon, card.IconId);
                if (face.roleIcons is { } hero) ShowIcon(hero, card.HeroIconId);
                face.SetSkill(card.SkillId);
            }
            var index = i;
            button.SetClickAction(() => ClickCard(index));
            button.SetInteractable(true);
            button.SceneObject.SetActive(true);
        }
    }

    private void RefreshHeroPanels()
    {
        if (ViewModel is not { } vm) return;
        for (var i = 0; i < heroParts.Length; i++)
        {
            var shown = i < vm.HeroCounts.Count;
            heroParts[i].SetActive(shown);
            if (!shown) continue;
            if (i < heroIcons.Length) ShowIcon(heroIcons[i], vm.HeroCounts[i].HeroIconId);
            if (i < heroSkillCount.Length) heroSkillCount[i].Text = vm.HeroCounts[i].Count.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The icon's image stays hidden until its sprite is there: an atlas loaded for the first time arrives frames
    /// later, and an icon without a sprite would draw as a white box.
    /// </summary>
    public static void ShowIcon(Image image, int iconId)
    {
        image.Enabled = false;
        image.Sprite = null;
        if (iconId == 0) return;
        UIExtension.TryLoadIcon(iconId, sprite =>
        {
            if (!EngineObject.IsAlive(image)) return;
            image.Sprite = sprite;
            image.Enabled = sprite is not null;
        });
    }

    /// <summary>A tap on card i: the card grows, the others go, and the pick applies when the growing ends.</summary>
    public void ClickCard(int index)
    {
        if (ViewModel is not { } vm || !vm.Choose(index)) return;
        UIServices.PlaySound(UIAudioId.ThreeBuffChoosen);
        adButton?.SetInteractable(false);
        for (var i = 0; i < cardBtns.Length; i++)
        {
            cardBtns[i].SetInteractable(false);
            if (i != index) cardBtns[i].SceneObject.SetActive(false);
        }
        _grow = cardBtns[index].Transform.TweenScale(new Vector3(1.5f, 1.5f, 0f), DoScaleAnimFloat).SetUnscaled().OnComplete(ApplyPick);
    }

    private void ApplyPick()
    {
        _grow = null;
        if (ViewModel is not { Closing: false } vm) return;
        vm.Apply();
        Close();
    }
}
