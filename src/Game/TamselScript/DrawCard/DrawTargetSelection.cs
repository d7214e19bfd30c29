/*
 * Shows one selectable hero entry and reports clicks on it by Id. PanelSelectDrawTarget copies it
 * from a template, calls SetHero, assigns Id and OnClick, and drives the mark through SetPicked.
 */
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.UI;

namespace TamselScript.DrawCard;

/// <summary>One legend card of the target panel: its hero's portrait and the mark of the current target.</summary>
public sealed class DrawTargetSelection : Behaviour
{
    [Serialized] public Image? heroIcon;
    [Serialized] public SceneObject? pickOn;
    [Serialized] public UIAnimButton? button;

    public int Id { get; set; }
    public Action<int>? OnClick { get; set; }
    public int HeroConfigId { get; private set; }

    protected override void OnCreate()
    {
        button ??= GetComponent<UIAnimButton>();
        // Id and OnClick are read at click time, so they may be assigned after this runs.
        button?.SetClickAction(() => OnClick?.Invoke(Id));
    }

    public void SetHero(int protoRoleId)
    {
        // Stored before the lookups, so it changes even when no role is found and the portrait
        // stays as it was.
        HeroConfigId = protoRoleId;
        var tables = DataTableManager.Instance;
        if (heroIcon is null || tables?.Proto_Role?.Get(protoRoleId, log: false) is not { } role) return;
        if (tables.Proto_RoleConfig?.Get(role.ConfigId, log: false) is { } config) UIExtension.TryLoadIcon(config.IconId, s => UIExtension.SetSprite(heroIcon, s));
    }

    public void SetPicked(bool on) => pickOn?.SetActive(on);
    public bool IsPicked => pickOn?.ActiveSelf ?? false;
}
