namespace TamselFramework;

/// <summary>The scene groups; the member name is the group name in the Sys_Scene table.</summary>
public enum SceneId : uint
{
    None = 0,
    Main = 1,
    FrostLand = 2,
    Island = 5,
    BigWorld = 6,
    Test = 7,
    HeroTest = 8,
    Dungeon = 9,
    BigWorld2 = 10,
}
