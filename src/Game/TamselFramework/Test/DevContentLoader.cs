using System.Collections;
using Engine.Logging;
using Engine.Platform;
using Main;

namespace TamselFramework;

/// <summary>
/// Loads the built content of the content folder the way the start-up procedures do (version lists, asset
/// table, data tables), for developer scenes that run without them. A frame routine: yield it from a component.
/// </summary>
public sealed class DevContentLoader
{
    public ResourceLoaderManager? Loader { get; private set; }
    public DataTableManager? Tables { get; private set; }
    public string? Error { get; private set; }

    public IEnumerator Load()
    {
        var versions = new ResourceManager();
        versions.Init();
        var check = versions.LoadLocalVersionAndAssetFile();
        yield return check;
        if (!check.Succeeded) { Error = "version files: " + check.Error; yield break; }

        byte[]? key;
        try { key = ContentSettings.Load(Application.ContentPath).BundleScrambleKey; }
        catch (ContentFileException e) { Error = e.Message; yield break; }
        Loader = new ResourceLoaderManager(new PoolManager(), versions) { ScrambleKey = key };
        var info = Loader.InitAssetInfo();
        yield return info;
        if (!info.Succeeded) { Error = "asset table: " + info.Error; yield break; }

        Tables = new DataTableManager(Loader);
        var load = Tables.LoadDataTable();
        yield return load;
        if (!load.Succeeded) EngineLog.Warning("Developer scene: some tables did not load: " + load.Error);
    }
}
