using System.Collections;
using Engine.Logging;
using Engine.Objects;
using Engine.Platform;
using Main;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The component of the developer hub scene, beside the boot component (which reads the settings and starts the
/// framework root as in the game): it loads the built content
/// (version lists, asset table, data tables) the way the start-up procedures do, points the form manager at the
/// resource loader and opens <see cref="FormDevHub"/>. The content must have been built into the content folder.
/// </summary>
public sealed class DevHubBoot : Behaviour
{
    public const string HubFormName = nameof(FormDevHub);

    private ResourceLoaderManager? _loader;

    public static DevHubBoot? Instance { get; private set; }
    public bool Ready { get; private set; }
    public string? Error { get; private set; }

    /// <summary>
    /// For a scene part showing a screen of its own: waits until the hub has loaded (or failed), then puts the hub's
    /// form away so the part's screen shows alone.
    /// </summary>
    public static IEnumerator PutHubAwayWhenReady()
    {
        yield return new Engine.Routines.WaitUntil(static () => Instance is { Ready: true } || Instance?.Error is not null);
        GameEntry.UI?.CloseFormByName(HubFormName);
    }

    protected override void OnCreate()
    {
        Instance = this;
        DevSceneWorld.SkipWorld("Developer hub");
        if (GameEntry.Instance is not null) return;
        // Without a boot component in the scene the hub starts the framework root itself.
        new HotfixManager().LaunchFramework();
        if (GameEntry.Instance is null) Fail("the framework root template cannot be loaded");
    }

    protected override void OnStart() => StartRoutine(Load());

    private IEnumerator Load()
    {
        // The framework root's start-up procedures load the asset list and the tables: wait for theirs.
        if (GameEntry.Procedure is not null)
        {
            while (!TablesLoaded() || GameEntry.UI?.DropItems is null || GameEntry.Resource is null)
                yield return null;
            GameEntry.UI.Resources = GameEntry.Resource;
            Ready = true;
            if (GameEntry.UI.OpenFormByName(HubFormName) is null) Fail("the hub form cannot be opened");
            yield break;
        }

        var content = new DevContentLoader();
        yield return content.Load();
        if (content.Error is not null) { Fail(content.Error); yield break; }
        _loader = content.Loader;

        while (GameEntry.UI?.DropItems is null) yield return null;
        GameEntry.UI.Resources = _loader;
        Ready = true;
        if (GameEntry.UI.OpenFormByName(HubFormName) is null) Fail("the hub form cannot be opened");
    }

    private static bool TablesLoaded()
    {
        var tables = GameEntry.DataTable;
        return tables is not null && tables.Tables.Count() == DataTableManager.Catalogue.Count && tables.Tables.All(t => t.IsLoaded);
    }

    // The framework root ticks the resource loader once the start-up procedures own it; until then the hub does.
    protected override void OnUpdate() => _loader?.OnUpdate();

    private void Fail(string why)
    {
        Error = why;
        EngineLog.Error("Developer hub: " + why + ". Build the content first: dotnet run --project src/ContentBuilder -- content <content folder>");
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
