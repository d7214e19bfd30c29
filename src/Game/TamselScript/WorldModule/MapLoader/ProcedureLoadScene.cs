using System.Text.Json.Nodes;

namespace TamselScript.WorldModule;

/// <summary>Waits until every scene the target map needs has reported itself loaded (its scene controller marks it).</summary>
public sealed class ProcedureLoadScene : ProcedureMapBase
{
    /// <summary>
    /// Real seconds after which a scene that never reports in is logged as an error (the wait goes on); scenes load
    /// from files in the background, so the wall clock is the one that tells.
    /// </summary>
    public const float WatchdogSeconds = 30f;

    private bool _reported;
    private bool _warned;
    private readonly System.Diagnostics.Stopwatch _waited = new();

    public override void OnEnter()
    {
        base.OnEnter();
        NextState = MapLoadState.LoadMap;
        _reported = false;
        _warned = false;
        _waited.Restart();
    }

    public override void OnUpdate()
    {
        // Scenes already in move the load on in this same tick.
        if (!_reported) CheckScenes();
        base.OnUpdate();
    }

    private void CheckScenes()
    {
        foreach (var id in Owner.SceneIds)
            if (id != 0 && !Owner.IsSceneLoaded(id))
            {
                if (!_warned && _waited.Elapsed.TotalSeconds > WatchdogSeconds)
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
