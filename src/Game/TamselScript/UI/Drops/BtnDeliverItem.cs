/*
 * Shows one mission's delivery state, read through MissionId. The owner sets Id first and then
 * calls Setup, which loads the scene row, icons, lock and cells and starts the birth animation.
 * From then on the handlers subscribed in OnCreate drive it: progress events run Refresh, a
 * level-up runs RefreshLock and animation events run PlayAnim. Refresh writes the Cells list, and
 * Relayout copies that list onto reused cell views. PlayAnim only records a state and restarts a
 * clock, which OnUpdate turns into scale and rotation.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.Mission;

namespace TamselScript.UI;

/// <summary>
/// The deliver button over a mission's NPC or building: the mission's icon, one cell per item still needed with
/// its count, a fill of what was delivered, and a lock while the player's level is too low. It only shows; the
/// delivery starts on the board.
/// </summary>
public sealed class BtnDeliverItem : Behaviour, IDropItemWidget, IBtnEntityClick
{
    public const int CellSize = 40;
    public const string BirthState = "interact_btn_mission_birth";
    public const string InsufficientState = "interact_btn_mission_insufficient";
    public const string CompleteState = "interact_btn_mission_complete";

    [Serialized] public SceneObject? cellViewTemplate;
    [Serialized] public RectTransform? cellsParent;
    [Serialized] public Image? Icon;
    [Serialized] public Image? IconBG;
    [Serialized] public Image? SliderMask;
    [Serialized] public Image? ImgLock;

    private readonly List<FormDropsCellView> _views = new();
    /// <summary>
    /// Kept in fields because OnDestroy must hand the bus the same delegates that OnCreate added.
    /// </summary>
    private OnActionHandler? _onHide, _onAnim, _onPart, _onUpdate, _onLevel;
    private CommonEvent? _bus;
    /// <summary>
    /// Seconds into the running animation; negative means none is running.
    /// </summary>
    private float _animTime = -1f;

    public List<(int ItemId, int Count)> Cells { get; private set; } = new();
    public Sys_SceneMissionEntity? Row { get; private set; }
    public int MissionId { get; private set; }
    public string LastState { get; private set; } = "";
    public float Fill => SliderMask?.FillAmount ?? 0f;

    public DropUIKind WidgetKind => DropUIKind.BtnDeliverItem;
    public int EntityId => MissionId;

    public int Id
    {
        get => MissionId;
        set
        {
            // A new mission drops the old slots, so the next Refresh fills them from its own
            // items; setting the same id keeps the slots in place. Row stays the former mission's
            // until Setup runs.
            if (value != MissionId) Cells.Clear();
            MissionId = value;
        }
    }

    private static MissionService? Missions => GameEntry.Mission;

    protected override void OnCreate()
    {
        _bus = GameEntry.Event?.CommonEvent;
        // Over the map it must not hide the fight at its foot.
        FadeOverFight.Attach(SceneObject);
        _onHide = arg => { if (arg is int id && id == MissionId) SceneObject.SetActive(false); };
        _onAnim = arg => { if (arg is DropUIAnimInfo info && info.Uid == MissionId) PlayAnim(info.AnimType); };
        // A partial delivery also brings back a button that was hidden.
        _onPart = arg =>
        {
            if (arg is not int id || id != MissionId) return;
            SceneObject.SetActive(true);
            Refresh();
        };
        // This event names no mission, so the check on MissionId keeps a button released with id
        // -1 from refreshing.
        _onUpdate = _ => { if (MissionId > 0) Refresh(); };
        _onLevel = _ => { if (MissionId > 0) RefreshLock(); };
        _bus?.AddListener(UIEventDefine.SceneMissionUIHide, _onHide);
        _bus?.AddListener(UIEventDefine.SceneMissionUIPlayAnim, _onAnim);
        _bus?.AddListener(MissionEventDefine.SceneMissionComPart, _onPart);
        _bus?.AddListener(ItemEventDefine.UpdateInteractUI, _onUpdate);
        _bus?.AddListener(CommonEventDefine.LvUp, _onLevel);
    }

    protected override void OnDestroy()
    {
        _bus?.RemoveListener(UIEventDefine.SceneMissionUIHide, _onHide);
        _bus?.RemoveListener(UIEventDefine.SceneMissionUIPlayAnim, _onAnim);
        _bus?.RemoveListener(MissionEventDefine.SceneMissionComPart, _onPart);
        _bus?.RemoveListener(ItemEventDefine.UpdateInteractUI, _onUpdate);
        _bus?.RemoveListener(CommonEventDefine.LvUp, _onLevel);
    }

    /// <summary>The interaction marker on the button, bound to the same mission.</summary>
    public BtnEntityClick? EntityClick => SceneObject.GetComponentInChildren<BtnEntityClick>(includeInactive: true);

    public void Setup()
    {
        if (EntityClick is { } click) click.Id = MissionId;
        Row = MissionModel.SceneRow(MissionId);
        if (Row is not null)
        {
            // An icon id of 0 or less leaves the image as it is.
            if (Row.IconId > 0) UIExtension.SetIcon(Icon, Row.IconId);
            if (Row.IconBgId > 0) UIExtension.SetIcon(IconBG, Row.IconBgId);
        }
        RefreshLock();
        Refresh();
        PlayAnim(DropUIAnimType.Birth);
    }

    private void RefreshLock()
    {
        // The level needed is itself enough: with RequireLevel 5 the lock shows at level 4 and
        // goes at 5. Without a row there is no lock.
        if (ImgLock is not null) ImgLock.Enabled = Row is not null && ItemTools.PlayerLevel < Row.RequireLevel;
    }

    /// <summary>The cells show what is still needed; the fill rises as the mission's total is delivered.</summary>
    public void Refresh()
    {
        var type = Row?.MissionType ?? MissionType.MissionType0;
        List<(int Key, int Value)>? remaining = null;
        var ratio = 0f;
        // Without a mission service this is false, and the remaining list is read only when it is
        // true.
        var ok = Missions?.TryGetDeliverProgress(MissionId, type, out remaining, out ratio) ?? false;
        if (Cells.Count > 0)
        {
            // Filled slots keep their places while items run out. With cells (7, 5) and (8, 3) and
            // only (8, 1) remaining, they become (0, 0) and (8, 1), so item 8 does not slide left.
            for (var i = 0; i < Cells.Count; i++)
            {
                var item = Cells[i].ItemId;
                var found = ok ? IndexOf(remaining!, item) : -1;
                Cells[i] = found >= 0 ? (item, remaining![found].Value) : (0, 0);
            }
        }
        else if (ok) foreach (var (key, value) in remaining!) Cells.Add((key, value));
        Relayout();
        if (SliderMask is not null) SliderMask.FillAmount = ok ? Math.Clamp(ratio, 0f, 1f) : 0f;
    }

    // The button is shown each time the team comes by: the look-up makes no closure.
    private static int IndexOf(List<(int Key, int Value)> pairs, int key)
    {
        for (var i = 0; i < pairs.Count; i++)
            if (pairs[i].Key == key) return i;
        return -1;
    }

    private void Relayout()
    {
        if (cellViewTemplate is null || cellsParent is null) return;
        // Views are only added here; surplus ones are hidden below and used again when more cells
        // are needed.
        while (_views.Count < Cells.Count)
        {
            var copy = SceneObject.Instantiate(cellViewTemplate, cellsParent);
            copy.Name = "Cell " + _views.Count;
            copy.SetActive(true);
            var view = copy.GetComponent<FormDropsCellView>();
            // Without this break a template lacking the component would loop forever, as the view
            // count would not grow.
            if (view is null) break;
            _views.Add(view);
        }
        var spacing = 92f;
        // Centres the row on the parent: three cells stand at -92, 0 and 92, two at -46 and 46.
        var start = -(Cells.Count - 1) * spacing / 2f;
        for (var i = 0; i < _views.Count; i++)
        {
            var on = i < Cells.Count;
            _views[i].SceneObject.SetActive(on);
            if (!on) continue;
            _views[i].SetData(Cells[i].ItemId, Cells[i].Count);
            if (_views[i].Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(start + i * spacing, 0);
        }
    }

    /// <summary>Birth pops the button in, insufficient shakes it, complete swells it once.</summary>
    public void PlayAnim(DropUIAnimType kind)
    {
        LastState = kind switch
        {
            DropUIAnimType.Birth => BirthState,
            DropUIAnimType.Shake => InsufficientState,
            DropUIAnimType.Achieve => CompleteState,
            _ => LastState,
        };
        // Relies on the enum's order: kinds after Achieve leave the clock alone. A repeated kind
        // starts again from zero.
        if (kind <= DropUIAnimType.Achieve) _animTime = 0f;
    }

    protected override void OnUpdate()
    {
        if (_animTime < 0f) return;
        _animTime += Engine.Timing.Time.UnscaledDeltaTime;
        // Runs from 0 to 1 in 0.4 seconds of unscaled time, so the game's time scale does not
        // affect it.
        var k = Math.Min(1f, _animTime / 0.4f);
        // Birth grows from 0.6 through 0.92 at half time to 1; complete peaks at 1.25 at half time
        // and returns to 1.
        var s = LastState switch
        {
            BirthState => 0.6f + 0.4f * k + 0.12f * MathF.Sin(k * MathF.PI),
            CompleteState => 1f + 0.25f * MathF.Sin(k * MathF.PI),
            _ => 1f,
        };
        // Degrees: three full swings that start near 8 and die out as k reaches 1.
        var shake = LastState == InsufficientState ? 8f * MathF.Sin(k * MathF.PI * 6f) * (1f - k) : 0f;
        Transform.LocalScale = new Vector3(s, s, 1);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, shake * MathF.PI / 180f);
        if (k >= 1f)
        {
            // Stops the clock and sets the exact rest pose, leaving no rounding remainder from the
            // sines.
            _animTime = -1f;
            Transform.LocalScale = Vector3.One;
            Transform.LocalRotation = Quaternion.Identity;
        }
    }

    public void SetState(int state)
    {
        // Releases the button: the Id setter clears the cells, and the handlers that need a
        // positive id go quiet.
        if (state == -1) Id = -1;
    }

    public void HideWidget() => SceneObject.SetActive(false);
}
