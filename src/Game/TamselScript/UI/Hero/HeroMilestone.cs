namespace TamselScript.UI;

/// <summary>A level at which a hero skill gains a level: its kind (2 skill 1, 3 skill 2) and the skill's new level.</summary>
public readonly record struct HeroMilestone(int Level, int Kind, int SkillLevel)
{
    public const int Skill1 = 2;
    public const int Skill2 = 3;
}
