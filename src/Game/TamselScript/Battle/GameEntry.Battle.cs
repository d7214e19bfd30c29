using Engine.Objects;

namespace TamselFramework;

/// <summary>The data tables, the battle services and the ad module, made once when Preload begins.</summary>
public sealed partial class GameEntry
{
    /// <summary>The data tables and the battle services, once (Preload calls it).</summary>
    public void CreateBattleServices()
    {
        if (_battleServicesCreated) return;
        _battleServicesCreated = true;
        DataTable = new DataTableManager(Resource!);
        DataTable.Init();
        ActorEffect ??= new TamselScript.Battle.ActorEffectPoolService();
        ActorEffect.Init();
        Dungeon ??= GameWiring.CreateDungeonService();
        TrueRandomPool.Request();
        EnsureAdModule();
    }

    /// <summary>The ad module on a copy of the bullet group's object under the root (a plain object without one).</summary>
    private void EnsureAdModule()
    {
        if (TamselScript.AdModule.AdModule.Instance is { } existing && existing) return;
        var model = BulletGroup?.SceneObject;
        var obj = model is not null ? SceneObject.Instantiate(model, Transform) : new SceneObject();
        if (model is null) obj.Transform.SetParent(Transform, keepWorldPosition: false);
        obj.Name = "AdMediation";
        obj.AddComponent<TamselScript.AdModule.AdModule>();
    }
}
