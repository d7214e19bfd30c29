using Engine.Objects;
using Engine.Rendering;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.Battle;

/// <summary>What the dress component takes from the game: dress rows, pooled dress objects, actor sprites and the time.</summary>
public interface IActorDressSource
{
    Sys_ItemDressEntity? GetDressRow(int dressId);
    PoolObj? Spawn(int templateId, Transform parent);
    void Despawn(PoolObj? obj);
    void LoadSprite(string atlasName, string spriteName, Action<Sprite?> onLoaded);
    /// <summary>Game time in seconds.</summary>
    double Now { get; }
}

/// <summary>The game's own: the data tables, the scene-object pool, the actor atlases and the engine clock.</summary>
public sealed class GameDressSource : IActorDressSource
{
    public static readonly GameDressSource Instance = new();

    public Sys_ItemDressEntity? GetDressRow(int dressId) => GameEntry.DataTable?.Sys_ItemDress?.Get(dressId);
    public PoolObj? Spawn(int templateId, Transform parent) => GameEntry.Pool?.SceneObjectPool.Spawn(templateId, parent);
    public void Despawn(PoolObj? obj) => GameEntry.Pool?.SceneObjectPool.Despawn(obj);
    public void LoadSprite(string atlasName, string spriteName, Action<Sprite?> onLoaded) => UI.UIExtension.LoadActorSprite(atlasName, spriteName, onLoaded);
    public double Now => Engine.EngineRuntime.Current.Clock.Time;
}
