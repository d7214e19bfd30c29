namespace TamselFramework;

public sealed partial class GameEntry
{
    /// <summary>
    /// Something stands between the player and the map: a form over the HUD, or a guide, which holds the leader
    /// still. Nothing fills, pays or opens on approach meanwhile.
    /// </summary>
    public static bool MapCovered() =>
        (UI is { } ui && !ui.OnlyBaseFormsOpen.Value) || Guide is { IsGuideRunning: true } || Guide?.Overlay.TextShown == true;
}
