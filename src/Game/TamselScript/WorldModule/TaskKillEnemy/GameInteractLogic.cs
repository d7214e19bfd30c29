using System.Numerics;
using TamselScript.Battle;
using TamselScript.WorldModule.Enemy;

namespace TamselScript.WorldModule.TaskKillEnemy;

/// <summary>Whether a monster that can still act stands near a point (asked before an interaction starts).</summary>
public static class GameInteractLogic
{
    public static bool HasEnemyNear(Vector3 point, float radius) => HasEnemyNear(EnemySystem.Current?.Enemies ?? [], new Vector2(point.X, point.Y), radius);

    public static bool HasEnemyNear(IReadOnlyList<EnemyLogic> enemies, Vector2 point, float radius)
    {
        // By index: asked every few frames while the leader stands by a tile, and a list's enumerator boxes here.
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            // One still starting or beaten to 0 HP cannot be fought off: it must not hold the plate shut.
            if (!e.CanBeFought || e.Creature.State == ActionState.CanHandle) continue;
            if (Vector2.Distance(e.Position, point) <= radius) return true;
        }
        return false;
    }
}
