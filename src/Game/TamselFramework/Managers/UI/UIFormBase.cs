using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselScript.UI;

namespace TamselFramework;

/// <summary>
/// Base of every game form: the opening clip ("UI_birth"), the fixed texts localized on the first frame and on
/// every language change (also while the form waits in the pool), and the effect groups drawn above the form.
/// </summary>
public class UIFormBase : UIBase
{
    public const string BirthClip = "UI_birth";
    public const string SpeedParameter = "speed";

    [Serialized] protected bool isAnim;
    [Serialized] protected List<UIEffectGroup> UIEffectGroups = new();
    [Serialized] protected List<I18NText> i18NTexts = new();
    /// <summary>Effects played once, just before the form's first frame (each plays its animator's default state).</summary>
    [Serialized] protected List<UIAnimator> effectOnOpenPlay = new();

    private IDisposable? _languageSubscription;
    private IDisposable? _pendingAction;

    /// <summary>The animator of the form's root object, looked up at every open (may be absent).</summary>
    public UIAnimator? FormAnimator { get; private set; }

    /// <summary>Seconds of the last measured clip; 0 at the first frame.</summary>
    public float ClipLength { get; private set; }

    public IReadOnlyList<I18NText> I18NTexts => i18NTexts;

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // A form opened by a press is drawn once before its first frame's start: its fixed words are there already.
        LocalizeTexts(i18NTexts);
        // A form opened again has no first frame: what it puts over its fixed words comes back here.
        if (_openedOnce) OnLocalized();
        FormAnimator = GetComponent<UIAnimator>();
        if (isAnim && FormAnimator is not null) PlayBirthAnim();
        if (_openedOnce) return;
        _openedOnce = true;
        // The language is listened to from the first opening (a load), not from the first frame; it is heard once
        // that frame has localized the texts.
        _languageSubscription ??= ListenToLanguage();
        // Its buttons' listeners too, hidden ones with them: their starts, the next frame or at a first show, make none.
        UIAnimButton.KeepButtonsReady(SceneObject);
        OnFirstOpen();
    }

    private bool _openedOnce;

    /// <summary>Once, as the form first opens: what it builds here is in the first frame it is drawn, even when a press opened it.</summary>
    protected virtual void OnFirstOpen() { }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        ClipLength = 0f;
        var baseOrder = FormCanvas?.SortingOrder ?? 0;
        foreach (var group in UIEffectGroups)
        {
            if (group?.Group is null) continue;
            foreach (var t in group.Group)
            {
                if (!IsAlive(t)) continue;
                SceneObjectUtil.SetSortingOrder(t, baseOrder + group.Order);
                SceneObjectUtil.SetLayerRecursively(t.SceneObject, SceneObjectUtil.UILayerName);
            }
        }
        LocalizeTexts(i18NTexts);
        OnLocalized();
        // The current language comes at once, so the texts are localized (and OnLocalized runs) a second time now.
        _firstFrameRan = true;
        if (_languageSubscription is null) _languageSubscription = ListenToLanguage();
        else OnLanguageChanged(GameEntry.CurrLanguage.Value);
        foreach (var effect in effectOnOpenPlay)
            if (IsAlive(effect) && effect.DefaultState.Length > 0) effect.Play(effect.DefaultState, 0, 0f);
    }

    private bool _firstFrameRan;

    private IDisposable ListenToLanguage() =>
        GameEntry.CurrLanguage.Subscribe(this, static (language, form) =>
        {
            if (form._firstFrameRan) form.OnLanguageChanged(language);
        });

    public override void OnShown() => base.OnShown();

    public override void OnDestroyed()
    {
        _languageSubscription?.Dispose();
        _languageSubscription = null;
        _pendingAction?.Dispose();
        base.OnDestroyed();
    }

    /// <summary>After the form's texts were (re)localized.</summary>
    public virtual void OnLocalized() { }

    public void OnLanguageChanged(Language language)
    {
        LocalizeTexts(i18NTexts);
        OnLocalized();
    }

    /// <summary>Every widget that exists gets the text of its id in the current language; missing widgets are skipped.</summary>
    public static void LocalizeTexts(IReadOnlyList<I18NText>? texts)
    {
        if (texts is null) return;
        for (var i = 0; i < texts.Count; i++)
        {
            var entry = texts[i];
            if (entry?.Text is { } label && IsAlive(label)) label.Text = UIExtension.GetString(entry.StringId);
        }
    }

    public void PlayBirthAnim()
    {
        PlayAnim(BirthClip, true);
        MeasureClipLength(BirthClip);
    }

    /// <summary>
    /// Plays a state of the form's animator from its start, forward or backward ("speed" ±1); the action runs once
    /// the clip's length has passed. Without an animator the action runs at once, so a caller waiting on it goes on.
    /// </summary>
    public void PlayAnim(string stateName, bool forward, Action? action = null)
    {
        var animator = FormAnimator ?? GetComponent<UIAnimator>();
        if (animator is null)
        {
            action?.Invoke();
            return;
        }
        FormAnimator = animator;
        animator.Enabled = true;
        animator.SetFloat(SpeedParameter, forward ? 1f : -1f);
        animator.Play(stateName, 0, 0f);
        if (action is null) return;
        MeasureClipLength(stateName);
        _pendingAction?.Dispose();
        _pendingAction = UIScheduler.Delay(ClipLength, action);
    }

    /// <summary>The length of the first clip of that name of the animator; nothing without animator or clip.</summary>
    public void MeasureClipLength(string clipName)
    {
        var animator = FormAnimator ?? GetComponent<UIAnimator>();
        if (animator is null || !animator.TryGetClipLength(clipName, out var length)) return;
        ClipLength = length;
    }
}
