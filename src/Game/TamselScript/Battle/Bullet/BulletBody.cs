namespace TamselScript.Battle;

/// <summary>The shape a bullet hits with (the HitShape column of Sys_Bullet), whatever its drawn look.</summary>
public enum BulletBody
{
    /// <summary>A ball, or a fan when its skill has an arc.</summary>
    Round = 0,
    /// <summary>A wall across its flight.</summary>
    Slab = 1,
    /// <summary>A beam along its flight.</summary>
    Beam = 2,
}
