using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Tweening;
using Engine.UI;
using Main;
using R3;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The hub's announcement of something new: its icon shows large in the middle of the screen with an optional
/// title and headline, stays for <see cref="Delay"/> seconds, then fades while it shrinks and flies to where the
/// new thing lives. Notices come on the common bus ("CommonEventDefine.MainFormCenterNotice") and play one at a
/// time in arrival order; the screen behind is blocked until the fade-out begins.
/// </summary>
public sealed class CenterNotice : Behaviour
{
    public static readonly Vector2 ShownPosition = new(0, 500);
    public static readonly Vector2 ParkedPosition = new(2500, -2000);
    public static readonly Vector2 IconStartSize = new(380, 380);
    public static readonly Vector2 BlockerPlayingSize = new(9000, 9000);
    public static readonly Vector2 BlockerIdleSize = new(100, 100);
    public const float FadeInSeconds = 0.1f;
    public const float FadeOutShare = 0.7f;
    public const float ShrinkLead = 0.05f;

    /// <summary>One announcement.</summary>
    public sealed class Notice
    {
        /// <summary>When set, asked for the end point as the flight starts; wins over <see cref="EndPosition"/>.</summary>
        public Func<Vector2>? EndPositionGetter;
        /// <summary>World point where the icon ends.</summary>
        public Vector2 EndPosition;
        public Vector2 EndSize;
        /// <summary>Sys_Icon id.</summary>
        public int IconId;
        /// <summary>Text under the icon; 0 hides it.</summary>
        public int TitleStringId;
        /// <summary>Headline; 0 hides the headline group.</summary>
        public int HeadStringId;
        /// <summary>Runs once the notice has gone.</summary>
        public Action? OnFinish;
    }

    /// <summary>Notices waiting their turn, and the one playing (none while idle).</summary>
    public sealed class NoticeQueue : IDisposable
    {
        private readonly Queue<Notice> _waiting = new();

        public ReactiveProperty<Notice?> Current { get; } = new(null);

        public int WaitingCount => _waiting.Count;

        /// <summary>Plays the notice now when nothing plays, else queues it.</summary>
        public void Post(Notice notice)
        {
            ArgumentNullException.ThrowIfNull(notice);
            if (Current.Value is not null)
            {
                _waiting.Enqueue(notice);
                return;
            }
            Current.Value = notice;
        }

        /// <summary>Makes the next waiting notice current (telling even when it is the same record); none when the queue is empty.</summary>
        public void Next()
        {
            if (!_waiting.TryDequeue(out var next))
            {
                Current.Value = null;
                return;
            }
            if (ReferenceEquals(Current.Value, next)) Current.ForceNotify();
            else Current.Value = next;
        }

        public void Dispose() => Current.Dispose();
    }

    [Serialized] public Image? bg;
    [Serialized] public SceneObject? haloLight;
    [Serialized] public SceneObject? head;
    [Serialized] public Image? icon;
    [Serialized] public Label? title;
    [Serialized] public Label? headTitle;
    [Serialized] public Graphic[] FadeGraphics = [];
    [Serialized] public float Delay = 1.2f;
    [Serialized] public float MoveDuration = 0.6f;

    /// <summary>The bus notices come on; tests set their own, else the framework's common bus.</summary>
    public static CommonEvent? EventBus { get; set; }

    private static CommonEvent? Bus => EventBus ?? GameEntry.Event?.CommonEvent;

    private static TaskManager? s_ownTasks;

    private readonly NoticeQueue _queue = new();
    private readonly OnActionHandler _onNotice;
    private IDisposable? _currentSubscription;
    private CommonEvent? _listening;
    private RectTransform? _rect;
    private Vector2 _iconHome;
    private TaskGroup? _run;
    private IDisposable? _pending;

    public CenterNotice() => _onNotice = p => { if (p is Notice notice) _queue.Post(notice); };

    public NoticeQueue Queue => _queue;

    /// <summary>True from the start of a run until its notice has gone.</summary>
    public bool IsPlaying => _run is { IsRunning: true };

    /// <summary>Posts a notice on the common bus.</summary>
    public static void Post(Notice notice) => Bus?.Dispatch(CommonEventDefine.MainFormCenterNotice, notice);

    protected override void OnCreate()
    {
        _rect = Transform as RectTransform;
        // Drawn over the rest of its form (the bar's side columns stand where a headline ends), and first to take a tap.
        Transform.SetAsLastSibling();
        if (icon?.RectTransform is { } iconRect) _iconHome = iconRect.AnchoredPosition;
        _currentSubscription = _queue.Current.Where(static n => n is not null).Subscribe(n => Play(n!));
    }

    protected override void OnStart()
    {
        // A notice posted between enabling and the first frame is already playing: leave it be.
        if (IsPlaying) return;
        if (icon?.RectTransform is { } iconRect) _iconHome = iconRect.AnchoredPosition;
        ShowElements(false);
    }

    protected override void OnEnable()
    {
        _listening = Bus;
        _listening?.AddListener(CommonEventDefine.MainFormCenterNotice, _onNotice);
    }

    protected override void OnDisable()
    {
        _listening?.RemoveListener(CommonEventDefine.MainFormCenterNotice, _onNotice);
        _listening = null;
    }

