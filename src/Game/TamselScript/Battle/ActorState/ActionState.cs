namespace TamselScript.Battle;

/// <summary>
/// A creature's action state. States from Idle up to 99 are the ordinary ones that most states may be entered
/// from; 100 and above are the conflicting ones (casting, being handled).
/// </summary>
public enum ActionState
{
    Die = -2,
    /// <summary>No current state (-1, stored as 255 in a signed byte).</summary>
    None = -1,
    Reborn = 0,
    BaseState = 1,
    Idle = 2,
    Move = 3,
    Hit = 4,
    SkillCancel = 5,
    ConflictState = 100,
    Skill = 101,
    CanHandle = 102,
    BattleIdle = 105,
}
