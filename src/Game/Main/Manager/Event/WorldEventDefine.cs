namespace Main;

/// <summary>Keys of entity events on <see cref="WorldEvent"/>.</summary>
public static class WorldEventDefine
{
    public const string EntityDead = "SceneEvent.WorldEventDefine.EntityDead";
    public const string MonsterDie = "SceneEvent.WorldEventDefine.MonsterDie";
}
