namespace TamselScript.UI;

/// <summary>The kinds of a hero level milestone.</summary>
public static class HeroMilestone
{
    /// <summary>Attributes grow.</summary>
    public const int Attributes = 1;
    /// <summary>Skill 1 gains a level.</summary>
    public const int Skill1 = 2;
    /// <summary>Skill 2 gains a level.</summary>
    public const int Skill2 = 3;
}
