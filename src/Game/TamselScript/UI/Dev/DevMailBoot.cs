using Engine.Objects;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The component of the developer mail scene, beside the boot and top-bar components: once the game runs on the
/// local server it opens the mailbox (a new account finds the server's welcome mail there).
/// </summary>
public sealed class DevMailBoot : Behaviour
{
    private bool _opened;

    protected override void OnUpdate()
    {
        if (_opened || GameEntry.Procedure?.CurrProcedureState != ProcedureState.Game) return;
        _opened = true;
        GameEntry.UI?.OpenFormOfType<FormMail>();
    }
}
