using R3;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Command;
using TamselScript.Data;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Teleport;

namespace TamselScript.UI;

/// <summary>
/// The hub's portal entry. Away from home it places the player's own door at the leader and cools down; on the
/// home map it takes the party out through the home door, or to the last built teleport (map 101's default point
/// without one). The title follows the map and the language.
/// </summary>
public sealed class BtnPortal : IDisposable
{
    public const int StringIdBack = 20223;
    public const int StringIdGo = 20224;
    public const int CoolDownSteps = 100;

    private readonly UIAnimButton? _button;
    private readonly CompositeDisposable _subscriptions = new();
    private IDisposable? _coolDownTimer;
    private int _coolDownCount;

    public BtnPortal(UIAnimButton? button, Func<TeleportSystem?>? teleports = null)
    {
        _button = button;
        Teleports = teleports ?? (static () => WorldManager.Current?.Comps.Find<TeleportSystem>());
        Interactable.Subscribe(v => _button?.SetInteractable(v)).AddTo(_subscriptions);
        _button?.SetClickAction(OnClick);
    }

    public Func<TeleportSystem?> Teleports { get; }
    public ReactiveProperty<bool> Interactable { get; } = new(true);
    public ReactiveProperty<float> CoolDownFill { get; } = new(0f);
    public bool IsCoolingDown { get; private set; }
    public bool IsAtHome { get; private set; }
    public string Title { get; private set; } = "";
    /// <summary>Seconds the cool-down lasts; the game constant.</summary>
    public Func<float> CoolDownSeconds { get; set; } = static () => ParameterConstDefine.Instance?.TeleportCoolDownTime ?? 5f;
    /// <summary>Runs an action every so many seconds on the main thread until disposed.</summary>
    public Func<float, Action, IDisposable> Every { get; set; } = static (seconds, tick) => new Repeat(seconds, tick);
    public Func<bool> InDungeon { get; set; } = static () =>
        WorldTool.IsInDungeon() || (WorldManager.Current is { } w && !WorldTool.IsInWorldScene(w.Data.CurrentMapId));

    /// <summary>The first frame: the mode follows the map id (the form refreshes the title on a language change).</summary>
    public void Follow(Observable<int> mapIds) =>
        mapIds.Where(static id => id != 0).Subscribe(id => SetBackMode(id == TeleportSystem.HomeMapId)).AddTo(_subscriptions);

    public void SetBackMode(bool atHome)
    {
        IsAtHome = atHome;
        RefreshInteractable();
        RefreshTitle();
    }

    public void RefreshTitle()
    {
        Title = UIExtension.GetString(IsAtHome ? StringIdGo : StringIdBack);
        if (_button?.TextInButton is { } label && Engine.Objects.EngineObject.IsAlive(label)) label.Text = Title;
    }

    /// <summary>Runs an action on the next main-thread frame.</summary>
    public Action<Action> NextFrame { get; set; } = static a => MainThread.NextFrame(a);

    private bool _pendingInteractable = true;
    private bool _applyScheduled;

    // Changes within one frame are applied once, on the next frame, with the last value.
    private void RefreshInteractable()
    {
        _pendingInteractable = !IsCoolingDown;
        if (_applyScheduled) return;
        _applyScheduled = true;
        NextFrame(ApplyInteractable);
    }

    private void ApplyInteractable()
    {
        _applyScheduled = false;
        Interactable.Value = _pendingInteractable;
    }

    public void OnClick()
    {
        if (GameEntry.Analytics is { } a && _button is not null)
        {
            a.SetEventTrigger(AnalyticsEvent.TELEPORT_CLICK_BTN, AnalyticsManager.GetHierarchyPath(_button.SceneObject));
            a.SetParam(AnalyticsProperty.TELEPORT_IS_CLICK_BTN_SUCCESS, !IsCoolingDown);
            a.SendEvent(AnalyticsEvent.TELEPORT_CLICK_BTN);
        }
        if (InDungeon() || IsCoolingDown || Teleports() is not { } teleports) return;
        if (!IsAtHome)
        {
            teleports.PlaceOwnDoor();
            IsCoolingDown = true;
            RefreshInteractable();
            StartCoolDown();
            return;
        }
        if (teleports.CurrentState == TeleportState.Fly) return;
        if (teleports.HomeDoor is not null) teleports.StartUsePort(true);
        else if (teleports.World.FindLastUnlockedOneWay(out var map, out var point)) new CmdTeleport(point, false, true, map).Execute();
        else new CmdTeleport(System.Numerics.Vector2.Zero, false, false, TeleportSystem.HomeMapId).Execute();
    }

    private void StartCoolDown()
    {
        _coolDownCount = 0;
        _coolDownTimer?.Dispose();
        _coolDownTimer = Every(CoolDownSeconds() / CoolDownSteps, OnCoolDownTick);
    }

    private void OnCoolDownTick()
    {
        _coolDownCount++;
        CoolDownFill.Value = 1f - _coolDownCount / (float)CoolDownSteps;
        if (_coolDownCount < CoolDownSteps) return;
        _coolDownTimer?.Dispose();
        _coolDownTimer = null;
        IsCoolingDown = false;
        RefreshInteractable();
    }

    public void Dispose()
    {
        _coolDownTimer?.Dispose();
        _subscriptions.Dispose();
    }

    private sealed class Repeat : IDisposable
    {
        private readonly float _seconds;
        private readonly Action _tick;
        private IDisposable? _next;
        private bool _stopped;

        public Repeat(float seconds, Action tick)
        {
            _seconds = seconds;
            _tick = tick;
            Schedule();
        }

        private void Schedule() => _next = MainThread.After(_seconds, () =>
        {
            if (_stopped) return;
            Schedule();
            _tick();
        });

        public void Dispose()
        {
            _stopped = true;
            _next?.Dispose();
        }
    }
}
