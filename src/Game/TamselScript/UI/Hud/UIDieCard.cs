using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>A portrait card of a fallen hero with its resurrection bar; free while the bar holds no uid.</summary>
public class UIDieCard : Behaviour
{
    [Serialized] public Image? icon;
    [Serialized] public FormResurrectionTrans? countdown;

    public int HeroId => countdown?.HeroUid ?? 0;

    /// <summary>0 frees the card; a uid the loaded world knows binds it; any other uid leaves it as it is.</summary>
    public void Bind(int uid)
    {
        if (uid == 0)
        {
            countdown?.StopCountdown();
            return;
        }
        if (!UIDieList.World.TryGetEntityConfigId(uid, out var configId)) return;
        var tables = DataTableManager.Instance;
        var role = tables?.Proto_Role?.Get(configId);
        var creature = role is null ? null : tables!.Proto_RoleConfig?.Get(role.ConfigId);
        if (creature is not null) UIExtension.SetIcon(icon, creature.IconId);
        countdown?.StartCountdown(uid);
    }
}
