using System.Numerics;
using Engine.Audio;
using Engine.Objects;
using Engine.Rendering;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.WorldModule.TaskKillEnemy;

namespace TamselScript.WorldModule.SceneMission;

/// <summary>
/// The interaction board of a mission NPC, a building or a box: while the captain stands on it the pay bar fills
/// for <see cref="ParameterConstDefine.PaymentFilledDuration"/> seconds, then the owner's interaction starts when
/// its condition lets it (no monster near the board). Owned by the entity that offers the interaction.
/// </summary>
public sealed class StandBoard : IRoleInteract, IEntityIsInteract
{
    public delegate bool TriggerCondition(StandBoard board);

    public const int TipEnemyNear = 100;
    /// <summary>The plate's words: a mission's hand-in, or a building's own use.</summary>
    public const int HandInTextId = 55001, UseTextId = 55002;
    public static readonly Color PlateColor = new(64, 190, 170);

    private readonly ReactiveProperty<bool> _enabled = new(true);
    private IDisposable? _enabledWatch;
    private InteractBehaviour? _comp;
    private Transform? _parent;
    private SceneObject? _object;
    private SceneObject? _trigger;
    private AudioSource? _sound;
    private Vector2 _savedPosition;
    private Vector2 _savedScale = Vector2.One;
    private bool _hidden;
    private bool _tipShown;
    private TextRenderer? _label;
    private IDisposable? _languageWatch;

    public bool Entered { get; private set; }
    public bool Interacting { get; private set; }
    public bool IsInteract => Interacting;
    public ReactiveProperty<bool> Enabled => _enabled;
    public HeroEntity? Captain { get; set; }
    public Action<HeroEntity?>? OnInteract { get; set; }
    public Action<HeroEntity?>? OnEnter { get; set; }
    public Action<HeroEntity?>? OnExit { get; set; }
    public TriggerCondition? Condition { get; set; }
    /// <summary>
    /// Whether an interaction that has run may run again though the captain never left (a hand-in that found too
    /// little, once more has come into the bag); none: once per stay.
    /// </summary>
    public Func<bool>? Rearm { get; set; }
    /// <summary>How far the pay bar is, 0..1 (−1 while it does not run).</summary>
    public float PayProgress { get; private set; } = -1f;
    public SceneObject? BoardObject => _object;
    /// <summary>The scene mission handed in on this board (0: none).</summary>
    public int MissionId => _comp?.CurrentMissionID ?? 0;
    public InteractBehaviour? Behaviour => _comp;

    /// <summary>Seconds the bar takes to fill.</summary>
    public static float FillSeconds => ParameterConstDefine.Instance?.PaymentFilledDuration ?? 2f;
    public static float DetectRadius => ParameterConstDefine.Instance?.UnlockAreaDetectRadius ?? 1.66f;

    /// <summary>Makes the board's object (its plate) under <paramref name="parent"/>.</summary>
    public void Create(Transform parent)
    {
        _parent = parent;
        _object = new SceneObject("InteractBoard");
        _object.Transform.SetParent(parent, false);
        _trigger = new SceneObject("Trigger");
        _trigger.Transform.SetParent(_object.Transform, false);
        // The plate is drawn as far as it reaches: wherever the player sees the leader on it, it counts. Not under
        // the trigger, whose scale would stretch the drawing past the reach.
        var plate = LandArt.Circle(_object.Transform, "Plate", Vector2.Zero, InteractBehaviour.EnterDistance, PlateColor, LandArt.FlatOrder);
        LandArt.Circle(_object.Transform, "Inner", Vector2.Zero, InteractBehaviour.EnterDistance * 0.6f, new Color(34, 96, 92, 200), LandArt.FlatOrder + 1);
        // Under the plate (not scaled with the trigger), outlined so it reads on grass and sand alike.
        var labelObj = new SceneObject("Label");
        labelObj.Transform.SetParent(_object.Transform, false);
        labelObj.Transform.LocalPosition = new Vector3(0, PlateLabel.Below, 0);
        _label = labelObj.AddComponent<TextRenderer>();
        _label.FontSize = 0.15f;
        _label.MaxWidth = 1.8f;
        _label.Color = Color.White;
        _label.OutlineColor = new Color(20, 40, 38);
        _label.OutlineWidth = 0.1f;
        // The board stands still: its ring is drawn once into a picture.
        _label.BakesOutline = true;
        _label.SortingOrder = PlateLabel.Order;
        labelObj.AddComponent<PlateLabel>().Text = _label;
        _languageWatch?.Dispose();
        _languageWatch = GameEntry.CurrLanguage.Subscribe(_ => RefreshLabel());
        _comp = _trigger.AddComponent<InteractBehaviour>();
        _comp.SetPlate(plate);
        _comp.SetHandler(this);
        _enabledWatch?.Dispose();
        _enabledWatch = _enabled.Subscribe(on => _object?.SetActive(on));
    }

