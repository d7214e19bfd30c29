/*
 * Checks that the repository's tables, bundle list and draw settings agree, reading them straight
 * from disk. One test follows a starter role from its config row to its template row, turns that
 * row's asset path into a source file through SourceOf, instantiates the template in a headless
 * host and checks its figure and clips. The other follows the preset draw cards through the card
 * and item tables to hero ids.
 */
using System.Text.Json;
using Engine.Objects;
using Engine.Serialization;
using Game.Tests.Support;
using Main;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.Role;

namespace Game.Tests.TamselScript.Role;

/// <summary>The starter team's rows name templates and clips that ship, in the map's drawn look.</summary>
public class StarterTeamContentTests
{
    private static List<TRow> Rows<TRow>(string table) where TRow : DataTableEntityBase, new()
    {
        var file = table + ".tsv";
        return TableSource.Read(File.ReadAllText(Path.Combine(TestHost.RepoContent, "tables", file)), typeof(TRow), file).Cast<TRow>().ToList();
    }

    /// <summary>The content source file of an asset path, through the bundles' asset roots.</summary>
    private static string? SourceOf(string assetPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestHost.RepoContent, "content.json")));
        // A bundle whose root matches but whose file is missing is passed over, so a later bundle
        // can still supply it; null means none did.
        foreach (var b in doc.RootElement.GetProperty("bundles").EnumerateArray())
        {
            if (!b.TryGetProperty("source", out var source)) continue;
            // The trailing slash stops a root "a/b" from matching "a/bc/x".
            var root = b.GetProperty("assetRoot").GetString()! + "/";
            if (!assetPath.StartsWith(root, StringComparison.Ordinal)) continue;
            var file = Path.Combine(source.GetString()!, assetPath[root.Length..]);
            if (File.Exists(Path.Combine(TestHost.RepoContent, file))) return file;
        }
        return null;
    }

    [Theory]
    [InlineData(1001, "Knight")]
    [InlineData(1002, "Archer")]
    [InlineData(1003, "Mage")]
    [InlineData(1004, "Owl")]
    [InlineData(1005, "Dog")]
    public void A_starter_role_has_a_shipped_figure_template_and_its_clip_set(int configId, string prefix)
    {
        var config = Rows<Proto_RoleConfigEntity>("Proto_RoleConfig").Single(r => r.Id == configId);
        Assert.Equal(prefix, config.AnimName);
        var row = Rows<Sys_ObjectTemplateEntity>("Sys_ObjectTemplate").Single(r => r.Id == config.RenderId);
        var source = SourceOf(row.AssetPath);
        Assert.True(source is not null, row.AssetPath + " does not ship");

        using var host = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HostOptions { ContentPath = TestHost.RepoContent });
        host.Initialize();
        // Path.Combine puts backslashes into the path on Windows, while the load is given forward
        // slashes on every platform.
        var template = new ContentAssets(TestHost.RepoContent).Load<Template>(source!.Replace('\\', '/'))!;
        var body = SceneObject.Instantiate(template);
        var comp = body.GetComponent<HeroFigureComp>()!;
        Assert.Equal(prefix, comp.animName);
        // Two reads must give one figure, so reading the property does not build a second body.
        Assert.Same(comp.Figure, comp.Figure);
        Assert.Same(body.Transform, comp.Figure.Root.Parent);

        var clips = BattleClipLibrary.Load(TestHost.RepoContent);
        foreach (var suffix in new[] { "_idle_01", "_run", "_attack_idle", "_die" })
            Assert.True(clips.Find(prefix + suffix) is { Length: > 0f }, prefix + suffix);
    }

    [Fact]
    public void The_first_draw_brings_the_mage_then_the_archer()
    {
        var asset = Path.Combine(TestHost.RepoContent, "bundles", "common", "Config", "ParameterConst.asset");
        using var doc = JsonDocument.Parse(File.ReadAllText(asset));
        // Highest Priority comes first; equal priorities keep their order in the asset, as the
        // sort is stable.
        var preset = doc.RootElement.GetProperty("fields").GetProperty("FirstCardPoolPreset").EnumerateArray()
            .OrderByDescending(e => e.GetProperty("Priority").GetInt32()).Select(e => e.GetProperty("CardID").GetInt32()).ToList();
        var cards = Rows<Draw_CardConfigEntity>("Draw_CardConfig").ToDictionary(r => r.Id, r => r.ItemId);
        var items = Rows<Sys_ItemIdEntity>("Sys_ItemId").ToDictionary(r => r.Id, r => r.TargetId);
        // Each card goes to its item and then to its hero. The whole preset is walked, so a card
        // or item without a row throws even past the first two.
        var heroes = preset.Select(c => items[cards[c]]).ToList();
        Assert.Equal([1004201, 1002201], heroes.Take(2)); // the mage, then the archer
    }
}
