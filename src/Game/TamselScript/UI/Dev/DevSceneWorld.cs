using Engine.Logging;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// Developer scenes look at screens, not a map: the world's preload is skipped so no map loads behind them,
/// and of the HUD only the top bar and its resource strip open (the other HUD forms are named in the log).
/// </summary>
public static class DevSceneWorld
{
    public static void SkipWorld(string scene)
    {
        ProcedurePreload.WorldTask ??= done =>
        {
            EngineLog.Info($"{scene}: the world's preload is skipped; no map is entered.");
            done();
        };
        ProcedureGame.OpenForm ??= name =>
        {
            if (name is nameof(FormTopBar) or nameof(FormTopStatePanel)) GameEntry.UI?.OpenFormByName(name);
            else EngineLog.Info($"{scene}: the HUD form {name} is not opened here.");
        };
    }
}
