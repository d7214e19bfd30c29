/*
 * Exercises the three constant assets and the AI script lookup: their default values, their
 * loading through ConstConfig by resource row, and AIDefine's mapping from AI id to script name.
 * LoadAssets also sets the static Instance of each constant type, which is why the class captures
 * those references on construction and Dispose restores them. Resource rows come from
 * TableFixture's Manager, and asset contents come from delegates written in each test, so a test
 * decides exactly what the loader finds.
 */
using TamselFramework;
using TamselScript.Data;
using static Game.Tests.TamselScript.Data.TableFixture;

namespace Game.Tests.TamselScript.Data;

public sealed class ConstConfigTests : IDisposable
{
    // Loading the assets sets the process-wide constants; later tests read them (a leader's sight of trees), so
    // each test here puts back what it found.
    private readonly (BattleConstDefine? Battle, MapConstDefine? Map, ParameterConstDefine? Parameter) _saved =
        (BattleConstDefine.Instance, MapConstDefine.Instance, ParameterConstDefine.Instance);

    /// <summary>
    /// xUnit builds a new instance for each test case, so the saved tuple is taken just before the
    /// test body and this runs after it, even when an assertion fails.
    /// </summary>
    public void Dispose() =>
        (BattleConstDefine.Instance, MapConstDefine.Instance, ParameterConstDefine.Instance) = _saved;

    [Fact]
    public void New_constant_assets_start_from_their_defaults()
    {
        var p = new ParameterConstDefine();
        Assert.Equal((1, 0.5f, 1000f, 1800L, 1003, 10, 1.66f), (p.AreaMask, p.CommonAtkSpeed, p.CommonAcceleration, p.DrawCardRefreshTime, p.Trade_TreasureBoxId, p.Trade_TreasureBoxInterval, p.UnlockAreaDetectRadius));
        var b = new BattleConstDefine();
        Assert.Equal((40016u, 4f, 0f), (b.Buff_ForTeamReborn, b.Monster_Reback_Radius, b.Hero_See_Radius));
        Assert.Equal(101, new MapConstDefine().SpaceIslandMapId);
    }

    [Fact]
    public void The_assets_load_from_their_resource_rows_and_are_empty_before()
    {
        Manager((typeof(Sys_ResDBModel), new DataTableEntityBase[]
        {
            new Sys_ResEntity { Id = 14, Path = "Config/Map" }, new Sys_ResEntity { Id = 15, Path = "Config/Parameter" }, new Sys_ResEntity { Id = 16, Path = "Config/Battle" },
        }));
        var assets = new Dictionary<string, object> { ["Config/Map"] = new MapConstDefine(), ["Config/Parameter"] = new ParameterConstDefine(), ["Config/Battle"] = new BattleConstDefine() };
        var asked = new List<string>();
        // The loader notes each path before answering and gives null for an unknown one, so the
        // list shows both what was requested and in which order.
        var config = new ConstConfig(path => { asked.Add(path); return assets.GetValueOrDefault(path); });
        Assert.Null(config.Battle);
        Assert.Null(config.Parameter);
        Assert.Null(config.Map);

        config.LoadAssets();
        // The expected order is battle, parameter, map (ids 16, 15, 14), the reverse of the row
        // order above, so it is LoadAssets that sets it.
        Assert.Equal(new[] { "Config/Battle", "Config/Parameter", "Config/Map" }, asked);
        Assert.Same(assets["Config/Battle"], config.Battle);
        Assert.Same(config.Battle, BattleConstDefine.Instance);
        Assert.Same(config.Map, MapConstDefine.Instance);
    }

    [Fact]
    public void An_asset_of_another_type_leaves_its_reference_empty_with_an_error()
    {
        Manager((typeof(Sys_ResDBModel), new DataTableEntityBase[] { new Sys_ResEntity { Id = 16, Path = "Config/Battle" } }));
        using var log = new LogCapture();
        // The loader answers with a MapConstDefine whatever the path, but only row 16 exists.
        // Battle therefore fails on the asset's type, while id 15 fails earlier for want of a row,
        // giving two different log lines.
        var config = new ConstConfig(_ => new MapConstDefine());
        config.LoadAssets();
        Assert.Null(config.Battle);
        Assert.Contains(log.Lines, l => l.Contains("is a MapConstDefine, not a BattleConstDefine"));
        Assert.Contains(log.Lines, l => l.Contains("ID >>15"));
    }

    /// <summary>
    /// The roguelike flag changes the answer for the same id: 6 gives TeamMemberScript without it
    /// and TeamMemberRoguelikeScript with it. An id without a script, such as 19, gives null.
    /// </summary>
    [Theory]
    [InlineData(1, false, "TeamScript")]
    [InlineData(6, false, "TeamMemberScript")]
    [InlineData(5, true, "TeamMemberRoguelikeScript")]
    [InlineData(6, true, "TeamMemberRoguelikeScript")]
    [InlineData(14, false, "SummonScript")]
    [InlineData(13, false, "SummonAttackOnceScript")]
    [InlineData(17, false, "DogScript")]
    [InlineData(18, false, "RunAwayScript")]
    [InlineData(19, false, null)]
    public void Each_ai_id_has_its_script(int aiId, bool roguelike, string? script) =>
        Assert.Equal(script, AIDefine.ScriptNameFor(aiId, roguelike));

    [Fact]
    public void The_scripts_are_read_once_from_their_text_assets()
    {
        using var log = new LogCapture();
        // One path is matched in full to pin the asset folder and extension. PetScript alone gets
        // null, which must become an empty string and account for the single log line.
        AIDefine.Load(path => path == "Assets/Game/Download0/AI/DogScript.txt" ? "Selector TeamBehavior" : path.EndsWith("PetScript.txt") ? null : "x");
        Assert.Equal("Selector TeamBehavior", AIDefine.DogScript);
        Assert.Equal("", AIDefine.PetScript);
        Assert.Equal("x", AIDefine.Get("TeamScript"));
        Assert.Single(log.Lines);
        Assert.Equal(14, AIDefine.ScriptNames.Count);
    }
}
