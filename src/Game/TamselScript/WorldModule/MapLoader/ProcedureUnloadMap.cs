using System.Collections;
using Engine.Logging;
using Engine.Objects;

namespace TamselScript.WorldModule;

/// <summary>
/// Takes the loaded map down: the loading screen closes its hole, then the map root's objects are destroyed one
/// per frame, the last child first, and the land obstacle goes.
/// </summary>
public sealed class ProcedureUnloadMap : ProcedureMapBase
{
    private readonly Stack<SceneObject> _toDestroy = new();

    public int PendingCount => _toDestroy.Count;

    public override void OnEnter()
    {
        base.OnEnter();
        NextState = MapLoadState.UnloadFinish;
        var loaded = Owner.LoadedMapId;
        World.Screens.OpenLoading();
        WorldRoutines.NextFrame(() => World.Screens.CloseLoadingHole(() =>
        {
            if (Owner.CurrentState != MapLoadState.UnloadMap) return;
            World.SetMapEntered(false);
            WorldRoutines.Start(Unload(loaded));
        }));
        WorldAnalytics.Send("map_unload", loaded);
    }

    private IEnumerator Unload(int mapId)
    {
        _toDestroy.Clear();
        if (World.Data.MapRootOf(mapId) is { } root)
            foreach (var child in root.Children.ToList())
                _toDestroy.Push(child.SceneObject);
        while (_toDestroy.Count > 0)
        {
            var obj = _toDestroy.Pop();
            EngineLog.Info($"UnloadMapObj 销毁 {obj.Name}");
            SceneObject.Destroy(obj);
            yield return null;
        }
        if (World.Data.SceneOfMap(mapId) is { LandObstacle: { } obstacle } scene)
        {
            SceneObject.Destroy(obstacle);
            scene.LandObstacle = null;
            yield return null;
        }
        Finished = true;
    }
}
