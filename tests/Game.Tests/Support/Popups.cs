using TamselFramework;

namespace Game.Tests.Support;

/// <summary>
/// What opens over the map on its own in a running game (a gift, a level-up, a reward, an offer) comes when a reply or a
/// load lands, so on a busy machine it may open in the middle of a scenario's wait. A player closes it and goes on.
/// </summary>
internal static class Popups
{
    /// <summary>Closes every form open over the map but the HUD's and the kept ones, noting the name of each closed.</summary>
    public static void CloseAllBut(List<string> closed, params Type[] keep)
    {
        if (GameEntry.UI is not { } ui) return;
        foreach (var open in ui.OpenForms.ToList())
        {
            if (UIManager.BaseFormIds.Contains(open.FormId) || keep.Any(k => k.IsInstanceOfType(open))) continue;
            closed.Add(open.GetType().Name);
            ui.CloseForm(open);
        }
    }

    /// <summary>What covers the map now, and what was closed meanwhile, for a failing assert's message.</summary>
    public static string Cover(IReadOnlyCollection<string>? closed = null) =>
        $"map covered {GameEntry.MapCovered()} (guide {GameEntry.Guide?.RunningGroup?.Id.ToString() ?? "none"}, its text {GameEntry.Guide?.Overlay.TextShown}, " +
        $"forms {string.Join(",", GameEntry.UI?.OpenForms.Select(static f => f.GetType().Name) ?? [])})" +
        (closed is { Count: > 0 } ? $"; closed meanwhile: {string.Join(",", closed)}" : "");
}
