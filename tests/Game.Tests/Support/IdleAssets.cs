using TamselFramework;

namespace Game.Tests.Support;

/// <summary>The running game's asset pools as a long play leaves them.</summary>
internal static class IdleAssets
{
    /// <summary>Lets every idle asset go, as the pools' timed release does once their intervals have long passed.</summary>
    public static void LetGo()
    {
        var pools = GameEntry.Resource!.Pool;
        var clock = pools.Now;
        pools.Now = () => clock() + 100_000f;
        try { pools.ReleaseResourcePools(); }
        finally { pools.Now = clock; }
    }
}
