using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// The top bar's store entry: while its feature is locked the button shows greyed (its image, when one is set,
/// hidden) and its press only tells what the store waits for, or takes no press where there is nothing to tell; the
/// raise of that feature enables it at once.
/// </summary>
public sealed class StoreEntryTopBar : Behaviour
{
    [Serialized] public FeatureSwitch ShowCondition = FeatureSwitch.Invalid;
    [Serialized] public UIAnimButton? _btn;
    [Serialized] public Image? _btnImg;

    private IDisposable? _watch;

    /// <summary>Where the unlocked set is read (the app's unless a test gives its own).</summary>
    public Func<GameProgressDataMgr> Progress { get; set; } = static () => GameProgressDataMgr.Instance;

    protected override void OnCreate()
    {
        base.OnCreate();
        _btn ??= GetComponent<UIAnimButton>();
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (ShowCondition == FeatureSwitch.Invalid) return;
        var progress = Progress();
        var unlocked = progress.IsFeatureUnlocked(ShowCondition);
        Apply(unlocked);
        if (unlocked) return;
        _watch = progress.LastUnlockedFeature.Where(f => f == ShowCondition).Subscribe(_ =>
        {
            // A refused raise publishes too: the set decides.
            if (Progress().IsFeatureUnlocked(ShowCondition)) Apply(true);
        });
    }

    private bool _reapply;

    /// <summary>
    /// The button clears its grey each time it shows: a locked entry greys again, once the button's own enabling has
    /// run (on the next update; greyed in the same enabling, the button's clear came after and it looked open).
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (ShowCondition != FeatureSwitch.Invalid && _btn is not null) Apply(Progress().IsFeatureUnlocked(ShowCondition));
        _reapply = true;
    }

    protected override void OnUpdate()
    {
        if (!_reapply) return;
        _reapply = false;
        if (ShowCondition != FeatureSwitch.Invalid && _btn is not null) Apply(Progress().IsFeatureUnlocked(ShowCondition));
    }

    /// <summary>Whether the store waits for its feature now.</summary>
    public bool Locked { get; private set; }

    /// <summary>A press while locked: the tip of what the store waits for (true), or nothing to tell (false: the store is open).</summary>
    public bool TellLocked()
    {
        var tip = AutoShowEntry.LockedTipOf(ShowCondition);
        if (!Locked || tip <= 0) return false;
        UIExtension.ShowTipsWithArg(tip, null);
        return true;
    }

    private void Apply(bool unlocked)
    {
        Locked = !unlocked;
        // A greyed press that did nothing left the player guessing: with a tip to tell it stays pressable, and it
        // greys as the other locked entries of its row do.
        var tells = AutoShowEntry.LockedTipOf(ShowCondition) > 0;
        _btn?.SetInteractable(unlocked || tells);
        if (tells)
            foreach (var image in SceneObject.GetComponentsInChildren<Image>(true)) UIExtension.SetGray(image, !unlocked);
        _btnImg?.SceneObject.SetActive(unlocked);
    }

    protected override void OnDestroy()
    {
        _watch?.Dispose();
        base.OnDestroy();
    }
}
