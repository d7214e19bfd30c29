/*
 * Selects the width, thickness and fill colour HpBar's constructor gives a bar.
 */
namespace TamselScript.WorldModule.CombatHud;

public enum HpBarKind
{
    Monster,
    Boss,
    Team,
    Elite,
    Leader,
}
