/*
 * Checks how sprites, icons and the grey look are resolved through tables and an atlas bundle. The
 * constructor writes a small real bundle with two item sprites, ships it through the content
 * fixture, then installs the atlas and icon rows and a UI manager using the fixture's loader. The
 * tests call the static UIExtension methods, which depend on that shared setup, so Dispose clears
 * the UI manager and the table manager again. Loads finish over later frames, and the tests
 * therefore pump the fixture until the callbacks have come.
 */
using Engine.Assets.Bundles;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using Game.Tests.TamselFramework.Managers.Resource;
using Game.Tests.TamselScript.Data;
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

/// <summary>Sprites come from their atlas bundle once and from the cache afterwards; icons go through Sys_Icon.</summary>
public sealed class AtlasSpriteTests : IDisposable
{
    private const string Bundle = "game/download0/ui_atlas_items.assetbundle";
    private const string AtlasPath = "Assets/Game/Download0/UI/Atlas/Items.atlas";
    private readonly ContentFixture _c = new();

    public AtlasSpriteTests()
    {
        // The bundle must be written, shipped and registered before the fixture starts, and the
        // asset info read before a sprite can be looked up by path.
        var w = new AssetBundleWriter(Bundle);
        w.Add(new BundleAssetEntry { Path = AtlasPath, Kind = AssetKind.Text }, "atlas"u8.ToArray());
        foreach (var name in new[] { "item_gold", "item_diamond" })
            w.Add(new BundleAssetEntry { Path = $"Assets/Game/Download0/UI/Atlas/{name}.png", Kind = AssetKind.Sprite },
                File.ReadAllBytes(Path.Combine(TestHost.RepoContent, "ui", "Atlas", "Items", name + ".png")));
        _c.Ship(Bundle, w.ToBytes());
        _c.Asset(AtlasPath, Bundle);
        _c.Start();
        _c.Run(_c.Loader.InitAssetInfo());
        // Row 1099 has an empty atlas name on purpose, for the icon case that must report an error
        // and set nothing.
        TableFixture.Manager(
            (typeof(Sys_AtlasPathDBModel), [new Sys_AtlasPathEntity { Id = 2, AtlasName = "Items", Path = AtlasPath }]),
            (typeof(Sys_IconDBModel), [new Sys_IconEntity { Id = 1000, UiAtlas = "Items", UiSprite = "item_gold" },
                                       new Sys_IconEntity { Id = 1099, UiAtlas = "", UiSprite = "x" }]));
        GameEntry.UI = new UIManager(60, 10) { Resources = _c.Loader };
    }

    public void Dispose()
    {
        GameEntry.UI = null;
        DataTableManager.Instance = null;
        _c.Dispose();
    }

    [Fact]
    public void The_first_sprite_waits_for_the_bundle_and_later_ones_come_from_the_cache_at_once()
    {
        var got = new List<Sprite?>();
        UIExtension.LoadSprite("Items", "item_gold", got.Add);
        UIExtension.LoadSprite("Items", "item_diamond", got.Add);   // a second load started before the first is done
        // Nothing may arrive inside the call itself while the bundle is not loaded; both requests
        // wait.
        Assert.Empty(got);
        Assert.True(_c.Until(() => got.Count == 2), string.Join(" | ", _c.Errors));
        // Sorted before comparing, so the test does not depend on which of the two overlapping
        // loads finishes first.
        Assert.Equal(["item_diamond", "item_gold"], got.Select(s => s!.Name).Order());
        Assert.True(UIExtension.IsAtlasCached("Items"));

        Sprite? cached = null;
        UIExtension.LoadSprite("Items", "item_gold", s => cached = s);
        // No frame is pumped after the request, so the callback must have run inside the call, and
        // with the same object as before.
        Assert.Same(got.Single(s => s!.Name == "item_gold"), cached);
        // Two overlapping loads must still share one loaded bundle.
        Assert.Single(Engine.Assets.Bundles.AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void Icons_are_set_by_id_and_id_0_missing_rows_empty_atlases_and_unknown_sprites_set_nothing()
    {
        using var log = new TableFixture.LogCapture();
        using var engineLog = new LogCapture();
        var host = new Engine.Objects.SceneObject("Icon", typeof(RectTransform));
        var image = host.AddComponent<Image>();
        UIExtension.SetIcon(image, 1000);
        Assert.True(_c.Until(() => image.Sprite is not null));
        Assert.Equal("item_gold", image.Sprite!.Name);

        UIExtension.SetIcon(image, 0);
        UIExtension.SetIcon(image, 4242);
        UIExtension.SetIcon(image, 1099);
        // Starts as a real sprite, so the null below proves that the callback ran and was given
        // null.
        Sprite? unknown = image.Sprite;
        UIExtension.LoadSprite("Items", "no_such_sprite", s => unknown = s);
        Assert.Null(unknown);
        Assert.Equal("item_gold", image.Sprite!.Name);
        Assert.Contains(log.Lines, l => l.Contains("ID >>4242"));
        Assert.Contains(engineLog.Errors, l => l.Contains(UIExtension.EmptyAtlasError));
        Assert.Contains(engineLog.Lines, l => l.Contains("图片名:no_such_sprite;在图集中找不到"));
        // Unlike SetIcon with 4242, this lookup of a missing row neither calls back nor logs the
        // id.
        UIExtension.TryLoadIcon(4243, _ => Assert.Fail("no row, no callback"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("ID >>4243"));
    }

    [Fact]
    public void The_grey_look_needs_the_grey_material_row()
    {
        var host = new Engine.Objects.SceneObject("Grey", typeof(RectTransform));
        var image = host.AddComponent<Image>();
        UIExtension.SetGray(image, true);       // no "UIGrayMaterial" row: the image stays as it is
        Assert.Null(image.Material);
        // The row goes into the table manager the constructor installed, so the same call that
        // changed nothing above now finds its material.
        DataTableManager.Instance!.Sys_AtlasPath!.LoadFromBytes(TableFixture.Bytes(typeof(Sys_AtlasPathEntity),
            new Sys_AtlasPathEntity { Id = 20, AtlasName = UIExtension.GrayMaterialName, Path = "Assets/Game/Download0/UI/Materials/UIGrayMaterial.mat" }));
        UIExtension.SetGray(image, true);
        Assert.True(image.Material!.Grayscale);
        UIExtension.SetGray(image, false);
        Assert.Null(image.Material);
    }
}
