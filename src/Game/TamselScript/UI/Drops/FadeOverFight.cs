using System.Numerics;
using Engine;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>
/// A panel that floats over the map (a hand-in bubble, a tile's price) fades while one of the fighters (the team, the
/// monsters) stands under it, so the fight is seen through it; it comes back once the spot is clear.
/// </summary>
public sealed class FadeOverFight : Behaviour
{
    public const float FadedAlpha = 0.25f;
    public const int CheckEveryFrames = 3;
    /// <summary>How far around the panel, in pixels, a fighter still counts as under it (a body is wider than its point).</summary>
    public const float Margin = 24f;

    private static readonly List<Vector2> s_points = new();
    private CanvasGroup? _group;
    private int _frame;

    /// <summary>Whether a fighter stands under the panel now.</summary>
    public bool Faded { get; private set; }

    /// <summary>Fills the list with the screen points (pixels, y down) of what fights on the map; the game's unless a test sets its own.</summary>
    public static Action<List<Vector2>> FighterPoints { get; set; } = GameFighterPoints;

    public static FadeOverFight Attach(SceneObject panel) => panel.GetComponent<FadeOverFight>() ?? panel.AddComponent<FadeOverFight>();

    protected override void OnEnable()
    {
        _frame = 0;
        Show(false);
    }

    protected override void OnUpdate()
    {
        if (_frame++ % CheckEveryFrames != 0 || Transform is not RectTransform rt) return;
        var height = EngineRuntime.Current.Rendering.Device?.Height ?? 0;
        var r = rt.WorldBounds;
        s_points.Clear();
        FighterPoints(s_points);
        var under = false;
        foreach (var p in s_points)
        {
            // UI space is pixels with y up; the screen's y runs down.
            var x = p.X;
            var y = height - p.Y;
            if (x >= r.X - Margin && x <= r.X + r.Width + Margin && y >= r.Y - Margin && y <= r.Y + r.Height + Margin) { under = true; break; }
        }
        Show(under);
    }

    private void Show(bool faded)
    {
        Faded = faded;
        _group ??= SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        _group.Alpha = faded ? FadedAlpha : 1f;
    }

    private static void GameFighterPoints(List<Vector2> into)
    {
        if (Camera.Main is not { } camera) return;
        // A body's middle stands a little above its feet.
        var up = new Vector3(0, 0.25f, 0);
        if (WorldModule.Enemy.EnemySystem.Current is { } enemies)
            for (var i = 0; i < enemies.Enemies.Count; i++)
                if (enemies.Enemies[i] is { IsAlive: true } e) into.Add(camera.WorldToScreen(new Vector3(e.Position, 0) + up));
        if (WorldModule.WorldManager.Current?.Comps.Find<Role.TeamEntry>() is { } team)
            for (var i = 0; i < team.Members.Count; i++)
                if (team.Members[i] is { IsAlive: true } m) into.Add(camera.WorldToScreen(new Vector3(m.Position, 0) + up));
    }
}
