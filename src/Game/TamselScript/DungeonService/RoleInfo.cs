using TamselScript.Battle;

namespace TamselScript.DungeonService;

/// <summary>One skill in a hero's rotation: when it was last cast and when it is ready again (seconds of game time).</summary>
public sealed class RoleInfoSkill(int skillId, Func<float>? clock = null)
{
    private readonly Func<float> _clock = clock ?? (() => Engine.Timing.Time.TimeSinceStart);

    public int SkillId { get; } = skillId;
    public float LastCastTime { get; private set; }
    public float ReadyTime { get; private set; }

    public bool IsReady => _clock() > ReadyTime;

    public void SetReadyTime(float time) => ReadyTime = time;

    public void MarkCast() => LastCastTime = _clock();
}

/// <summary>
/// A hero's skills cast in turn: after each cast of the current skill the next one is up; a pause of more than three
/// seconds since the previous skill's cast starts the rotation over.
/// </summary>
public sealed class RoleInfo(Func<float>? clock = null)
{
    public const float RestartAfterSeconds = 3f;

    private readonly Func<float> _clock = clock ?? (() => Engine.Timing.Time.TimeSinceStart);
    private int _skillId, _baseSkillId;

    public ActorRender? Render { get; private set; }
    public int SkillId => _skillId;
    public int BaseSkillId => _baseSkillId;
    public List<RoleInfoSkill> Skills { get; } = new();
    public LinkedList<RoleInfoSkill> Rotation { get; } = new();
    public LinkedListNode<RoleInfoSkill>? Current { get; private set; }

    public void SetRender(ActorRender? render) => Render = render;

    public void Setup(ActorRender? render, int skillId)
    {
        Render = render;
        _skillId = _baseSkillId = skillId;
    }

    /// <summary>Adds a skill at the end of the rotation; the first one added is current.</summary>
    public RoleInfoSkill AddSkill(int skillId)
    {
        var entry = new RoleInfoSkill(skillId, _clock);
        Skills.Add(entry);
        var node = Rotation.AddLast(entry);
        Current ??= node;
        return entry;
    }

    public int CurrentSkillId
    {
        get
        {
            if (Current is null) return 0;
            if (Current.Previous is { } previous && _clock() - previous.Value.LastCastTime > RestartAfterSeconds) Current = Rotation.First;
            return Current!.Value.SkillId;
        }
    }

    /// <summary>A cast of the current skill stamps it and moves the rotation on (after the last, to the first).</summary>
    public void OnSkillCast(int skillId)
    {
        if (Current is null || Current.Value.SkillId != skillId) return;
        Current.Value.MarkCast();
        Current = Current.Next ?? Rotation.First;
    }
}
