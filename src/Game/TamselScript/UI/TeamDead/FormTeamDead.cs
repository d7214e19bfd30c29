using Engine.Objects;
using R3;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.AdModule;
using TamselScript.AnalyticsModule;
using TamselScript.CameraModule;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>
/// The team-defeat screen: the AI stands still while it is open. While an ad revive is allowed it counts down 5 s
/// beside the ad button; a watched ad revives the team where it fell, a refused or failed one (or the end of the
/// countdown) shows the suggestions (heroes, recruit, camp, dungeon) and the close button, which revives the team at
/// its point (elsewhere than the home map the team goes home) or leaves the dungeon. One ad revive is allowed until
/// the next revive by the close button. A second click while it closes revives nothing more.
/// </summary>
public class FormTeamDead : UIFormBase
{
    public const float CloseDelay = 0.3f;
    public const float CountdownSeconds = 5f;
    public const int UnlockedText = 126;
    public const int LockedText = 145;

    [Serialized] public UIAnimButton? _btnClose;
    [Serialized] public AdButton? _adButton;
    [Serialized] public UIAnimButton? _adAnimButton;
    [Serialized] public Image? _countDown;
    [Serialized] public Label? _countdownTxt;
    [Serialized] public SceneObject[] _countDownProp = [];
    [Serialized] public SceneObject[] _upgradePromp = [];
    [Serialized] public UIAnimButton[] btnList = [];
    [Serialized] public Label[] btnTxtInfos = [];
    [Serialized] public int[] openInfos = [];

    /// <summary>Ad revives still allowed (one, renewed by a revive of the close button).</summary>
    public static int RebornChance { get; set; } = 1;

    private IDisposable? _adClicks;

    public bool IsClosing { get; private set; }
    public int MapId { get; private set; }
    public bool InFumoMap { get; private set; }
    /// <summary>When the countdown began (seconds of the real-time clock); 0 none.</summary>
    public double CountdownStart { get; private set; }
    public bool AdOffered { get; private set; }
    /// <summary>What the close button revives; the map's team unless set.</summary>
    public Action<int>? Revive { get; set; }
    /// <summary>The ad revive: every fallen hero up where it lies, with full hit points; the map's team unless set.</summary>
    public Action? ReviveInPlace { get; set; }
    /// <summary>The real-time clock of the countdown.</summary>
    public Func<double> Now { get; set; } = static () => Engine.Timing.Time.RealtimeSinceStartup;
    public Func<FeatureSwitch, bool> IsFeatureUnlocked { get; set; } = static f => GameProgressDataMgr.Instance.IsFeatureUnlocked(f);

    public override void BindComponents()
    {
        base.BindComponents();
        _btnClose?.SetClickAction(OnCloseClicked);
        if (_adButton is not null && _adAnimButton is not null)
        {
            _adButton._btn = _adAnimButton;
            var count = _adButton.AdShowCount ??= _adButton.GetComponent<AdShowCount>() ?? _adButton.SceneObject.AddComponent<AdShowCount>();
            count.reason = AdReason.Reborn;
            _adAnimButton.SetClickAction(_adButton.OnClick);
            // Pressing the ad button holds the countdown while the ad runs.
            _adClicks = _adAnimButton.OnClickObserver.Subscribe(this, static (pressed, form) => { if (pressed) form.StopCountdown(); });
        }
        for (var i = 0; i < btnList.Length && i < openInfos.Length; i++) BindSuggestion(btnList[i], (FeatureSwitch)openInfos[i]);
    }

    private static void BindSuggestion(UIAnimButton? button, FeatureSwitch feature)
    {
        Action? open = feature switch
        {
            FeatureSwitch.EnableTeamEntry => static () => GameEntry.UI?.OpenFormByName("FormHeroList"),
            FeatureSwitch.EnableDrawCard => static () => GameEntry.UI?.OpenFormByName("FormDrawCard"),
            FeatureSwitch.EnableTranningCamp => static () => GameEntry.UI?.OpenFunc(1002),
            FeatureSwitch.EnableDungeonType1 => static () => GameEntry.UI?.OpenFunc(1014),
            FeatureSwitch.EnableDungeonType2 => static () => GameEntry.UI?.OpenFunc(1015),
            _ => null,
        };
        button?.SetClickAction(open);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        IsClosing = false;
        CountdownStart = 0;
        WorldManager.Current?.SetPauseAI(true, nameof(FormTeamDead));
        // A guide's mask would keep the player from this screen's buttons while its hole points at a screen below.
        if (GameEntry.Guide is { IsGuideRunning: true } guide) guide.StopGuide();
        if (_adButton is not null)
        {
            _adButton.Setup(false, OnAdFinished);
            _adButton.WatchAdFinal = static ok =>
            {
                if (GameEntry.Analytics is not { } a) return;
                a.SetParam(AnalyticsProperty.AD_COMPLETE, ok ? 1 : 0);
                a.SetEventTrigger(AnalyticsEvent.WATCH_AD_REBORN, "FormTeamDead/_adButton/WatchAdFinal");
                a.SendEvent(AnalyticsEvent.WATCH_AD_REBORN);
            };
        }
        foreach (var o in _countDownProp) if (IsAlive(o)) o.SetActive(true);
        foreach (var o in _upgradePromp) if (IsAlive(o)) o.Transform.LocalScale = System.Numerics.Vector3.Zero;
        if (_countdownTxt is not null) _countdownTxt.Text = "";
        RefreshSuggestions();
        UIScheduler.NextFrame(Begin);
    }

