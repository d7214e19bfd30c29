using System.Text.Json.Nodes;

namespace TamselScript.WorldModule;

/// <summary>Waits until every scene the target map needs has reported itself loaded (its scene controller marks it).</summary>
public sealed class ProcedureLoadScene : ProcedureMapBase
{
    /// <summary>Seconds after which a scene that never reports in is logged as an error (the wait goes on).</summary>
    public const float WatchdogSeconds = 30f;

    private bool _reported;
    private bool _warned;
    private float _waited;

    public override void OnEnter()
    {
        base.OnEnter();
        NextState = MapLoadState.LoadMap;
        _reported = false;
        _warned = false;
        _waited = 0f;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (_reported) return;
        foreach (var id in Owner.SceneIds)
            if (id != 0 && !Owner.IsSceneLoaded(id))
            {
                _waited += World.DeltaTime();
                if (!_warned && _waited > WatchdogSeconds)
                {
                    _warned = true;
                    TamselFramework.GameEntry.LogError(TamselFramework.LogCategory.World,
                        "map {0}: scene {1} has not reported itself loaded after {2} s (has its scene a SceneCtrl?)", Owner.TargetMapId, id, WatchdogSeconds);
                }
                return;
            }
        _reported = true;
        var ids = new JsonArray();
        foreach (var id in Owner.SceneIds) ids.Add(id);
        WorldAnalytics.Send("map_load_scene", Owner.TargetMapId, ids.ToJsonString());
        Finished = true;
    }
}
