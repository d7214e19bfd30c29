using System.Numerics;
using Engine.Hosting;
using TamselFramework;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Support;

/// <summary>
/// A battle on a headless engine (for its 2D physics) with the repository's battle tables, read from the table
/// sources the way the content builder writes them. Tests may replace rows of a table for their own cases.
/// </summary>
internal sealed class BattleFixture : IDisposable
{
    public const int Knight = 1001201, Archer = 1002201, Mage = 1004201, Slime = 2001101, Goblin = 2002101;

    private static BattleClipLibrary? s_clips;

    public BattleFixture(ulong seed = 1, BattleTables? tables = null, BattleClipLibrary? clips = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "tamsel-battle-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new HostOptions { PersistentDataPath = DataDir, ContentPath = Game.Tests.Support.TestHost.RepoContent });
        Host.Initialize();
        // A battle without the game: no manager an earlier test's game left behind draws its bullets or effects.
        global::TamselFramework.GameEntry.ForgetManagers();
        World = new BattleWorld(tables ?? Tables(), new SeededRandom(seed), clips ?? Clips);
    }

    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public BattleWorld World { get; }

    public static BattleClipLibrary Clips => s_clips ??= BattleClipLibrary.Load(Game.Tests.Support.TestHost.RepoContent);

    public Creature Spawn(CreateType side, int role, float x, float y = 0f) =>
        World.Spawn(side, role, 1, new Vector2(x, y)) ?? throw new InvalidOperationException("no role " + role);

    /// <summary>Battle steps until the condition holds (false when it never did within the steps).</summary>
    public bool StepUntil(Func<bool> condition, int maxSteps = 3000)
    {
        for (var i = 0; i < maxSteps; i++)
        {
            if (condition()) return true;
            World.Step();
        }
        return condition();
    }

    public void StepSeconds(float seconds)
    {
        var steps = (int)MathF.Ceiling(seconds / BattleWorld.FixedStep - 1e-3f);
        for (var i = 0; i < steps; i++) World.Step();
    }

    /// <summary>The battle tables from the repository's sources, with rows of some tables replaced.</summary>
    public static BattleTables Tables(params DataTableEntityBase[] overrides) =>
        BattleTables.FromSources(Path.Combine(Game.Tests.Support.TestHost.RepoContent, "tables"), overrides);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
