using Engine.Objects;
using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The component of the developer trade scene, beside the boot and top-bar components: once the game runs on the
/// local server it opens the trade screen. A new account holds no wood, so it is given a
/// small stock once (saved like any grant, so a restart finds what was left of it).
/// </summary>
public sealed class DevTradeBoot : Behaviour
{
    public static readonly (int ItemId, int Count)[] Stock = [(5, 60)];

    private bool _opened;

    protected override void OnUpdate()
    {
        if (_opened || GameEntry.Procedure?.CurrProcedureState != ProcedureState.Game) return;
        _opened = true;
        if (GameEntry.Item is { } items && items.GetItemCount(Stock[0].ItemId) == 0)
            foreach (var (id, count) in Stock) items.AddItem(id, count, ItemChangeReason.DEFAULT);
        GameEntry.UI?.OpenFormOfType<FormTrade>();
    }
}