    /// <summary>Suggestions of unlocked features read "Go" and work; locked ones read "Locked" and do not.</summary>
    public void RefreshSuggestions()
    {
        for (var i = 0; i < btnList.Length && i < openInfos.Length; i++)
        {
            var unlocked = IsFeatureUnlocked((FeatureSwitch)openInfos[i]);
            if (i < btnTxtInfos.Length && btnTxtInfos[i] is { } text) text.Text = UIExtension.GetString(unlocked ? UnlockedText : LockedText);
            btnList[i]?.SetInteractable(unlocked);
        }
    }

    /// <summary>The ad is offered (with its countdown) unless the map is a fumo dungeon or the chance is spent.</summary>
    public void Begin()
    {
        if (IsClosing) return;
        MapId = WorldManager.Current?.Data.CurrentMapId ?? 0;
        InFumoMap = DataTableManager.Instance?.Map_WorldBasic?.Get(MapId, log: false)?.Kind == SceneKind.Dun_Fumo;
        AdOffered = !InFumoMap && RebornChance >= 1 && _adButton is not null;
        if (_adButton is not null) _adButton.SceneObject.SetActive(AdOffered);
        if (!AdOffered) OnCountdownEnd();
        else StartCountdown();
    }

    private void StartCountdown()
    {
        _btnClose?.SceneObject.SetActive(false);
        if (_countDown is null) return;
        CountdownStart = Now();
        _countDown.FillAmount = 1f;
    }

    public void StopCountdown() => CountdownStart = 0;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        TickCountdown();
    }

    public void TickCountdown()
    {
        if (_countDown is null || CountdownStart == 0) return;
        var elapsed = (float)(Now() - CountdownStart);
        var fill = 1f - elapsed / CountdownSeconds;
        _countDown.FillAmount = Math.Max(0f, fill);
        if (_countdownTxt is not null) _countdownTxt.Text = ((int)Math.Max(0f, CountdownSeconds - elapsed) + 1).ToString();
        if (fill <= 0f) OnCountdownEnd();
    }

    public void OnCountdownEnd()
    {
        CountdownStart = 0;
        if (InFumoMap)
        {
            ExitDungeon();
            return;
        }
        ShowSuggestions();
    }

    private void ShowSuggestions()
    {
        foreach (var o in _upgradePromp) if (IsAlive(o)) o.Transform.LocalScale = System.Numerics.Vector3.One;
        foreach (var o in _countDownProp) if (IsAlive(o)) o.SetActive(false);
        _btnClose?.SceneObject.SetActive(true);
        // The captain-down view slides up so the leader sits above the suggestions.
        if (WorldManager.Current?.Camera.GetCamera(CameraManager.VCameraCaptainDown) is { } down)
            Engine.Tweening.Tweens.To(() => down.FollowOffset, v => down.FollowOffset = v, new System.Numerics.Vector3(0f, -0.8f, -10f), 1f);
    }

    /// <summary>The ad's end: watched, the team stands up where it fell and the screen closes; otherwise the suggestions.</summary>
    public void OnAdFinished(bool watched)
    {
        if (!watched)
        {
            OnCountdownEnd();
            return;
        }
        if (IsClosing) return;
        RebornChance--;
        (ReviveInPlace ?? HealAndReviveAll)();
        Close();
    }

    public void OnCloseClicked()
    {
        if (IsClosing) return;
        if (WorldModule.WorldTool.IsInDungeon())
        {
            ExitDungeon();
            return;
        }
        (Revive ?? ReviveTeam)(MapId);
        RebornChance = 1;
        CloseSoon();
    }

    private void ExitDungeon()
    {
        GameEntry.LogTrace(LogCategory.UI, "Dead On Dungeon");
        GameEntry.Event?.DispatchNoParam(GameEventId.DungeonCloseAndBackToMain);
        CloseSoon();
    }

    private void CloseSoon()
    {
        IsClosing = true;
        UIScheduler.Delay(CloseDelay, () =>
        {
            IsClosing = false;
            Close();
        });
    }

    private static void ReviveTeam(int mapId) => WorldManager.Current?.Comps.GetOrCreate<TeamEntry>().ReviveTeam(mapId);

    private static void HealAndReviveAll() => WorldManager.Current?.Comps.GetOrCreate<TeamEntry>().HealAndReviveAll();

    public override void OnDestroyed()
    {
        _adClicks?.Dispose();
        base.OnDestroyed();
    }

    public override void OnHidden()
    {
        base.OnHidden();
        CountdownStart = 0;
        WorldManager.Current?.SetPauseAI(false, nameof(FormTeamDead));
        WorldManager.Current?.Camera.SwitchCamera(CameraManager.VCameraFollow);
    }
}
