namespace TamselScript.WorldModule.Enemy;

/// <summary>Deaths per spawn point against the prototype's death limit, for the life of the app (nothing is saved here).</summary>
public sealed class EntityDeadRecordMgr
{
    private readonly Dictionary<int, int> _counts = new();
    private readonly HashSet<int> _reached = new();

    /// <summary>Counts one death; a limit of 0 keeps no record, a negative one is reached at the first death.</summary>
    public void RecordDeath(int key, int maximum)
    {
        if (maximum == 0) return;
        var count = _counts.GetValueOrDefault(key) + 1;
        _counts[key] = count;
        if (count >= maximum) _reached.Add(key);
    }

    public bool IsDeadMax(int key) => _reached.Contains(key);

    public int DeathCount(int key) => _counts.GetValueOrDefault(key);
}
