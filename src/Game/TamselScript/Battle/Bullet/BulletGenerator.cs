namespace TamselScript.Battle;

/// <summary>
/// The bullet queue, first in first out: one bullet is made per frame, so a burst of casts spreads its work over
/// the frames that follow. A request whose caster died meanwhile is dropped and the next one is taken in the same
/// frame. No request waits longer than <see cref="MaxWaitFrames"/>: in a crowd that casts faster than one bullet a
/// frame, every request that has waited that long is made in the same frame, still in order, so a cast is never
/// served seconds late from behind thousands of others.
/// </summary>
public sealed class BulletGenerator
{
    /// <summary>The most frames a request waits for its bullet (a sixth of a second at 60 frames per second).</summary>
    public const int MaxWaitFrames = 10;

    private readonly BattleWorld _world;
    private readonly Queue<(BulletRequest Request, int Frame)> _queue = new();
    private int _frame;

    public BulletGenerator(BattleWorld world) => _world = world;

    public int Pending => _queue.Count;

    /// <summary>Room for this many waiting requests.</summary>
    public void MakeRoom(int count) => _queue.EnsureCapacity(count);

    public void Enqueue(in BulletRequest request)
    {
        SkillFactory.Hold(request.Skill);
        _queue.Enqueue((request, _frame));
    }

    public void Clear()
    {
        foreach (var (r, _) in _queue) _world.Skills.Release(r.Skill);
        _queue.Clear();
    }

    public void OnFrame()
    {
        _frame++;
        var made = false;
        while (_queue.TryPeek(out var head))
        {
            if (made && _frame - head.Frame < MaxWaitFrames) return;
            _queue.Dequeue();
            var r = head.Request;
            if (r.Skill.IsDirectCast || (_world.TryGet(r.CasterUid, out var caster) && caster.IsAlive))
            {
                _world.Bullets.Spawn(r);
                made = true;
            }
            // The bullet (if made) holds the skill now.
            _world.Skills.Release(r.Skill);
        }
    }
}
