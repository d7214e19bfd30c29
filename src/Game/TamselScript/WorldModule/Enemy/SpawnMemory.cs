using System.Runtime.CompilerServices;
using Engine;

namespace TamselScript.WorldModule.Enemy;

/// <summary>
/// What the spawn points of every map remember for the life of the app: the reborn waits of monsters, boxes and
/// rental spots, and the death counts of monsters and gatherings. An app runs one engine, so the memory belongs to
/// the engine runtime and its waits stand on that runtime's own clock: a second game in the same process (a test
/// host) starts as a fresh app would, without waits whose end times were taken on another game's clock.
/// </summary>
public sealed class SpawnMemory
{
    private static readonly ConditionalWeakTable<EngineRuntime, SpawnMemory> s_byRuntime = new();

    public SpawnMemory(Func<DateTime> utcNow)
    {
        EnemyReborns = new RebornMgr(utcNow);
        BoxReborns = new RebornMgr(utcNow);
        RentReborns = new RebornMgr(utcNow);
    }

    /// <summary>The memory of the current engine runtime, made on first use.</summary>
    public static SpawnMemory Current =>
        s_byRuntime.GetValue(EngineRuntime.Current, static runtime => new SpawnMemory(() => runtime.Clock.UtcNow));

    public RebornMgr EnemyReborns { get; set; }
    public RebornMgr BoxReborns { get; set; }
    public RebornMgr RentReborns { get; set; }
    public EntityDeadRecordMgr EnemyDeaths { get; } = new();
    public EntityDeadRecordMgr CollectDeaths { get; } = new();
}
