namespace TamselFramework;

public sealed partial class GameEntry
{
    /// <summary>
    /// Something stands between the player and the map: a form over the HUD, or a guide, which holds the leader
    /// still. Nothing fills, pays or opens on approach meanwhile.
    /// </summary>
    public static bool MapCovered() => FormOverMap() || Guide is { IsGuideRunning: true } || Guide?.Overlay.TextShown == true;

    /// <summary>A form is open over the HUD (a guide's hints and the HUD's own forms do not count).</summary>
    public static bool FormOverMap() => UI is { } ui && !ui.OnlyBaseFormsOpen.Value;
}
