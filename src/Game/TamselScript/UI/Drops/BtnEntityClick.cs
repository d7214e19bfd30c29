using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using Main;
using R3;
using TamselFramework;
using TamselScript.ItemModule;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>
/// The marker on a mission's deliver button that tells whether the interaction is on: the bright sprite while
/// the captain stands on the mission's board, the dim one otherwise and for good once the mission is finished.
/// </summary>
public sealed class BtnEntityClick : Behaviour, IDropItemWidget, IBtnEntityClick
{
    [Serialized] public Sprite? BtnDisactiveImg;
    [Serialized] public Sprite? BtnActiveImg;

    private Button? _button;
    private Image? _image;
    private IDisposable? _finishWatch;
    private Observable<int>? _watched;
    private OnActionHandler? _onInteract, _onUpdate;
    private CommonEvent? _bus;
    private int _id;

    public int Id
    {
        get => _id;
        set
        {
            if (value == _id) return;
            _id = value;
            if (!Started) return;
            // A reused marker follows its new owner's state and finish.
            WatchFinish();
            SetActive(WorldTool.IsMissionInteractOn(_id));
        }
    }

    public bool Started { get; private set; }
    public bool Active { get; private set; }
    public Sprite? ShownSprite => _image?.Sprite;
    public DropUIKind WidgetKind => DropUIKind.BuildingNewNotice;
    public int EntityId => Id;

    public void Setup() { }
    public void Refresh() { }

    protected override void OnEnable()
    {
        if (Started) return;
        Started = true;
        _button = SceneObject.GetComponentInChildren<Button>(includeInactive: true);
        _image = _button?.TargetGraphic as Image ?? _button?.SceneObject.GetComponent<Image>();
        SetActive(WorldTool.IsMissionInteractOn(Id));
        WatchFinish();
        _bus = GameEntry.Event?.CommonEvent;
        _onInteract = arg => { if (arg is int uid && uid == Id) SetActive(WorldTool.IsMissionInteractOn(uid)); };
        _onUpdate = _ => SetActive(WorldTool.IsMissionInteractOn(Id));
        _bus?.AddListener(MissionEventDefine.SceneMissionInteract, _onInteract);
        _bus?.AddListener(ItemEventDefine.UpdateInteractUI, _onUpdate);
    }

    // One watch while the mission service stays: it compares a finished mission with the id the marker has then, so
    // a marker reused for another mission (a deliver button shown again) subscribes nothing new.
    private void WatchFinish()
    {
        var finished = GameEntry.Mission?.FinishedMissionId;
        if (_finishWatch is not null && ReferenceEquals(finished, _watched)) return;
        _finishWatch?.Dispose();
        _watched = finished;
        _finishWatch = finished?.Subscribe(f => { if (f == _id) SetActive(false); });
    }

    protected override void OnDestroy()
    {
        _finishWatch?.Dispose();
        _finishWatch = null;
        _watched = null;
        _bus?.RemoveListener(MissionEventDefine.SceneMissionInteract, _onInteract);
        _bus?.RemoveListener(ItemEventDefine.UpdateInteractUI, _onUpdate);
    }

    public void SetActive(bool canInteract)
    {
        Active = canInteract;
        if (_image is null) return;
        var sprite = canInteract ? BtnActiveImg : BtnDisactiveImg;
        if (sprite is not null) _image.Sprite = sprite;
    }

    public void SetState(int state)
    {
        if (state == -1) Id = -1;
    }

    public void HideWidget() => SceneObject.SetActive(false);
}
