using Engine.Objects;
using Engine.Serialization;
using R3;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>One member toggle of the team formation: the hero's card with its icon's check mark while it is in the team.</summary>
public class FormTeamRowCellView : FormHeroRowCellView
{
    [Serialized] public SceneObject? _check;
    [Serialized] public Engine.UI.Label? _power;

    private IDisposable? _moving;

    /// <summary>While the formation moves the toggle takes no clicks.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        _moving = Role.TeamEntry.IsFormationMoving.Subscribe(m => _button?.SetInteractable(!m));
    }

    protected override void OnDestroy()
    {
        _moving?.Dispose();
        base.OnDestroy();
    }

    /// <summary>A member card: owned, with its power and without the fragment bar.</summary>
    protected override void ShowItem(HeroItem item, HeroData hero, bool owned)
    {
        item.BindComponents();
        item.Owned.Value = true;
        item.ShowPower.Value = true;
        item.ShowExp.Value = false;
        SetData(item, hero);
    }

    public override void Refresh()
    {
        base.Refresh();
        if (Hero is not { Uid: > 0 } hero || UserMgr.Current is not { } users) return;
        var member = users.IsInMainTeam(hero.Uid);
        _check?.SetActive(member);
        _heroIcon?.ShowCheckMark(member);
        if (_power is not null) _power.Text = users.HeroPower(hero).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
