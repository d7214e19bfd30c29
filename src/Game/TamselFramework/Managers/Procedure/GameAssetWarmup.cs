using Engine.Assets.Bundles;
using Engine.Assets;

namespace TamselFramework;

/// <summary>
/// While the loading bar runs out its pace after the preload tasks, brings in what the Game procedure opens first:
/// the bundles of the current map's scene group, of the first and HUD forms, of the map's tip, of the game constants, of the atlases they draw from and of the sounds the scene group keeps ready, and
/// builds their scenes, templates, settings and textures into the bundles' own caches (each form's first copy started on a pool thread). One asset a frame, so the bar keeps its frames (a
/// scene's, template's or settings record's JSON is read on a pool thread meanwhile); nothing is shown,
/// nothing is referenced beyond the loader's pools. What it has not reached when the bar is full the Game
/// procedure loads as before.
/// </summary>
public sealed class GameAssetWarmup
{
    /// <summary>The atlases of the loading screen's pictures and of the top bar's item icons, shown with the first map.</summary>
    public static readonly string[] FirstAtlases = ["Loading", "Items"];

    /// <summary>The forms the first map's enter opens by itself: the tip with the map's name.</summary>
    public static readonly string[] MapEnterForms = ["FormTips"];

    private const string AtlasExtension = ".atlas";

    private readonly ResourceLoaderManager m_Loader;
    private readonly Queue<string> m_Paths;
    // The next asset's bundles are coming in.
    private bool m_Loading;
    // The asset whose bundles are in (its document perhaps being read on a pool thread).
    private (string Path, AssetBundle Bundle)? m_Parsing;
    // The asset read, whose named pictures pool threads decode: built on a later frame that finds them decoded, while
    // the next one is read.
    private (string Path, AssetBundle Bundle, List<(AssetBundle Bundle, string Path)> Pictures)? m_Decoding;

    public GameAssetWarmup(ResourceLoaderManager loader, IEnumerable<string> paths)
    {
        m_Loader = loader;
        m_Paths = new Queue<string>(paths);
        // The atlases come last in the queue and are taken whole, at once when the first map opens its forms: their
        // pictures decode on pool threads from now on, so the builds only upload them.
        foreach (var path in m_Paths)
            if (IsAtlas(path) && loader.HasAsset(path) && loader.GetAssetEntity(path) is { } atlas)
                loader.LoadAssetBundleAsync(atlas.AssetBundleName, null, bundle =>
                {
                    if (bundle is not null) DecodeAll(bundle);
                });
        // The scene group's completion writes its rows as JSON: the serializer learns their type on a worker meanwhile.
        _ = Task.Run(static () =>
        {
            try { Main.JsonHelper.ToJson(new List<TamselScript.Data.Sys_SceneEntity> { new() }); }
            catch (Exception) { }
        });
    }

    /// <summary>Nothing left to warm.</summary>
    public bool IsDone => !m_Loading && m_Parsing is null && m_Decoding is null && m_Paths.Count == 0;

    /// <summary>The asset paths of the current map's scenes, of the forms the Game procedure opens, of the constants it loads first, of the atlases, then of the sounds.</summary>
    public static List<string> PathsForGame(SceneId group, DataTableManager? tables = null)
    {
        var paths = new List<string>();
        tables ??= GameEntry.DataTable;
        if (tables?.Sys_Scene is { } scenes)
        {
            var count = scenes.GetSceneCount(group);
            foreach (var row in scenes.GetScenes(group.ToString(), count))
                if (!string.IsNullOrEmpty(row.ScenePath)) paths.Add(row.ScenePath);
        }
        if (tables?.Sys_UIForm is { } forms)
            foreach (var name in ProcedureGame.FirstForms.Concat(ProcedureGame.HudForms).Concat(MapEnterForms))
                if (forms.GetByName(name)?.AssetPath is { Length: > 0 } path && !paths.Contains(path)) paths.Add(path);
        // The game constants the Game procedure's services load first.
        if (tables?.Sys_Res is { } res)
            foreach (var id in new[] { TamselScript.Data.ConstConfig.BattleResId, TamselScript.Data.ConstConfig.ParameterResId, TamselScript.Data.ConstConfig.MapResId })
                if (res.Get(id, log: false)?.Path is { Length: > 0 } path && !paths.Contains(path)) paths.Add(path);
        if (tables?.Sys_AtlasPath is { } atlases)
            foreach (var name in FirstAtlases)
                if (atlases.PathByName.TryGetValue(name, out var path) && path.Length > 0 && !paths.Contains(path)) paths.Add(path);
        // Last, the sounds the scene group keeps voices of as it comes in: a bundle read ahead holds up the loads
        // queued behind it, and the atlases must be in before the first forms open.
        if (tables?.Sys_Audio is { } audio)
            foreach (var id in AudioManager.BurstSounds)
                if (audio.Get((int)id, log: false)?.Path is { Length: > 0 } path && !paths.Contains(path)) paths.Add(path);
        return paths;
    }

