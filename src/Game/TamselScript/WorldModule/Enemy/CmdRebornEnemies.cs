namespace TamselScript.WorldModule.Enemy;

/// <summary>
/// Ends the reborn wait of a list of spawn points at once (a kill-enemy task area the team leaves): each point of
/// the current map with a wait is free of its reborn lock; a point without a wait keeps its locks.
/// </summary>
public sealed class CmdRebornEnemies(IReadOnlyList<int>? uids, RebornMgr? reborns = null)
{
    private IReadOnlyList<int>? _uids = uids;

    public void Execute()
    {
        var mgr = reborns ?? EnemySystem.Reborns;
        if (_uids is not null)
            foreach (var uid in _uids) mgr.Reborn(uid);
        _uids = null;
    }
}
