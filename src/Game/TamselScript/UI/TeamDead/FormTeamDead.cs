using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Role;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>
/// The team-defeat screen: the AI stands still while it is open; its button revives the team at its point (on the
/// home map; elsewhere the team goes home). A second click while it closes revives nothing more.
/// </summary>
public class FormTeamDead : UIFormBase
{
    public const float CloseDelay = 0.3f;

    [Serialized] public UIAnimButton? _btnClose;
    [Serialized] public Label? _countdownTxt;

    public bool IsClosing { get; private set; }
    public int MapId { get; private set; }
    /// <summary>What the button revives; the map's team unless set.</summary>
    public Action<int>? Revive { get; set; }

    public override void BindComponents()
    {
        base.BindComponents();
        _btnClose?.SetClickAction(OnCloseClicked);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        IsClosing = false;
        MapId = WorldManager.Current?.Data.CurrentMapId ?? 0;
        WorldManager.Current?.SetPauseAI(true, nameof(FormTeamDead));
        if (_countdownTxt is not null) _countdownTxt.Text = "";
    }

    public void OnCloseClicked()
    {
        if (IsClosing) return;
        IsClosing = true;
        (Revive ?? ReviveTeam)(MapId);
        UIScheduler.Delay(CloseDelay, () =>
        {
            IsClosing = false;
            Close();
        });
    }

    private static void ReviveTeam(int mapId) => WorldManager.Current?.Comps.GetOrCreate<TeamEntry>().ReviveTeam(mapId);

    public override void OnHidden()
    {
        base.OnHidden();
        WorldManager.Current?.SetPauseAI(false, nameof(FormTeamDead));
    }
}
