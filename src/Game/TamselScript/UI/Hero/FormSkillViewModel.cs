namespace TamselScript.UI;

/// <summary>What the skill list shows: one parameter list per skill level, and the level the hero has reached.</summary>
public sealed class FormSkillViewModel
{
    public List<(int Kind, int Value)>[] LevelParams { get; set; } = [];
    public int SkillLevel { get; set; }
}
