using Engine.Input;
using Engine.Objects;
using Main;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The component of the developer rankings scene, beside the boot and top-bar components: once the game runs on the
/// local server it opens the rankings (the server's authored rivals fill the podium of a fresh account).
/// Keys 1, 2, 3 pick a tab; R shows the reward bands of the tab.
/// </summary>
public sealed class DevRankingBoot : Behaviour
{
    private FormRankingList? _form;

    protected override void OnUpdate()
    {
        if (GameEntry.Procedure?.CurrProcedureState != ProcedureState.Game) return;
        _form ??= GameEntry.UI?.OpenFormOfType<FormRankingList>();
        if (_form is null) return;
        for (var i = 0; i < _form.toggles.Length && i < 3; i++)
            if (Input.GetKeyDown(Key.D1 + i)) _form.toggles[i].IsOn = true;
        if (Input.GetKeyDown(Key.R)) _form.ShowRewards();
    }
}
