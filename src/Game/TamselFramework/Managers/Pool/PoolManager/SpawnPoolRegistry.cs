using System.Runtime.CompilerServices;
using Engine;

namespace TamselFramework;

/// <summary>The registry of spawn pools of the running engine.</summary>
public static class SpawnPoolRegistry
{
    private static readonly ConditionalWeakTable<EngineRuntime, SpawnPoolsDict> s_pools = new();

    public static SpawnPoolsDict Pools => s_pools.GetValue(EngineRuntime.Current, static _ => new SpawnPoolsDict());
}
