using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// One hero card of the roster: portrait (a hero icon: head, career, frame and backing by quality), name, level and
/// the upgrade mark; a hero not yet owned is greyed and shows no level. An empty slot hides the card.
/// </summary>
public class FormHeroRowCellView : Behaviour
{
    public static readonly Color OwnedTint = Color.White;
    public static readonly Color UnownedTint = new(120, 128, 140, 255);

    [Serialized] public SceneObject? _card;
    [Serialized] public UIAnimButton? _button;
    [Serialized] public Image? _icon;
    [Serialized] public HeroIcon? _heroIcon;
    [Serialized] public HeroItem? HeroItem;
    [Serialized] public Label? _name;
    [Serialized] public Label? _level;
    [Serialized] public SceneObject? _upgradeMark;

    public HeroData? Hero { get; private set; }

    /// <summary>The hero of every click (also the same hero again).</summary>
    public Subject<HeroData> Clicked { get; } = new();

    protected override void OnCreate() => _button?.SetClickAction(() =>
    {
        if (Hero is { ConfigId: > 0 } hero) Clicked.OnNext(hero);
    });

    public void SetHero(HeroData? hero)
    {
        Hero = hero;
        Refresh();
    }

    public virtual void Refresh()
    {
        SceneObject.SetActive(true);
        var hero = Hero;
        _card?.SetActive(hero is { ConfigId: > 0 });
        if (hero is not { ConfigId: > 0 }) return;
        var owned = UserMgr.Current?.HasHeroConfig(hero.ConfigId) ?? false;
        var config = HeroInfoVM.RoleConfig(hero.ConfigId);
        if (_name is not null) _name.Text = UIExtension.GetRoleName(config);
        if (_level is not null)
        {
            _level.SceneObject.SetActive(owned);
            _level.Text = HeroInfoVM.LevelText(hero.Level);
        }
        _upgradeMark?.SetActive(owned && hero.CanUpgrade);
        if (HeroItem is not null) ShowItem(HeroItem, hero, owned);
        else if (_heroIcon is not null)
        {
            _heroIcon.ProtoRoleID.Value = hero.ConfigId;
            _heroIcon.SetGray(!owned);
        }
        if (_icon is not null)
        {
            _icon.Color = owned ? OwnedTint : UnownedTint;
            if (config is not null) UIExtension.TryLoadIcon(config.IconId, sprite => UIExtension.SetSprite(_icon, sprite));
        }
    }

    /// <summary>The roster's card: owned heroes show their fragment progress; the record is given again even when unchanged.</summary>
    protected virtual void ShowItem(HeroItem item, HeroData hero, bool owned)
    {
        item.BindComponents();
        item.Owned.Value = owned;
        item.ShowExp.Value = owned;
        SetData(item, hero);
    }

    protected static void SetData(HeroItem item, HeroData hero)
    {
        if (ReferenceEquals(item.Data.Value, hero)) item.Data.ForceNotify();
        else item.Data.Value = hero;
    }
}
