namespace TamselScript.Battle;

/// <summary>
/// The bullet queue: at most one bullet is made per frame, first in first out. A request whose caster died
/// meanwhile is dropped and the next one is taken in the same frame.
/// </summary>
public sealed class BulletGenerator
{
    private readonly BattleWorld _world;
    private readonly Queue<BulletRequest> _queue = new();

    public BulletGenerator(BattleWorld world) => _world = world;

    public int Pending => _queue.Count;

    public void Enqueue(in BulletRequest request) => _queue.Enqueue(request);

    public void Clear() => _queue.Clear();

    public void OnFrame()
    {
        while (_queue.TryDequeue(out var r))
        {
            if (!r.Skill.IsDirectCast && (!_world.TryGet(r.CasterUid, out var caster) || !caster.IsAlive)) continue;
            _world.Bullets.Spawn(r);
            return;
        }
    }
}
