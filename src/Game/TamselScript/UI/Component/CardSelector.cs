using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The small panel over a tapped card of an equip list (enchantments, gems): add, take off and info buttons over
/// the card, raised above the list while shown. What adding means is the list's own; while a guide step locks the
/// panel only its add button answers.
/// </summary>
public abstract class CardSelector : Behaviour
{
    public const int RaisedSortingOrder = 2000;

    [Serialized] public UIAnimButton? _addButton;
    [Serialized] public UIAnimButton? _delButton;
    [Serialized] public UIAnimButton? _infoButton;
    [Serialized] public Canvas? _parent;
    [Serialized] public SceneObject[] _visibleObjects = [];
    [Serialized] public List<I18NText> i18NTexts = new();

    /// <summary>The card wants a slot its group has no room for: (the card's id, the panel's rect).</summary>
    public Action<int, RectTransform?>? OnReplace;

    private IDisposable? _language;
    private bool _locked;

    protected override void OnCreate()
    {
        _addButton?.SetClickAction(OnAdd);
        _delButton?.SetClickAction(() => { if (!_locked) OnDelete(); });
        _infoButton?.SetClickAction(() => { if (!_locked) OnInfo(); });
        _language = GameEntry.CurrLanguage.Subscribe(_ => UIFormBase.LocalizeTexts(i18NTexts));
    }

    protected override void OnDestroy() => _language?.Dispose();

    /// <summary>Shows the add button for a card not worn, the take-off button for one that is.</summary>
    protected void ShowButtonsFor(bool equipped)
    {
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

    /// <summary>A guide step that points at the add button locks the others: they grey out and ignore presses.</summary>
    public void SetButtonsLocked(bool locked)
    {
        _locked = locked;
        foreach (var b in new[] { _delButton, _infoButton })
            if (b?.SceneObject.GetComponent<Button>() is { } button) button.Interactable = !locked;
    }

    public UIAnimButton? GuideButton(bool add) => add ? _addButton : _delButton;

    /// <summary>Closes the panel before its button's own step.</summary>
    protected void Close()
    {
        Hide();
        ResetSorting();
    }

    public abstract void OnAdd();

    public abstract void OnDelete();

    public abstract void OnInfo();
}
