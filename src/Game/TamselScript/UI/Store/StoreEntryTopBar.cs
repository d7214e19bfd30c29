using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// The top bar's store entry: while its feature is locked the button takes no press and shows greyed (its image,
/// when one is set, hidden); the raise of that feature enables it at once.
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

    /// <summary>The button clears its grey each time it shows: a locked entry greys again.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (ShowCondition != FeatureSwitch.Invalid && _btn is not null) Apply(Progress().IsFeatureUnlocked(ShowCondition));
    }

    private void Apply(bool unlocked)
    {
        _btn?.SetInteractable(unlocked);
        _btnImg?.SceneObject.SetActive(unlocked);
    }

    protected override void OnDestroy()
    {
        _watch?.Dispose();
        base.OnDestroy();
    }
}
