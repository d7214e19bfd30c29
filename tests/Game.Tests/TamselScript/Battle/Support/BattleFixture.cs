using System.Numerics;
using ContentBuilder;
using Engine.Hosting;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;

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
    public static BattleTables Tables(params DataTableEntityBase[] overrides)
    {
        var dir = Path.Combine(Game.Tests.Support.TestHost.RepoContent, "tables");
        T Load<T, TRow>() where T : DataTableDBModelBase<T, TRow>, new() where TRow : DataTableEntityBase, new()
        {
            var errors = new List<string>();
            var schema = RowSchema.Of<TRow>();
            var rows = ContentBuilder.TableSource.Read(Path.Combine(dir, new T().DataTableName + ".tsv"), schema, errors);
            Assert.Empty(errors);
            foreach (var o in overrides.OfType<TRow>())
            {
                rows.RemoveAll(r => r.Id == o.Id);
                rows.Add(o);
            }
            var table = new T();
            table.LoadFromBytes(schema.WriteTable(rows));
            return table;
        }
        return new BattleTables
        {
            Skill = Load<Sys_SkillDBModel, Sys_SkillEntity>(),
            SkillParams = Load<Sys_SkillParamsDBModel, Sys_SkillParamsEntity>(),
            Passive = Load<Sys_SkillPassiveDBModel, Sys_SkillPassiveEntity>(),
            Buff = Load<Sys_BuffDBModel, Sys_BuffEntity>(),
            Bullet = Load<Sys_BulletDBModel, Sys_BulletEntity>(),
            DisplayData = Load<Sys_DisplayDataDBModel, Sys_DisplayDataEntity>(),
            Role = Load<Proto_RoleDBModel, Proto_RoleEntity>(),
            RoleConfig = Load<Proto_RoleConfigDBModel, Proto_RoleConfigEntity>(),
            SkillGroup = Load<Proto_RoleSkillGroupDBModel, Proto_RoleSkillGroupEntity>(),
            RoleAttribute = Load<Proto_RoleAttributeDBModel, Proto_RoleAttributeEntity>(),
        };
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
