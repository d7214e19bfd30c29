using Engine.Logging;
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;

namespace TamselScript.WorldModule;

/// <summary>
/// What the map loader asks of the screens and the scene manager: the loading screen and its hole, the HUD forms
/// and the scene-group swap. Without a form system or scene manager (headless tests) each step completes at once.
/// </summary>
public class WorldScreens
{
    public virtual void OpenLoading() => GameEntry.UI?.OpenFormOfType<FormLoading>();

    public virtual void CloseLoadingHole(Action closed) => CloseLoadingHole(closed, reopened: false);

    private void CloseLoadingHole(Action closed, bool reopened)
    {
        var form = GameEntry.UI?.GetForm<FormLoading>(nameof(FormLoading));
        if (form is null) { closed(); return; }
        // The screen that was still opening when the switch began ended its open and went meanwhile: an iris closed on
        // it would cover nothing. It comes up again and binds its iris a frame first.
        if (!form.IsActive() && !reopened)
        {
            OpenLoading();
            WorldRoutines.NextFrame(() => CloseLoadingHole(closed, reopened: true));
            return;
        }
        // Closed already before the switch: the unload goes on under it without a second iris.
        if (form.IsHoleClosed) { closed(); return; }
        form.PlayHoleClose(closed);
    }

    /// <summary>
    /// Before a map switch: the loading screen comes up and its iris closes over the map, then <paramref name="covered"/>
    /// runs (at once without a loading screen).
    /// </summary>
    public virtual void CoverForSwitch(Action covered)
    {
        if (GameEntry.UI is null || DataTableManager.Instance?.Sys_UIForm?.GetByName(nameof(FormLoading)) is null)
        {
            covered();
            return;
        }
        OpenLoading();
        // The form binds its iris on its first frame, as the unload's close waits a frame for it too.
        WorldRoutines.NextFrame(() => CloseLoadingHole(covered));
    }

    public virtual void OpenLoadingHole() => GameEntry.UI?.GetForm<FormLoading>(nameof(FormLoading))?.PlayHoleOpen();

    /// <summary>Opens a form by name when it has a template; a form without one is named in the log and the game goes on.</summary>
    public virtual void OpenForm(string name)
    {
        if (GameEntry.UI is not { } ui) return;
        var row = DataTableManager.Instance?.Sys_UIForm?.GetByName(name);
        if (row is null || GameEntry.Resource?.HasAsset(row.AssetPath) != true)
        {
            EngineLog.Info($"World: the form {name} has no template yet; the game goes on without it.");
            return;
        }
        if (ui.GetForm<UIBase>(name) is { } open && open.IsActive()) return;
        ui.OpenFormByName(name);
    }

    /// <summary>
    /// The drops overlay of the map being left goes with it, open or waiting in the form pool: destroyed, not pooled,
    /// so the next map's enter opens a fresh one.
    /// </summary>
    public virtual void DestroyDrops()
    {
        if (GameEntry.UI is not { } ui) return;
        if (ui.GetForm<FormDrops>(FormDrops.FormName) is { } drops) ui.CloseAndDestroyForm(drops);
    }

    public virtual void LoadSceneGroup(SceneId group)
    {
        if (GameEntry.Scene is not { } scenes) return;
        if (!scenes.LoadScene(group, -1, null, reason => GameEntry.LogError(LogCategory.World, "scene group {0} did not load: {1}", group, reason)))
            GameEntry.LogError(LogCategory.World, "scene group {0} was refused: another load runs", group);
    }
}