    protected override void OnDestroy()
    {
        _pending?.Dispose();
        _currentSubscription?.Dispose();
        _queue.Dispose();
    }

    private void ShowElements(bool on)
    {
        haloLight?.SetActive(on);
        head?.SetActive(on);
        title?.SceneObject.SetActive(on);
        if (icon is not null) icon.Enabled = on;
    }

    /// <summary>Something holds the player's eye (a guide, a feature's card, a gain's popup): a notice waits for it.</summary>
    public static Func<bool> ScreenHeld { get; set; } = static () => FeatureUnlockActions.EyeHeld(GameEntry.UI, GameEntry.Guide);

    /// <summary>A notice of the hub's own forms (the top bar) also waits while a screen covers the hub: it would play unseen.</summary>
    private bool HubCovered() =>
        SceneObject.GetComponentInParent<UIBase>() is { } own && UIManager.BaseFormIds.Contains(own.FormId) && GameEntry.FormOverMap();

    public const float GuideWaitPollSeconds = 0.1f;

    /// <summary>True while the current notice waits for the screen to be free.</summary>
    public bool IsWaiting { get; private set; }

    private void Play(Notice notice)
    {
        // Nothing shows (nor blocks the screen) until the screen is free.
        IsWaiting = ScreenHeld() || HubCovered();
        if (IsWaiting)
        {
            _pending = UIScheduler.Delay(GuideWaitPollSeconds, () => { if (IsAlive(this)) Play(notice); }, unscaled: true);
            return;
        }
        var tasks = GameEntry.Task ?? (s_ownTasks ??= new TaskManager());
        var run = tasks.CreateTaskGroup();
        _run = run;
        run.AddTask(r => { Bind(notice); NextFrame(r); }, owner: SceneObject);
        run.AddTask(r => { Place(); NextFrame(r); }, owner: SceneObject);
        run.AddTask(r => FadeAndFly(notice, r), owner: SceneObject);
        run.AddTask(r => { Park(); NextFrame(r); }, owner: SceneObject);
        run.AddTask(r =>
        {
            notice.OnFinish?.Invoke();
            _pending = UIScheduler.NextFrame(() =>
            {
                _queue.Next();
                r.Complete();
            });
        }, owner: SceneObject);
        run.Run(false, () =>
        {
            ShowElements(true);
            if (bg is null) return;
            if (bg.RectTransform is { } blocker) blocker.SizeDelta = BlockerPlayingSize;
            bg.RaycastTarget = true;
        });
    }

    private void NextFrame(TaskRoutine routine) => _pending = UIScheduler.NextFrame(routine.Complete);

    private void Bind(Notice notice)
    {
        UIExtension.SetIcon(icon, notice.IconId);
        title?.SceneObject.SetActive(notice.TitleStringId != 0);
        head?.SetActive(notice.HeadStringId != 0);
        if (title is not null && notice.TitleStringId != 0) title.Text = UIExtension.GetString(notice.TitleStringId);
        if (headTitle is not null && notice.HeadStringId != 0) headTitle.Text = UIExtension.GetString(notice.HeadStringId);
    }

    private void Place()
    {
        if (_rect is not null) _rect.AnchoredPosition = ShownPosition;
        if (icon?.RectTransform is not { } iconRect) return;
        iconRect.AnchoredPosition = _iconHome;
        iconRect.SizeDelta = IconStartSize;
    }

    private void FadeAndFly(Notice notice, TaskRoutine routine)
    {
        foreach (var g in FadeGraphics) FadeTo(g, 1f, FadeInSeconds);
        _pending = UIScheduler.Delay(Delay, () =>
        {
            foreach (var g in FadeGraphics) FadeTo(g, 0f, MoveDuration * FadeOutShare);
            if (bg is not null) bg.RaycastTarget = false;
            if (icon?.RectTransform is not { } iconRect || !IsAlive(iconRect))
            {
                routine.Complete();
                return;
            }
            Tweens.To(() => iconRect.SizeDelta, v => { if (IsAlive(iconRect)) iconRect.SizeDelta = v; }, notice.EndSize, MathF.Max(0f, MoveDuration - ShrinkLead))
                .SetTarget(iconRect);
            var end = notice.EndPositionGetter?.Invoke() ?? notice.EndPosition;
            // A move cut short (the notice's object went away) still ends the run, so the queue goes on.
            iconRect.TweenPosition(new Vector3(end, 0), MoveDuration).OnComplete(routine.Complete).OnKill(routine.Complete);
        });
    }

    private void Park()
    {
        if (_rect is not null) _rect.AnchoredPosition = ParkedPosition;
        if (icon?.RectTransform is { } iconRect)
        {
            Tweens.Kill(iconRect);
            iconRect.AnchoredPosition = _iconHome;
            iconRect.SizeDelta = IconStartSize;
        }
        ShowElements(false);
        if (bg?.RectTransform is { } blocker) blocker.SizeDelta = BlockerIdleSize;
    }

    private static void FadeTo(Graphic? g, float alpha, float seconds)
    {
        if (g is null) return;
        Tweens.Kill(g);
        var end = g.Color with { A = (byte)MathF.Round(alpha * 255f) };
        Tweens.To(() => g.Color, c => { if (IsAlive(g)) g.Color = c; }, end, seconds).SetTarget(g);
    }
}
