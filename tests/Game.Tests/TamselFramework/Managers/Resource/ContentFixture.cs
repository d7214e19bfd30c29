using System.Text;
using Engine.Assets.Bundles;
using Engine.Hosting;
using Main;
using TamselFramework;
using TamselScript.Data;

namespace Game.Tests.TamselFramework.Managers.Resource;

/// <summary>A shipped content folder and a writable folder in a temporary place, with a host and the loader on top.</summary>
internal sealed class ContentFixture : IDisposable
{
    public static readonly byte[] Key = Enumerable.Range(0, 22).Select(i => (byte)(i * 11 + 3)).ToArray();
    public readonly string Root = Directory.CreateTempSubdirectory("content-").FullName;
    public string Shipped => Path.Combine(Root, "shipped");
    public string Local => Path.Combine(Root, "local");
    public readonly List<AssetBundleInfoEntity> Records = new();
    public readonly List<AssetEntity> Assets = new();
    public readonly List<string> Errors = new();
    public HeadlessHost Host = null!;
    public ResourceManager Versions = null!;
    public PoolManager Pool = null!;
    public ResourceLoaderManager Loader = null!;

    public ContentFixture()
    {
        Directory.CreateDirectory(Shipped);
        Directory.CreateDirectory(Local);
        ContentLog.ErrorSink = (c, m) => Errors.Add($"{c}|{m}");
    }

    public static byte[] Bundle(string name, params (string Path, AssetKind Kind, string Text)[] assets)
    {
        var w = new AssetBundleWriter(name);
        foreach (var (p, k, t) in assets) w.Add(new BundleAssetEntry { Path = p, Kind = k }, Encoding.UTF8.GetBytes(t));
        return w.ToBytes();
    }

    /// <summary>A bundle of pictures of the given sizes (headers only: the test devices read no more).</summary>
    public static byte[] Pictures(string name, params (string Path, int Width, int Height)[] pictures)
    {
        var w = new AssetBundleWriter(name);
        foreach (var (p, width, height) in pictures) w.Add(new BundleAssetEntry { Path = p, Kind = AssetKind.Sprite }, Engine.Tests.Assets.BundleFixtureBridge.Png(width, height));
        return w.ToBytes();
    }

    public void Ship(string name, byte[] bundle, bool encrypt = false, string? folder = null)
    {
        var bytes = encrypt ? BundleScrambler.Xor((byte[])bundle.Clone(), Key) : bundle;
        var path = Path.Combine(folder ?? Shipped, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        var record = new AssetBundleInfoEntity { AssetBundleName = name, MD5 = EncryptUtil.Md5(bytes), Size = (ulong)bytes.Length, IsEncrypt = encrypt };
        if (folder is null) Records.Add(record);
        // A copy in the writable folder came with its own record, as a download does.
        else if (folder == Local) LocalRecords.Add(record);
    }

    /// <summary>The writable folder's own records (its downloads); with none, the local list starts as the shipped one.</summary>
    public readonly List<AssetBundleInfoEntity> LocalRecords = new();

    public void Asset(string path, string bundle, params string[] dependsOn) => Assets.Add(new AssetEntity
    {
        AssetFullName = path, AssetBundleName = bundle,
        DependsAssetList = dependsOn.Length == 0 ? null : dependsOn.Select(d => new AssetDependsEntity { AssetFullName = "", AssetBundleName = d }).ToList(),
    });

    public static byte[] TableFile(params (int Id, string Path)[] rows) =>
        RowSchema.Of<Sys_ResEntity>().WriteTable(rows.Select(r => (DataTableEntityBase)new Sys_ResEntity { Id = r.Id, Path = r.Path }).ToList());

    /// <summary>Writes the version file and "AssetInfo.bytes", starts the host and runs the check-version step.</summary>
    public void Start(bool withKey = true)
    {
        File.WriteAllBytes(Path.Combine(Shipped, ConstDefine.VersionFileName), VersionFile.Write("1.0.0", Records));
        File.WriteAllBytes(Path.Combine(Shipped, ConstDefine.AssetInfoFileName), AssetInfoFile.Write(Assets));
        Host = new HeadlessHost(new HostOptions { PersistentDataPath = Local, ContentPath = Shipped });
        Host.Initialize();
        if (LocalRecords.Count > 0)
        {
            var list = Records.ToDictionary(r => r.AssetBundleName, StringComparer.Ordinal);
            foreach (var r in LocalRecords) list[r.AssetBundleName] = r;
            var local = new LocalAssetsManager(Local);
            local.SaveVersionFile(list);
            local.SetResourceVersion("1.0.0");
        }
        StartupStop.Reset();
        Versions = new ResourceManager();
        Versions.Init();
        Pool = new PoolManager();
        Loader = new ResourceLoaderManager(Pool, Versions) { ScrambleKey = withKey ? Key : null };
        var check = Versions.LoadLocalVersionAndAssetFile();
        Run(check);
        Assert.True(check.Succeeded, check.Error);
    }

    /// <summary>Steps frames (driving the loader as the framework root does) until the operation is done.</summary>
    public void Run(Engine.Routines.IAsyncOperation op, int maxFrames = 600) => Assert.True(Until(() => op.IsDone, maxFrames), "the operation never finished: " + string.Join(" | ", Errors));

    /// <summary>Frames until the condition holds; background reads may need some real time, so it gives up only after both the frames and 60 s (a bound on a hang).</summary>
    public bool Until(Func<bool> condition, int maxFrames = 600, bool driveLoader = true)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < maxFrames || watch.Elapsed.TotalSeconds < 60; i++)
        {
            if (condition()) return true;
            Host.RunFrame();
            if (driveLoader) Loader?.OnUpdate();
        }
        return condition();
    }

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles();
        Host?.Dispose();
        ContentLog.ErrorSink = (_, _) => { };
        Directory.Delete(Root, true);
    }
}
