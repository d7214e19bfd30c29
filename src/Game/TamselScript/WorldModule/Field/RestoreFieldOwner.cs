using System.Numerics;
using TamselScript.WorldModule.Entity;

namespace TamselScript.WorldModule.Field;

/// <summary>
/// A healing field: on every heal tick the members standing in it are registered (or forgotten when they left)
/// with an amount fixed from their maximum HP at entry, and the hurt ones inside are healed by it.
/// </summary>
public sealed class RestoreFieldOwner(RestoreFieldSystem system) : WorldEntity
{
    // Room for a full team from the start: the first time the whole team stands in the field grows nothing, and
    // walking in and out of it makes no node.
    private const int TeamRoom = 8;
    private readonly Dictionary<int, IFieldMember> _members = new(TeamRoom);
    private readonly HashSet<int> _inside = new(TeamRoom);
    // In the order they came in.
    private readonly List<int> _order = new(TeamRoom);
    private float _timer;
    private int _percent;

    public float Interval { get; private set; }
    public IRestoreCentral? Central { get; set; }
    public Vector2 Center { get; private set; }
    public Vector2 Size { get; private set; }
    public FieldArt? Art { get; private set; }
    public IReadOnlyCollection<int> InsideUids => _inside;

    protected override void OnInit(object? info)
    {
        if (info is not ResMapUnit unit || system.World.RestoreFieldRow(unit.ConfigID) is not { } row) return;
        Interval = row.HealIntervalSeconds;
        Center = unit.WorldPoint;
        Size = unit.Size;
        _percent = row.HealPercent;
        _timer = 0f;
        if (system.DrawArt) Art = new FieldArt(system.World.EntityRoot, unit.WorldPoint, unit.Size, true, $"RestoreField_{Uid}");
    }

    public bool Contains(Vector2 p) => MathF.Abs(p.X - Center.X) <= Size.X / 2f && MathF.Abs(p.Y - Center.Y) <= Size.Y / 2f;

    public override void OnUpdate(float dt)
    {
        Art?.Tick(dt);
        if (Interval == 0f) return;
        _timer += dt;
        if (_timer < Interval) return;
        _timer = 0f;
        // By index: a foreach over the interface would box its enumerator on every interval.
        var members = system.World.Members;
        for (var i = 0; i < members.Count; i++)
        {
            var m = members[i];
            var inside = Contains(m.Position);
            if (inside && _inside.Add(m.Uid))
            {
                _order.Add(m.Uid);
                _members[m.Uid] = m;
                Central?.SetRestoreAmount(m.Uid, m.MaxHp * _percent / 100);
            }
            else if (!inside && _inside.Remove(m.Uid))
            {
                _order.Remove(m.Uid);
                _members.Remove(m.Uid);
                Central?.Unregister(m.Uid);
            }
        }
        for (var i = 0; i < _order.Count;)
        {
            if (!_members.TryGetValue(_order[i], out var member))
            {
                _order.RemoveAt(i);
                continue;
            }
            Heal(member);
            i++;
        }
    }

    private void Heal(IFieldMember member)
    {
        if (Central is null || !member.NotHealthy) return;
        member.Heal(Central.GetRestoreAmount(member.Uid));
    }

    public override Vector2 CurrentPosition() => Center;

    protected override void OnRelease()
    {
        Art?.Destroy();
        Art = null;
        _members.Clear();
        _inside.Clear();
        _order.Clear();
        _timer = 0f;
    }
}
