using Engine.Input;
using Engine.Objects;

namespace TamselFramework;

/// <summary>Developer component of the pool test scene: A spawns the Player object of the scene-object pool.</summary>
public sealed class TestPool : Behaviour
{
    protected override void OnUpdate()
    {
        if (Input.GetKeyUp(Key.A)) _ = Spawn();
    }

    private static async ETTask Spawn()
    {
        if (GameEntry.Pool is { } pool) await pool.SceneObjectPool.SpawnAsyncByKey(SpawnKey.Player);
    }
}
