namespace TamselScript.Battle.Team;

/// <summary>Heals a share of the maximum HP at most once a second of game time; fails at full HP.</summary>
public sealed class HeroRecoveryHP(string percentage) : ActionNode
{
    private float _lastRecoveryTime;

    public float Percentage { get; } = TamselFramework.StringUtil.ToFloat(percentage);

    protected override void OnRestore() => _lastRecoveryTime = 0f;

    protected override BehaviorTreeStatus OnUpdate()
    {
        if (FightNode.CreatureOf(Actor) is not { } c) return BehaviorTreeStatus.FAILURE;
        var max = c.GetMaxHp();
        if (max == c.CurHp) return BehaviorTreeStatus.FAILURE;
        var now = FightNode.GameTime(Actor);
        if (now - _lastRecoveryTime <= 1f) return BehaviorTreeStatus.FAILURE;
        var heal = (int)(Percentage * max / 100f);
        c.OnHurt(-heal, 0, 0, HurtFlag.None, 0);
        _lastRecoveryTime = now;
        if (!Actor.IsInSkillState) Actor.StopMove();
        return BehaviorTreeStatus.SUCCESS;
    }
}