    /// <summary>
    /// Once a frame: builds one asset that is in, hands the pictures of a document just read to pool threads, and starts
    /// the next asset. The next asset's bundles come in and its document is read while this frame ends: no frame is
    /// spent only starting one (the bar ran out before the atlases were reached).
    /// </summary>
    public void Step()
    {
        var built = false;
        if (m_Decoding is { } decoding && decoding.Pictures.TrueForAll(static p => p.Bundle.IsParsed(p.Path)))
        {
            m_Decoding = null;
            Build(decoding.Path, decoding.Bundle);
            built = true;
        }
        if (m_Parsing is { } parsing && m_Decoding is null && IsReady(parsing.Path, parsing.Bundle))
        {
            // A template's pictures were decoded on this thread at its build; now on pool threads, one frame ahead.
            var pictures = parsing.Bundle.DecodeNamedAhead(parsing.Path);
            if (pictures.Count > 0)
            {
                m_Parsing = null;
                m_Decoding = (parsing.Path, parsing.Bundle, pictures);
            }
            else if (!built)
            {
                m_Parsing = null;
                Build(parsing.Path, parsing.Bundle);
            }
        }
        if (m_Loading || m_Parsing is not null) return;
        while (m_Paths.Count > 0)
        {
            var path = m_Paths.Dequeue();
            if (!m_Loader.HasAsset(path) || m_Loader.GetAssetEntity(path) is not { } entity) continue;
            m_Loading = true;
            var pending = 1 + (entity.DependsAssetList?.Count ?? 0);
            AssetBundle? main = null;
            void OneDone()
            {
                if (--pending > 0) return;
                m_Loading = false;
                if (main is null) return;
                // A document is read, or an atlas's pictures decoded, on pool threads; the build is a later frame's.
                ParseAhead(path, main);
                m_Parsing = (path, main);
            }
            if (entity.DependsAssetList is { } deps)
                foreach (var d in deps) m_Loader.LoadAssetBundleAsync(d.AssetBundleName, null, _ => OneDone());
            m_Loader.LoadAssetBundleAsync(entity.AssetBundleName, null, b =>
            {
                main = b;
                OneDone();
            });
            return;
        }
    }

    // Starts what pool threads do for the asset: its document read, or an atlas's pictures decoded.
    private static void ParseAhead(string path, AssetBundle bundle)
    {
        if (IsAtlas(path)) DecodeAll(bundle);
        else if (bundle.Contains(path)) bundle.ParseAhead(path);
    }

    private static bool IsAtlas(string path) => path.EndsWith(AtlasExtension, StringComparison.OrdinalIgnoreCase);

    private static void DecodeAll(AssetBundle bundle)
    {
        foreach (var name in bundle.GetAllAssetNames()) bundle.DecodeAhead(name);
    }

    private static bool IsReady(string path, AssetBundle bundle)
    {
        if (!IsAtlas(path)) return bundle.IsParsed(path);
        foreach (var name in bundle.GetAllAssetNames())
            if (!bundle.IsParsed(name)) return false;
        return true;
    }

    private static void Build(string path, AssetBundle? bundle)
    {
        if (bundle is null) return;
        // A broken asset is reported when the game itself loads it.
        try
        {
            // An atlas is taken whole, as the sprite loads take it.
            if (IsAtlas(path))
                foreach (var name in bundle.GetAllAssetNames()) bundle.LoadAsset(name);
            else if (!bundle.Contains(path)) return;
            else if (ResourceLoaderManager.IsScenePath(path)) bundle.LoadAsset<SceneAsset>(path);
            // A form's first open places a copy of its tree made on a pool thread meanwhile.
            else if (bundle.LoadAsset(path) is Engine.Serialization.Template form) form.CopyAhead();
        }
        catch (Exception) { }
    }
}