    public void SetArea(Vector2 localPosition, Vector2 scale)
    {
        if (_object is null || _trigger is null) return;
        _object.Transform.LocalPosition = new Vector3(localPosition, 0);
        _trigger.Transform.LocalScale = new Vector3(scale.X <= 0 ? 1 : scale.X / 2f, scale.Y <= 0 ? 1 : scale.Y, 1);
    }

    public void SetMissionId(int id)
    {
        if (_comp is null)
        {
            GameEntry.LogError(LogCategory.Mission, "_comp is null, missionId is {0}", id);
            return;
        }
        _comp.CurrentMissionID = id;
        RefreshLabel();
    }

    /// <summary>What the plate says it is for; an owner may set its own words.</summary>
    public int LabelTextId { get; set; }

    private void RefreshLabel()
    {
        if (_label is null) return;
        // Only a hand-in is labelled by default: a building's own plate sits beside its door and says less.
        ShownTextId = LabelTextId != 0 ? LabelTextId : MissionId > 0 ? HandInTextId : 0;
        _label.Text = ShownTextId == 0 ? "" : UI.UIExtension.GetString(ShownTextId);
    }

    /// <summary>The text id the plate shows (0: none).</summary>
    public int ShownTextId { get; private set; }

    public void SetBuildingId(int id)
    {
        if (_comp is not null) _comp.BuildingID = id;
    }

    /// <summary>How often a plate held back by monsters says so again while the captain stays on it.</summary>
    public const float BlockedRepeatSeconds = 4f;

    /// <summary>
    /// A full bar starts the interaction only with no monster near the board; otherwise the blocked action, on the
    /// first refusal of a stay and again every <see cref="BlockedRepeatSeconds"/> while it lasts: a player who
    /// missed the first words, or waits through a fight on the plate, is told again why nothing opens.
    /// </summary>
    public void SetRangeTrigger(float radius, Action blocked)
    {
        // A building's board is set up again at each of its chain's finishes: the check is the board's own.
        _blocked = blocked;
        Condition = _rangeCheck ??= RangeCheck;
    }

    private Action? _blocked;
    private TriggerCondition? _rangeCheck;

    private bool RangeCheck(StandBoard board)
    {
        var p = board.BoardPosition;
        if (!board.EnemyNear(p, DetectRadius)) return true;
        if (!board._tipShown || board._sinceTip >= BlockedRepeatSeconds)
        {
            board._tipShown = true;
            board._sinceTip = 0f;
            if (_blocked is { } blocked) WorldDelay.After(0f, blocked);
        }
        return false;
    }

    private float _sinceTip;

    /// <summary>Whether a monster that can act stands within a radius of a point (the map's monsters unless a test sets its own).</summary>
    public Func<Vector2, float, bool> EnemyNear { get; set; } = static (p, r) => GameInteractLogic.HasEnemyNear(new Vector3(p, 0), r);

    /// <summary>A form covers the map (more than the HUD); the game's unless a test sets its own.</summary>
    public Func<bool> FormOpen { get; set; } = GameEntry.MapCovered;

    public static void ShowEnemyNearTip() => UI.UIExtension.ShowTipsWithArg(TipEnemyNear, null);

    public void Enable() => _enabled.Value = true;

    public void OnInteractEnter(HeroEntity? captain)
    {
        Entered = true;
        // Back from a fight the plate held it for, with no step of the player's between: the stay goes on, so what
        // it already opened (the teleports, a talk) does not open again over the map; the owner may still run it again.
        var held = captain is not null && Hold() is { } hold && hold.Holds(this);
        Interacting = held && _ranThisStay;
        _ranThisStay = Interacting;
        _tipShown = false;
        Captain = WorldManager.Current?.Captain ?? captain;
        GameEntry.LogTrace(LogCategory.Mission, "the captain is on the board of mission {0}", _comp?.CurrentMissionID ?? 0);
        SetMissionInteract(true);
        // Left standing here, the leader stays by the plate instead of chasing off.
        if (captain is not null) Hold()?.Enter(this);
        OnEnter?.Invoke(captain);
    }

    private bool _ranThisStay;

    /// <summary>The mission's markers brighten while the captain stands on its board.</summary>
    private void SetMissionInteract(bool on)
    {
        var id = _comp?.CurrentMissionID ?? 0;
        if (id <= 0) return;
        WorldManager.Current?.Data.SetMissionInteract(id, on);
        Bus()?.DispatchValue(Main.MissionEventDefine.SceneMissionInteract, id);
    }

