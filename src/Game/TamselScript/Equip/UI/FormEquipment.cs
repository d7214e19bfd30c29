using Engine.Serialization;
using TamselFramework;
using R3;
using TamselScript.Data;
using TamselScript.Gem;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>
/// The detail popup of one piece: its description and, for an owned piece, wear (or take off), compare and split.
/// Opened with a uid (a bag entry or a worn slot) or with an <see cref="EquipItemData"/> (a piece not owned: no buttons).
/// Closes when the piece is worn or leaves the bag.
/// </summary>
public class FormEquipment : UIFormBase
{
    [Serialized] public UIAnimButton? _btnWear;
    [Serialized] public UIAnimButton? _btnCompare;
    [Serialized] public UIAnimButton? _btnSplit;
    [Serialized] public UIAnimButton? _btnClose;
    [Serialized] public Engine.Objects.SceneObject? _wearLabel;
    [Serialized] public Engine.Objects.SceneObject? _takeOffLabel;
    [Serialized] public EquipDescription? _detail;
    /// <summary>Under the buttons: why the grey wear button cannot work now.</summary>
    [Serialized] public Engine.UI.Label? _wearReason;

    private readonly CompositeDisposable _subscriptions = new();
    private FormEquipDetailVM? _vm;
    private bool _bound;

    public FormEquipDetailVM ViewModel => _vm ??= new FormEquipDetailVM();

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        switch (userData)
        {
            case int uid:
                _detail?.ShowOwnedEquip(uid, false);
                Bind();
                ViewModel.SetEquip(uid);
                _detail?.ShowOwnedEquip(uid, false);
                break;
            case EquipItemData data:
                _detail?.ShowEquipData(data, true);
                foreach (var b in new[] { _btnSplit, _btnWear, _btnCompare }) b?.SceneObject.SetActive(false);
                break;
        }
    }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Bind();
    }

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        if (SceneObject.GetComponentInChildren<OnButtonPressed>() is { } press) press.OnBtnUp = _ => Close();
        _btnClose?.SetClickAction(Close);
        _btnWear?.SetClickAction(() => ViewModel.Wear());
        _btnCompare?.SetClickAction(() => ViewModel.Compare());
        _btnSplit?.SetClickAction(() => ViewModel.Split());
        _subscriptions.Add(ViewModel.isWorn.Subscribe(ShowButtons));
        // A wear that cannot work now is shown grey with its reason under it; a tap on it says why as well.
        _subscriptions.Add(ViewModel.wearRefusal.Subscribe(ShowWearRefusal));
        _subscriptions.Add(ViewModel.wornNow.Where(static v => v).Subscribe(_ => Close()));
        _subscriptions.Add(ViewModel.isGone.Where(static v => v).Subscribe(_ => Close()));
    }

    private void ShowButtons(bool worn)
    {
        // A worn piece can only be taken off: the wear button turns into the take-off button.
        _btnWear?.SceneObject.SetActive(true);
        _wearLabel?.SetActive(!worn);
        _takeOffLabel?.SetActive(worn);
        _btnCompare?.SceneObject.SetActive(!worn);
        _btnSplit?.SceneObject.SetActive(!worn && GameProgressDataMgr.Instance.IsFeatureUnlocked(FeatureSwitch.EnableEquipSplit));
        if (worn) PlayAnim(BirthClip, true);
        _detail?.Refresh();
    }

    private void ShowWearRefusal(int textId)
    {
        _btnWear?.SetGrayed(textId != 0);
        if (_wearReason is null) return;
        _wearReason.SceneObject.SetActive(textId != 0);
        if (textId != 0) _wearReason.Text = UIExtension.GetString(textId);
    }

    public override void OnLocalized()
    {
        base.OnLocalized();
        if (_vm is { } vm) ShowWearRefusal(vm.wearRefusal.Value);
    }

    /// <summary>The guide shows the split button before the feature is unlocked.</summary>
    public void ShowSplitButton() => _btnSplit?.SceneObject.SetActive(true);

    public override void OnDestroyed()
    {
        _subscriptions.Dispose();
        _vm?.Dispose();
        base.OnDestroyed();
    }
}
