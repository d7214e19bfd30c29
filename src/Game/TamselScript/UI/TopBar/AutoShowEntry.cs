using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.Tweening;
using Engine.UI;
using Main;
using R3;
using TamselFramework;
using TamselScript.CheckIn;
using TamselScript.Data;
using TamselScript.Role;

namespace TamselScript.UI;

/// <summary>
/// A hub feature button that shows only while its feature condition holds (and, when asked, while the team stands
/// in a safe place), takes no clicks while the team's leader is dead, and shows or hides by activating, sliding
/// out to the left, or greying.
/// </summary>
public sealed class AutoShowEntry : Behaviour
{
    public enum EntryType { None = 0, Normal = 1, TopBar = 2, GrayIt = 3 }

    public const float SlideX = -600f;
    public const float SlideSeconds = 0.7f;
    public const int EquipStoreGuide = 1011;

    [Serialized] public bool DisableWhenActorDie = true;
    [Serialized] public bool ShowInSafeArea;
    [Serialized] public bool PetEntry;
    [Serialized] public EntryType entryType;
    [Serialized] public FeatureSwitch ShowCondition = FeatureSwitch.Invalid;

    private UIAnimButton? _button;
    private Tweener<float>? _slide;
    private bool? _safe;
    private bool _holding;
    private IDisposable? _claims;
    // Made unpressable by the leader's fall and not yet given back.
    private bool _downWithLeader;

    /// <summary>The shown state applied last (true at the start).</summary>
    public bool Shown { get; private set; } = true;

    /// <summary>
    /// Whether a feature lets its button show: no feature always; the smithing store once its first guide is done;
    /// the ranking with either the ranking or the enchantment; the welcome and seven-day gifts while unlocked and not
    /// all claimed; any other once unlocked. A pet entry also needs the dog.
    /// </summary>
    public static bool Condition(FeatureSwitch feature, Func<FeatureSwitch, bool> unlocked, Func<int, bool> guideFinished,
        Func<FeatureSwitch, bool> allClaimed, bool petEntry, Func<bool> dogOpen)
    {
        var c = feature switch
        {
            FeatureSwitch.Invalid => true,
            FeatureSwitch.EnableEquipStore => guideFinished(EquipStoreGuide),
            FeatureSwitch.EnableWelcomerGift or FeatureSwitch.EnableSevenDayPick => unlocked(feature) && !allClaimed(feature),
            FeatureSwitch.EnableRanking => unlocked(feature) || unlocked(FeatureSwitch.EnableEnchant),
            _ => unlocked(feature),
        };
        return c && petEntry ? dogOpen() : c;
    }

    private bool CurrentCondition() => Condition(ShowCondition, static f => GameProgressDataMgr.Instance.IsFeatureUnlocked(f),
        static id => GameEntry.Guide?.IsGuideFinished((GuideId)id) ?? false, AllClaimed, PetEntry, PetMgr.IsDogFeatureOpen);

    /// <summary>Whether every day of a gift's check-in groups is claimed (the welcome packs, the seven-day gift).</summary>
    public static bool AllClaimed(FeatureSwitch feature) => CheckInMgr.Current is { } checkIn && feature switch
    {
        FeatureSwitch.EnableWelcomerGift => checkIn.AreNewcomerPacksComplete,
        FeatureSwitch.EnableSevenDayPick => checkIn.IsSevenDayComplete,
        _ => false,
    };

    private static bool IsGift(FeatureSwitch feature) => feature is FeatureSwitch.EnableWelcomerGift or FeatureSwitch.EnableSevenDayPick;

    /// <summary>"Unlocks with Equipment".</summary>
    public const int EquipLockedTip = 55013;

    /// <summary>"Unlocks with Recruit".</summary>
    public const int RecruitLockedTip = 55014;

    /// <summary>The tip a greyed entry's press shows, by the feature it waits for; 0 where there is none (it takes no press then).</summary>
    public static int LockedTipOf(FeatureSwitch feature) => feature switch
    {
        FeatureSwitch.EnableEquipEntry => EquipLockedTip,
        FeatureSwitch.EnableDrawCard => RecruitLockedTip,
        _ => 0,
    };

    /// <summary>Whether the entry stands greyed in its row now: its press tells what it waits for instead of opening.</summary>
    public bool Greyed => entryType == EntryType.GrayIt && !Shown;

    /// <summary>A greyed entry's press: the tip of what it waits for (true), or nothing to tell (false: the entry is open).</summary>
    public bool TellLocked()
    {
        var tip = LockedTipOf(ShowCondition);
        if (!Greyed || tip <= 0) return false;
        UIExtension.ShowTipsWithArg(tip, null);
        return true;
    }

    public void RefreshVisibility(bool allowed, bool forced)
    {
        var shown = allowed && (forced || CurrentCondition());
        Apply(shown);
        // A greyed entry stays in its row: it looks locked, and a press tells what it waits for (or does nothing at all).
        if (shown) SetInteractable(true);
        else if (entryType == EntryType.GrayIt) SetInteractable(LockedTipOf(ShowCondition) > 0);
    }

