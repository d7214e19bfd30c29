namespace TamselScript.Battle;

/// <summary>The bullet phase of a running cast.</summary>
public enum SkillCastPhase
{
    /// <summary>The cast has no bullet.</summary>
    None = 0,
    /// <summary>Bullets are out and none has ended yet.</summary>
    Begin = 1,
    /// <summary>The first ended bullet ended the cast; the bullet chain goes on.</summary>
    BulletLiving = 2,
    /// <summary>The first bullet ended without ending the cast.</summary>
    BulletFinished = 3,
}
