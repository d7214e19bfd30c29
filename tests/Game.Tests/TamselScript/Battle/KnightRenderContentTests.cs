/*
 * Checks the knight's content against the code that consumes it. One test instantiates the
 * template, initialises its render and then its dress on the same object, and reads back the parts
 * they found; the error log has to stay empty after both steps. The other takes the atlas path
 * from the tables and looks it up in the shipped bundle, so a rename on one side alone makes it
 * fail.
 */
using System.Numerics;
using Engine.Assets.Bundles;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Game.Tests.Support;
using Main;
using TamselScript.Battle;
using TamselScript.Data;

namespace Game.Tests.TamselScript.Battle;

/// <summary>The knight's render template and atlas bundle as shipped: the paths the render relies on, and the sprites it dresses from.</summary>
public class KnightRenderContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test and fields initialise in this order, so the host exists
    /// before the log capture starts; Dispose undoes them in reverse.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void The_knight_template_gives_the_render_every_part_it_looks_for()
    {
        var template = new ContentAssets(TestHost.RepoContent).Load<Template>(DevActorShow.TemplatePath)!;
        var knight = SceneObject.Instantiate(template);
        var render = knight.GetComponent<ActorRender>()!;
        render.Init(CreateType.Team, 0.3f);
        Assert.Empty(_log.Errors);
        Assert.Equal("AnimationTransform", render.flipTransform!.Name);
        Assert.Equal("Character", render.BodyTransform.Name);
        Assert.Equal("bulletbirth", render.BulletBirthTransform.Name);
        Assert.NotNull(render.ShadowRenderer);
        Assert.NotNull(render.HandRenderer);
        // An anchor that coincides with SelfPosition counts as not placed, so these three have to
        // yield positions apart from it.
        foreach (var anchor in new[] { render.TopPosition, render.FootPosition, render.HigherPosition })
            Assert.NotEqual(render.SelfPosition, anchor);
        // The comparison is ordered and exact: an extra clip, a missing one or a different order
        // fails.
        Assert.Equal(["Knight_idle_01", "Knight_run", "Knight_attack"], render.animComp!.Clips!.Keys);
        Assert.NotNull(render.animEventComp);
        Assert.True(render.PlayAnim("Knight_attack", false, null, null, AnimSpeedMode.SlowMode) > 0f);
        // The dress finds its slots in the same tree.
        var dress = knight.GetComponent<ActorDressComp>()!;
        dress.Init(1, 1001);
        Assert.Empty(_log.Errors);
        Assert.NotNull(dress.CapsRenderer);
        Assert.NotNull(dress.HairMask);
    }

    [Fact]
    public void The_knight_atlas_ships_in_its_own_bundle_under_its_atlas_path()
    {
        var tables = TableContent.ReadSources(Path.Combine(TestHost.RepoContent, "tables"));
        var manager = TableContent.Load(TableContent.WriteFiles(tables), contentCheck: false);
        var atlasPath = manager.Sys_AtlasPath!.GetPath("Actor_Knight");
        Assert.Equal("Assets/Game/Download0/Actor/Atlas/Actor_Knight.atlas", atlasPath);
        var bundle = AssetBundle.LoadFromFile(Path.Combine(TestHost.ShippedContent, "game", "download0", "actor_atlas_knight.assetbundle"))!;
        Assert.Contains(atlasPath, bundle.GetAllAssetNames());
        var arm = bundle.LoadAsset<Sprite>("Assets/Game/Download0/Actor/Atlas/arm.png")!;
        // The pivot is given as shares of the sprite's size, so the arm turns about a point near
        // one end, not its middle.
        Assert.Equal(new Vector2(0.5f, 0.92f), arm.Pivot);
        Assert.Equal(64f, arm.PixelsPerUnit);
        foreach (var name in new[] { "cap_iron", "cap_band", "clothes_leather", "shadow" })
            Assert.NotNull(bundle.LoadAsset<Sprite>($"Assets/Game/Download0/Actor/Atlas/{name}.png"));
    }
}