    public void SetInteractable(bool on) => _button?.SetInteractable(on);

    private void Apply(bool shown)
    {
        if (shown == Shown) return;
        Shown = shown;
        switch (entryType)
        {
            case EntryType.GrayIt:
                foreach (var image in SceneObject.GetComponentsInChildren<Image>(true)) UIExtension.SetGray(image, !shown);
                break;
            case EntryType.TopBar:
                _slide ??= Transform.TweenPositionX(SlideX, SlideSeconds).SetEase(Ease.InOutBack).SetAutoKill(false);
                if (shown)
                {
                    SetActiveHeld(true);
                    _slide.PlayBackwards();
                }
                else _slide.PlayForward();
                break;
            default:
                // Activating runs the enabling refresh, which must not undo a forced show.
                SetActiveHeld(shown);
                break;
        }
    }

    // As Hold does, with no lambda: one taking `shown` would be made at every refresh, a change or none.
    private void SetActiveHeld(bool active)
    {
        var was = _holding;
        _holding = true;
        try { SceneObject.SetActive(active); }
        finally { _holding = was; }
    }

    /// <summary>Runs <paramref name="change"/> without the enabling refresh (a button activated only to be placed).</summary>
    public void Hold(Action change)
    {
        var was = _holding;
        _holding = true;
        try { change(); }
        finally { _holding = was; }
    }

    protected override void OnEnable()
    {
        _button ??= GetComponent<UIAnimButton>();
        // A gift's button goes once its last day is claimed, while its form is still open over it.
        if (IsGift(ShowCondition) && _claims is null && CheckInMgr.Current is { } checkIn)
            _claims = checkIn.LastCheckIn.Where(static c => c.configID != 0).Subscribe(this, static (_, entry) => entry.RefreshVisibility(!entry.ShowInSafeArea || entry._safe != false, false));
        if (DisableWhenActorDie)
        {
            GameEntry.Event?.CommonEvent.AddListener(CommonEventDefine.HeroDie, OnLeaderDie);
            GameEntry.Event?.CommonEvent.AddListener(CommonEventDefine.HeroReborn, OnLeaderReborn);
        }
        _safe = null;
        if (!_holding) RefreshVisibility(true, false);
    }

    /// <summary>The button makes itself pressable when it starts: a greyed entry takes that back.</summary>
    protected override void OnStart()
    {
        if (entryType == EntryType.GrayIt && !Shown) SetInteractable(LockedTipOf(ShowCondition) > 0);
    }

    protected override void OnUpdate()
    {
        PollSafePlace();
        PollLeaderUp();
    }

    /// <summary>
    /// The safe-place flag: each change shows or hides the button by it. A hidden button has no update of its own,
    /// so its form asks for it then.
    /// </summary>
    public void PollSafePlace()
    {
        if (!ShowInSafeArea) return;
        var safe = GameEntry.World?.Comps.Find<TeamEntry>()?.IsInSafePlace ?? false;
        if (_safe == safe) return;
        var first = _safe is null;
        _safe = safe;
        // At enabling the button shows by its condition alone, until the flag next changes.
        if (!first) RefreshVisibility(safe, false);
    }

    private void OnLeaderDie(object? argument)
    {
        if (argument is not Vector3 at || GameEntry.World?.Comps.Find<TeamEntry>()?.Captain is not { } captain) return;
        if ((int)at.Z != captain.Uid) return;
        _downWithLeader = true;
        SetInteractable(false);
    }

    private void OnLeaderReborn(object? argument)
    {
        if (argument is not int uid || UserMgr.Current is not { } users || !users.TryGetHeroByConfigId(users.LeaderConfigId, out var leader) || leader is null) return;
        if (uid == leader.Uid) LeaderUp();
    }

    /// <summary>
    /// A team placed anew (a dungeon left after the team fell, the next map) stands with no rebirth to tell: the entry
    /// comes back once the team's captain is up, or it stays dead for good.
    /// </summary>
    private void PollLeaderUp()
    {
        if (_downWithLeader && GameEntry.World?.Comps.Find<TeamEntry>()?.Captain is { Creature.IsAlive: true }) LeaderUp();
    }

    private void LeaderUp()
    {
        _downWithLeader = false;
        if (Shown && (!PetEntry || PetMgr.IsDogFeatureOpen())) SetInteractable(true);
    }

    protected override void OnDisable()
    {
        if (!DisableWhenActorDie) return;
        GameEntry.Event?.CommonEvent.RemoveListener(CommonEventDefine.HeroDie, OnLeaderDie);
        GameEntry.Event?.CommonEvent.RemoveListener(CommonEventDefine.HeroReborn, OnLeaderReborn);
    }

    protected override void OnDestroy()
    {
        OnDisable();
        _claims?.Dispose();
        _slide?.Kill();
    }
}
