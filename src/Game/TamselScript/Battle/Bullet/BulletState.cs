namespace TamselScript.Battle;

/// <summary>The life of a bullet.</summary>
public enum BulletState
{
    None = 0,
    Init = 1,
    Moving = 2,
    Death = 3,
    Finish = 4,
}
