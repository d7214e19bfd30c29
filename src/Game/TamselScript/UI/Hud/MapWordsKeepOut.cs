using Engine;
using Engine.Rendering;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>
/// The panels over the map that words drawn on the map (a plate's "Hand in here") step out from under: the hint
/// bubbles that stand over the field while the first minutes teach. A panel counts while it is active and its group
/// is not faded out, in the engine that registered it (a game started after it ignores it).
/// </summary>
public static class MapWordsKeepOut
{
    private static readonly List<(RectTransform Panel, CanvasGroup? Group, EngineRuntime Runtime)> s_panels = new();

    public static void Add(RectTransform panel, CanvasGroup? group)
    {
        Remove(panel);
        s_panels.Add((panel, group, EngineRuntime.Current));
    }

    // By index: a guide's bubble comes and goes with each hint, and a match of its own would be made each time.
    public static void Remove(RectTransform panel)
    {
        for (var i = s_panels.Count - 1; i >= 0; i--)
            if (ReferenceEquals(s_panels[i].Panel, panel)) s_panels.RemoveAt(i);
    }

    /// <summary>Whether a shown panel lies over a line of the screen (pixels, Y down) from x0 to x1 at height y.</summary>
    public static bool Covers(float x0, float x1, float y, int screenHeight)
    {
        var runtime = EngineRuntime.Current;
        for (var i = s_panels.Count - 1; i >= 0; i--)
        {
            var (panel, group, owner) = s_panels[i];
            if (!ReferenceEquals(owner, runtime) || !Engine.Objects.EngineObject.IsAlive(panel.SceneObject))
            {
                s_panels.RemoveAt(i);
                continue;
            }
            if (!panel.SceneObject.ActiveInHierarchy || group is { Alpha: <= 0.01f }) continue;
            // Canvas bounds count up from the bottom of the screen.
            RectF b = panel.WorldBounds;
            var top = screenHeight - b.YMax;
            var bottom = screenHeight - b.Y;
            if (y >= top && y <= bottom && x1 >= b.X && x0 <= b.XMax) return true;
        }
        return false;
    }
}