    public void OnInteractExit(HeroEntity? captain)
    {
        Entered = false;
        GameEntry.LogTrace(LogCategory.Mission, "the captain left the board of mission {0}", _comp?.CurrentMissionID ?? 0);
        if (Interacting) GameEntry.LogTrace(LogCategory.Mission, "Interact Stop");
        Interacting = false;
        ResetPay();
        Captain = null;
        SetMissionInteract(false);
        OnExit?.Invoke(captain);
        if (_sound is not null && _sound.IsPlaying) _sound.Volume = 0f;
    }

    /// <summary>The owner's tick: fills the bar while the captain stands on the board, then starts the interaction.</summary>
    public void CheckInteract(float dt)
    {
        if (!_enabled.Value || !Entered) return;
        if (Interacting)
        {
            if (Rearm?.Invoke() != true) return;
            Interacting = false;
            _tipShown = false;
        }
        // Nothing is paid behind a form: the bar empties and fills again once the form is gone.
        if (FormOpen())
        {
            if (PayProgress >= 0f) ResetPay();
            return;
        }
        _sinceTip += dt;
        if (!FillPay(dt)) return;
        if (Condition is not null && !Condition(this)) return;
        Interacting = _ranThisStay = true;
        GameEntry.LogTrace(LogCategory.Mission, "the board of mission {0} starts its interaction", _comp?.CurrentMissionID ?? 0);
        OnInteract?.Invoke(Captain);
        GameEntry.Audio?.PlayAudioWithSource((int)UIAudioId.InteractFilledProcess, out _sound);
        ResetPay();
    }

    private bool FillPay(float dt)
    {
        if (PayProgress < 0f) PayProgress = 0f;
        else PayProgress = Math.Min(1f, PayProgress + dt / Math.Max(0.01f, FillSeconds));
        DrawPay();
        return PayProgress >= 1f;
    }

    private void ResetPay()
    {
        PayProgress = -1f;
        DrawPay();
    }

    private float _shownPay = -1f;

    /// <summary>Where the plate the leader stands on is kept for the team's trees (the map's team unless a test sets its own).</summary>
    public static Func<PlateHold?> Hold { get; set; } = static () => WorldManager.Current?.Comps.Find<TeamEntry>()?.AIWorld?.Plate;

    /// <summary>The bus the leader bar listens on (the game's unless a test gives its own).</summary>
    public static Func<Main.CommonEvent?> Bus { get; set; } = static () => GameEntry.Event?.CommonEvent;

    /// <summary>The leader bar's payment slider over the captain shows the fill; −1 hides it (sent once).</summary>
    private void DrawPay()
    {
        var value = PayProgress >= 0f ? PayProgress : -1f;
        if (value < 0f && _shownPay < 0f) return;
        _shownPay = value;
        Bus()?.DispatchValue(Main.CommonEventDefine.PaymentSliderChange, value);
    }

    /// <summary>Moves the trigger out of reach (true) or back; a repeated call of the same kind does nothing.</summary>
    public void SetHidden(bool hidden)
    {
        if (_object is null || hidden == _hidden) return;
        _hidden = hidden;
        if (hidden)
        {
            _savedPosition = new Vector2(_object.Transform.LocalPosition.X, _object.Transform.LocalPosition.Y);
            _savedScale = new Vector2(_object.Transform.LocalScale.X, _object.Transform.LocalScale.Y);
            _object.Transform.LocalPosition = new Vector3(1000, 1000, 0);
            _object.Transform.LocalScale = new Vector3(0, 0, 1);
        }
        else
        {
            _object.Transform.LocalPosition = new Vector3(_savedPosition, 0);
            _object.Transform.LocalScale = new Vector3(_savedScale, 1);
        }
    }

    public bool IsHidden => _hidden;

    public Vector2 BoardPosition
    {
        get
        {
            var t = _object is not null && EngineObject.IsAlive(_object) ? _object.Transform : _parent;
            return t is null ? Vector2.Zero : new Vector2(t.Position.X, t.Position.Y);
        }
    }

    public void Release()
    {
        _enabledWatch?.Dispose();
        _enabledWatch = null;
        _languageWatch?.Dispose();
        _languageWatch = null;
        _label = null;
        if (Entered) SetMissionInteract(false);
        Entered = false;
        Hold()?.Forget(this);
        _comp = null;
        OnEnter = null;
        Rearm = null;
        OnExit = null;
        if (_object is not null && EngineObject.IsAlive(_object)) SceneObject.Destroy(_object);
        _object = null;
        Captain = null;
    }
}
