using Engine.Objects;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// Holds the waiting overlay between the start and the end of a wait: the first start opens
/// <see cref="FormWaitNetwork"/> (or takes the one the form manager already has) and shows it; the end closes it
/// and forgets it. The client-side server logic reaches it through its waiting hook.
/// </summary>
public sealed class WaitNetworkScreen
{
    public const string FormName = nameof(FormWaitNetwork);

    private UIBase? _held;

    public UIBase? Held => _held;

    public void SetWaiting(bool waiting)
    {
        var ui = GameEntry.UI;
        if (waiting)
        {
            if (ui is null) return;
            // A held overlay that something else closed meanwhile is opened again.
            if (_held is null || !EngineObject.IsAlive(_held) || !ui.OpenForms.Contains(_held))
                _held = ui.OpenFormByName(FormName) ?? ui.GetForm<UIBase>(FormName);
            if (_held is not null && !_held.IsActive()) ui.ShowForm(_held);
            return;
        }
        if (_held is null) return;
        // Closing hides the overlay too; hiding it first would leave it in the open list, as a closed form.
        if (EngineObject.IsAlive(_held)) ui?.CloseForm(_held);
        _held = null;
    }
}
