using Engine.Objects;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The component of the developer rankings scene, beside the boot and top-bar components: once the game runs on the
/// local server it opens the rankings (the server's authored rivals fill the podium of a fresh account).
/// </summary>
public sealed class DevRankingBoot : Behaviour
{
    private bool _opened;

    protected override void OnUpdate()
    {
        if (_opened || GameEntry.Procedure?.CurrProcedureState != ProcedureState.Game) return;
        _opened = true;
        GameEntry.UI?.OpenFormOfType<FormRankingList>();
    }
}
