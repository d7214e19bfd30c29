/*
 * Checks the last source of the asset table, a fetch from a test content server, first with the
 * file absent and then with it published. A single loader makes both attempts, so the test also
 * shows that a failed fetch does not keep a later one from succeeding.
 */
using Game.Tests.Main.Manager.Download;
using Main;
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers.Resource;

/// <summary>The asset table from the content server when neither the writable folder nor the shipped content has one.</summary>
public sealed class ResourceLoaderRemoteTests(ContentServerFixture server) : IClassFixture<ContentServerFixture>, IDisposable
{
    private readonly ContentFixture _c = new();

    public void Dispose() => _c.Dispose();

    private string Folder => $"{server.TestCdnBase}/{ContentServerFixture.Channel}/{ContentServerFixture.SourceVersion}/Android";

    [Fact]
    public void The_content_servers_asset_table_is_read_and_a_missing_one_fails_with_a_clear_message()
    {
        // Start writes an asset table into the shipped folder and needs it for the version check,
        // so the file can only be deleted afterwards.
        _c.Start();
        File.Delete(Path.Combine(_c.Shipped, ConstDefine.AssetInfoFileName));
        server.TestFiles.TryRemove("remote/" + ConstDefine.AssetInfoFileName, out _);
        _c.Loader.RemoteAssetInfo = ContentServerFile.Fetcher(ConstDefine.AssetInfoFileName, () => Folder + "/remote");
        var missing = _c.Loader.InitAssetInfo();
        _c.Run(missing);
        Assert.False(missing.Succeeded);
        Assert.Contains("could not be fetched from the content server", missing.Error);

        // The key's "remote/" prefix matches the "/remote" that the fetcher adds to the folder
        // address.
        server.TestFiles["remote/" + ConstDefine.AssetInfoFileName] =
            AssetInfoFile.Write([new AssetEntity { AssetFullName = "Assets/Remote/z.bytes", AssetBundleName = "remote.assetbundle" }]);
        var fetched = _c.Loader.InitAssetInfo();
        _c.Run(fetched);
        Assert.True(fetched.Succeeded, fetched.Error);
        Assert.NotNull(_c.Loader.GetAssetEntity("Assets/Remote/z.bytes"));
    }
}
