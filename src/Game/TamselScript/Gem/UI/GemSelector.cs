using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.UI;

namespace TamselScript.Gem;

/// <summary>The small panel over a selected gem card: add (equip, or start replacing when the group is full), delete and info.</summary>
public sealed class GemSelector : Behaviour
{
    public const int RaisedSortingOrder = 2000;

    [Serialized] public UIAnimButton? _addButton;
    [Serialized] public UIAnimButton? _delButton;
    [Serialized] public UIAnimButton? _infoButton;
    [Serialized] public GemDetail? _detail;
    [Serialized] public Canvas? _parent;
    [Serialized] public SceneObject[] _visibleObjects = [];
    [Serialized] public List<I18NText> i18NTexts = new();

    /// <summary>The gem wants a slot its group has no room for: (gem uid, the panel's rect).</summary>
    public Action<int, RectTransform?>? OnReplace;
    public Action<GemDetail?>? OnShowInfo;

    private IDisposable? _language;
    private bool _locked;

    public int Uid { get; private set; }

    protected override void OnCreate()
    {
        _addButton?.SetClickAction(OnAdd);
        _delButton?.SetClickAction(() => { if (!_locked) OnDelete(); });
        _infoButton?.SetClickAction(() => { if (!_locked) OnInfo(); });
        _language = GameEntry.CurrLanguage.Subscribe(_ => UIFormBase.LocalizeTexts(i18NTexts));
    }

    protected override void OnDestroy() => _language?.Dispose();

    public void Bind(int uid)
    {
        Uid = uid;
        var equipped = GemService.Instance.IsGemEquipped(uid);
        _delButton?.SceneObject.SetActive(equipped);
        _addButton?.SceneObject.SetActive(!equipped);
    }

    public void Show()
    {
        foreach (var o in _visibleObjects) o.SetActive(true);
        SceneObject.SetActive(true);
    }

    public void Hide()
    {
        foreach (var o in _visibleObjects) o.SetActive(false);
        SceneObject.SetActive(false);
    }

    public void RaiseSorting()
    {
        if (_parent is null) return;
        _parent.OverrideSorting = true;
        _parent.SortingOrder = RaisedSortingOrder;
    }

    public void ResetSorting()
    {
        if (_parent is not null) _parent.OverrideSorting = false;
    }

    public void SetButtonsLocked(bool locked) => _locked = locked;

    public UIAnimButton? GuideButton(bool add) => add ? _addButton : _delButton;

    public void OnAdd()
    {
        Hide();
        ResetSorting();
        var gems = GemService.Instance;
        if (gems.IsGemEquipped(Uid)) return;
        if (gems.CanEquipGem(Uid)) gems.EquipGem(Uid);
        else OnReplace?.Invoke(Uid, Transform as RectTransform);
    }

    public void OnDelete()
    {
        var gems = GemService.Instance;
        if (gems.IsGemEquipped(Uid)) gems.UnequipGem(Uid);
        Hide();
        ResetSorting();
    }

    public void OnInfo()
    {
        Hide();
        ResetSorting();
        if (OnShowInfo is not null) OnShowInfo(_detail);
        else _detail?.OpenPreview();
    }
}
