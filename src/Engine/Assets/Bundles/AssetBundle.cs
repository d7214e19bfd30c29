using Engine.Audio;
using System.Buffers;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Rendering;
using Engine.Serialization;

namespace Engine.Assets.Bundles;

/// <summary>
/// A loaded bundle file: a zip archive whose manifest lists its assets by full path; an asset is found by its full
/// path or by its bare name (file name without folder and extension). Loaded assets are cached per bundle and stay
/// valid after the bundle is unloaded. A bundle of a given name can be loaded once at a time.
/// </summary>
public sealed class AssetBundle : IAssetResolver
{
    private static readonly ConditionalWeakTable<EngineRuntime, List<AssetBundle>> s_loaded = new();

    private readonly BundleManifest _manifest;
    private readonly Dictionary<string, BundleAssetEntry> _byPath = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, List<BundleAssetEntry>> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, Asset> _cache = new(StringComparer.OrdinalIgnoreCase);
    // Documents being read, or pictures decoded, on a pool thread (ParseAhead, DecodeAhead), taken by the asset's build.
    private readonly Dictionary<string, Task<object>> _parsing = new(StringComparer.OrdinalIgnoreCase);
    private Stream? _stream;
    private ZipArchive? _archive;
    private EngineRuntime? _runtime;

    private AssetBundle(Stream stream, ZipArchive archive, BundleManifest manifest)
    {
        _stream = stream;
        _archive = archive;
        _manifest = manifest;
        foreach (var a in manifest.Assets)
        {
            _byPath[a.Path] = a;
            var bare = BundleManifest.BareName(a.Path);
            if (!_byName.TryGetValue(bare, out var list)) _byName[bare] = list = new List<BundleAssetEntry>(1);
            list.Add(a);
        }
    }

    /// <summary>The bundle's relative path name, from its manifest.</summary>
    public string Name => _manifest.Name;

    /// <summary>False once <see cref="Unload"/> ran.</summary>
    public bool IsLoaded => _archive is not null;

    public override string ToString() => Name;

    // ---- Loading bundles ----------------------------------------------------------------------------------

    /// <summary>
    /// Opens a bundle file; null (with the reason logged) when it cannot be read or its name is already loaded. A file
    /// <see cref="OpenAhead"/> opened is taken from there (waited for when it is still being read).
    /// </summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        Task<(AssetBundle?, string?)>? ahead = null;
        lock (s_openedAheadGate)
            if (s_openedAhead.Count > 0 && s_openedAhead.Remove(Path.GetFullPath(path), out var opening)) ahead = opening;
        var (bundle, error) = ahead is not null ? ahead.GetAwaiter().GetResult() : TryOpenFile(path);
        return Register(bundle, error, path);
    }

    // Bundle files being opened on a pool thread for a later load, by full path.
    private static readonly Dictionary<string, Task<(AssetBundle?, string?)>> s_openedAhead = new(StringComparer.Ordinal);
    private static readonly Lock s_openedAheadGate = new();

    /// <summary>
    /// Opens a bundle file on a pool thread for the next <see cref="LoadFromFile"/> of the same path to take, and starts
    /// the documents of <paramref name="parse"/> there (as <see cref="ParseAhead"/>). For a file the start-up loads on
    /// the main thread before anything else could read it. Any thread; a path already opened ahead is left as it is.
    /// </summary>
    public static void OpenAhead(string path, params string[] parse)
    {
        var full = Path.GetFullPath(path);
        lock (s_openedAheadGate)
        {
            if (s_openedAhead.ContainsKey(full)) return;
            s_openedAhead[full] = Task.Run(() =>
            {
                var opened = TryOpenFile(full);
                // The bundle is this thread's until the load takes it.
                if (opened.Item1 is { } bundle)
                    foreach (var name in parse) bundle.ParseAhead(name);
                return opened;
            });
        }
    }

    /// <summary>Opens a bundle from its bytes (already descrambled); null (with the reason logged) on failure.</summary>
    public static AssetBundle? LoadFromMemory(byte[] bytes)
    {
        var (bundle, error) = TryOpen(new MemoryStream(bytes, writable: false), "memory");
        return Register(bundle, error, $"{bytes.Length} bytes in memory");
    }

    /// <summary>Opens a bundle file in the background; the request is done on a later frame.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path) =>
        new(Task.Run(() => TryOpenFile(path)), path);

    /// <summary>Opens a bundle from bytes in the background; the request is done on a later frame.</summary>
    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] bytes) =>
        new(Task.Run(() => TryOpen(new MemoryStream(bytes, writable: false), "memory")), $"{bytes.Length} bytes in memory");

    /// <summary>The bundles loaded in the running engine, in load order.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => Loaded(EngineRuntime.Current).ToArray();

    /// <summary>Unloads every bundle of the running engine; loaded assets stay valid.</summary>
    public static void UnloadAllAssetBundles()
    {
        foreach (var b in GetAllLoadedAssetBundles()) b.Unload();
    }

    private static List<AssetBundle> Loaded(EngineRuntime runtime) => s_loaded.GetValue(runtime, static _ => new List<AssetBundle>());

    private static (AssetBundle?, string?) TryOpenFile(string path)
    {
        Stream stream;
        try { stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, e is FileNotFoundException or DirectoryNotFoundException ? "the file does not exist" : e.Message);
        }
        return TryOpen(stream, path);
    }

    private static (AssetBundle?, string?) TryOpen(Stream stream, string source)
    {
        try
        {
            var archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            var entry = archive.GetEntry(BundleManifest.EntryName) ?? throw new InvalidDataException("it has no manifest");
            var manifest = BundleManifest.Parse(ReadAll(entry));
            foreach (var a in manifest.Assets)
                if (archive.GetEntry(a.Path) is null) throw new InvalidDataException($"the data of asset \"{a.Path}\" is missing");
            return (new AssetBundle(stream, archive, manifest), null);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            stream.Dispose();
            return (null, e.Message);
        }
    }

    /// <summary>Adds an opened bundle to the running engine's list (main thread); refuses a name already loaded.</summary>
    internal static AssetBundle? Register(AssetBundle? bundle, string? error, string source)
    {
        if (bundle is null)
        {
            EngineLog.Error($"Bundle {source} cannot be loaded: {error}.");
            return null;
        }
        var runtime = EngineRuntime.Current;
        var list = Loaded(runtime);
        if (list.Any(b => string.Equals(b.Name, bundle.Name, StringComparison.OrdinalIgnoreCase)))
        {
            bundle.CloseArchive();
            EngineLog.Error($"Bundle {source} cannot be loaded: a bundle named {bundle.Name} is already loaded.");
            return null;
        }
        bundle._runtime = runtime;
        list.Add(bundle);
        return bundle;
    }

    /// <summary>
    /// Releases the bundle file and removes it from the loaded list. Assets already loaded from it, and objects
    /// made from them, stay valid; later loads from this bundle give nothing.
    /// </summary>
    public void Unload()
    {
        if (!IsLoaded) return;
        CloseArchive();
        if (_runtime is not null) Loaded(_runtime).Remove(this);
        _cache.Clear();
        // A picture decoded for nothing gives its pixels back once its decoder is done. Mostly none is: a released
        // resource's unload then makes no view of the table's values.
        if (_parsing.Count > 0)
            foreach (var pending in _parsing.Values)
                _ = pending.ContinueWith(static t => { if (t.IsCompletedSuccessfully && t.Result is IDecodedImage image) image.Dispose(); }, TaskScheduler.Default);
        _parsing.Clear();
    }

    internal void CloseArchive()
    {
        _archive?.Dispose();
        _stream?.Dispose();
        _archive = null;
        _stream = null;
    }

    // ---- Assets -------------------------------------------------------------------------------------------

    /// <summary>Full paths of every asset in the bundle.</summary>
    public IReadOnlyList<string> GetAllAssetNames() => _manifest.Assets.Select(a => a.Path).ToArray();

    /// <summary>Whether the bundle lists an asset of this full path or bare name.</summary>
    public bool Contains(string name) => _byPath.ContainsKey(name) || _byName.ContainsKey(name);

    public T? LoadAsset<T>(string name) where T : Asset => LoadAsset(name, typeof(T)) as T;

    /// <summary>
    /// The asset of this full path or bare name (of <paramref name="type"/>, when given), or null when the bundle
    /// has none, is unloaded, or its data cannot be read (then the reason is logged).
    /// </summary>
    public Asset? LoadAsset(string name, Type? type = null)
    {
        if (!IsLoaded) return null;
        var entry = FindEntry(name, type);
        if (entry is null) return null;
        if (_cache.TryGetValue(entry.Path, out var cached))
            return type is null || type.IsInstanceOfType(cached) ? cached : null;
        Asset asset;
        try { asset = Build(entry); }
        // A string escape that is no text surfaces on first access, as InvalidOperationException, wherever the asset's reader meets it.
        catch (Exception e) when (e is InvalidDataException or DocumentException or IOException or FormatException or System.Text.Json.JsonException or InvalidOperationException)
        {
            EngineLog.Error($"Asset {entry.Path} of bundle {Name} cannot be read: {e.Message}");
            return null;
        }
        asset.AssetPath = entry.Path;
        if (string.IsNullOrEmpty(asset.Name)) asset.Name = BundleManifest.BareName(entry.Path);
        _cache[entry.Path] = asset;
        return type is null || type.IsInstanceOfType(asset) ? asset : null;
    }

    /// <summary>
    /// Starts reading a scene's, a template's or a settings record's document on a pool thread: its bytes are taken
    /// from the bundle now, the JSON is parsed there (a template's objects built there too, as far as they go without
    /// its assets; a settings record whole, unless it names assets), and the
    /// next <see cref="LoadAsset(string, Type)"/> of it builds from that (waiting for it if it is not done). False, and nothing started, for other kinds, an asset already built or
    /// under way, or one whose bytes cannot be read (its load reports that as before).
    /// </summary>
    public bool ParseAhead(string name)
    {
        if (!IsLoaded || FindEntry(name, null) is not { Kind: AssetKind.Template or AssetKind.Scene or AssetKind.Settings } entry) return false;
        if (_cache.ContainsKey(entry.Path) || _parsing.ContainsKey(entry.Path)) return false;
        byte[] bytes;
        // The archive is read on this thread only.
        try { bytes = ReadAll(_archive!.GetEntry(entry.Path)!); }
        catch (Exception e) when (e is InvalidDataException or IOException) { return false; }
        _parsing[entry.Path] = entry.Kind == AssetKind.Settings
            ? Task.Run(object () => DraftSettings(entry, bytes))
            : Task.Run(() => ParseDocument(entry.Kind, bytes));
        return true;
    }

    /// <summary>
    /// Starts decoding a sprite's picture on a pool thread, where the running device can decode off the drawing thread:
    /// its bytes are taken from the bundle now, and the next <see cref="LoadAsset(string, Type)"/> of it only uploads
    /// the decoded pixels (waiting for them if they are not ready). False, and nothing started, for other kinds, an
    /// asset already built or under way, or one whose bytes cannot be read (its load reports that as before).
    /// </summary>
    public bool DecodeAhead(string name)
    {
        if (!IsLoaded || FindEntry(name, null) is not { Kind: AssetKind.Sprite } entry) return false;
        if (EngineRuntime.Current.Rendering.Device is not IDecodesAnywhere decoder) return false;
        if (_cache.ContainsKey(entry.Path) || _parsing.ContainsKey(entry.Path)) return false;
        byte[] bytes;
        // The archive is read on this thread only.
        try { bytes = ReadAll(_archive!.GetEntry(entry.Path)!); }
        catch (Exception e) when (e is InvalidDataException or IOException) { return false; }
        _parsing[entry.Path] = Task.Run(object () => decoder.Decode(bytes));
        return true;
    }

    /// <summary>
    /// Once the document <see cref="ParseAhead"/> started for this asset is read: starts decoding (as
    /// <see cref="DecodeAhead"/>) each picture it names, in this bundle or another loaded one, so its build only uploads
    /// them. The pictures started, by bundle; none while the document is still being read, failed, or names none.
    /// </summary>
    public List<(AssetBundle Bundle, string Path)> DecodeNamedAhead(string name)
    {
        var started = new List<(AssetBundle, string)>();
        if (FindEntry(name, null) is not { } entry || !_parsing.TryGetValue(entry.Path, out var task) || !task.IsCompletedSuccessfully
            || task.Result is not DormantTree tree)
            return started;
        foreach (var path in tree.NamedAssets)
        {
            // Where a load resolves it: this bundle first, then the others loaded.
            var holder = _byPath.ContainsKey(path) ? this : _runtime is null ? null : Loaded(_runtime).FirstOrDefault(b => b._byPath.ContainsKey(path));
            if (holder is not null && holder.DecodeAhead(path)) started.Add((holder, path));
        }
        return started;
    }

    /// <summary>Whether the document <see cref="ParseAhead"/> (or the picture <see cref="DecodeAhead"/>) started for this asset is ready (or failed); true when none is under way.</summary>
    public bool IsParsed(string name) =>
        FindEntry(name, null) is not { } entry || !_parsing.TryGetValue(entry.Path, out var task) || task.IsCompleted;

    private static object ParseDocument(AssetKind kind, byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        // A template's objects are built here too, as far as they go without its assets.
        return kind == AssetKind.Template ? Template.BuildDormant(TemplateDocument.ParseWhole(text)) : SceneDocument.ParseWhole(text);
    }

    /// <summary>Loads an asset on a later frame; the request's <see cref="AssetBundleRequest.Asset"/> is null when there is none.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type? type = null) => new(this, name, type);

    Asset? IAssetResolver.Resolve(string path, Type type)
    {
        if (_byPath.ContainsKey(path)) return LoadAsset(path, type);
        if (_runtime is null) return null;
        foreach (var other in Loaded(_runtime))
            if (!ReferenceEquals(other, this) && other._byPath.ContainsKey(path)) return other.LoadAsset(path, type);
        return null;
    }

    private BundleAssetEntry? FindEntry(string name, Type? type)
    {
        if (_byPath.TryGetValue(name, out var e)) return e;
        if (!_byName.TryGetValue(name, out var list)) return null;
        if (type is null || list.Count == 1) return list[0];
        foreach (var c in list)
            if (KindFits(c.Kind, type)) return c;
        return null;
    }

    private static bool KindFits(AssetKind kind, Type type) => kind switch
    {
        AssetKind.Text => type.IsAssignableFrom(typeof(TextAsset)),
        AssetKind.Template => type.IsAssignableFrom(typeof(Template)),
        AssetKind.Sprite => type.IsAssignableFrom(typeof(Sprite)),
        AssetKind.AudioClip => type.IsAssignableFrom(typeof(AudioClip)),
        AssetKind.Scene => type.IsAssignableFrom(typeof(SceneAsset)),
        AssetKind.AudioMixer => type.IsAssignableFrom(typeof(AudioMixer)),
        AssetKind.Material => type.IsAssignableFrom(typeof(UI.UIMaterial)) || type.IsAssignableFrom(typeof(Effects.Material)),
        _ => typeof(SettingsAsset).IsAssignableFrom(type) || type.IsAssignableFrom(typeof(SettingsAsset)),
    };

    // Scenes, templates and pictures run to hundreds of kilobytes: their bytes are read into a pooled buffer that
    // only the assets that keep them copy out, so a scene change does not leave large arrays behind for a full
    // collection to gather.
    private Asset Build(BundleAssetEntry entry)
    {
        if (_parsing.Remove(entry.Path, out var parsing))
        {
            // The document read ahead; a failure there is the one a read here would meet.
            var document = parsing.GetAwaiter().GetResult();
            if (document is IDecodedImage decoded) return SpriteOf(entry, decoded);
            if (document is SettingsDraft draft) return Finish(draft);
            return document is DormantTree template
                ? Template.FromDormant(template, this, entry.Path)
                : new SceneAsset((SceneDocument)document, this) { Name = BundleManifest.BareName(entry.Path) };
        }
        var buffer = ReadPooled(_archive!.GetEntry(entry.Path)!, out var length);
        try { return Build(entry, buffer.AsSpan(0, length)); }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    private Asset Build(BundleAssetEntry entry, ReadOnlySpan<byte> bytes)
    {
        switch (entry.Kind)
        {
            case AssetKind.Text:
                return new TextAsset(bytes.ToArray());
            case AssetKind.Template:
                return Template.FromJson(Encoding.UTF8.GetString(bytes), this, entry.Path);
            case AssetKind.Scene:
                return new SceneAsset(SceneDocument.Parse(Encoding.UTF8.GetString(bytes)), this) { Name = BundleManifest.BareName(entry.Path) };
            case AssetKind.AudioMixer:
                return AudioMixer.Parse(BundleManifest.BareName(entry.Path), Encoding.UTF8.GetString(bytes));
            case AssetKind.Material:
            {
                // A document that names a shader is a world material; the others are UI materials.
                var text = Encoding.UTF8.GetString(bytes);
                return Effects.Material.IsShaderDocument(text)
                    ? Effects.Material.Parse(BundleManifest.BareName(entry.Path), text)
                    : UI.UIMaterial.Parse(BundleManifest.BareName(entry.Path), text);
            }
            case AssetKind.AudioClip:
                return AudioClip.FromBytes(BundleManifest.BareName(entry.Path), bytes.ToArray(), entry.Streamed);
            case AssetKind.Sprite:
                return SpriteOf(entry, RunningDevice().CreateTexture(bytes));
            default:
                return BuildSettings(entry, bytes.ToArray());
        }
    }

    private static IGraphicsDevice RunningDevice() =>
        EngineRuntime.Current.Rendering.Device ?? throw new InvalidDataException("no graphics device is running to hold its texture");

    private static Sprite SpriteOf(BundleAssetEntry entry, IDecodedImage decoded)
    {
        using (decoded)
        {
            if (RunningDevice() is not IDecodesAnywhere decoder) throw new InvalidDataException("the running graphics device cannot take a picture decoded ahead");
            return SpriteOf(entry, decoder.CreateTexture(decoded));
        }
    }

    private static Sprite SpriteOf(BundleAssetEntry entry, ITexture texture)
    {
        var r = entry.Rect is { Length: 4 } rect ? new RectF(rect[0], rect[1], rect[2], rect[3]) : (RectF?)null;
        var p = entry.Pivot is { Length: 2 } pv ? new System.Numerics.Vector2(pv[0], pv[1]) : (System.Numerics.Vector2?)null;
        var sprite = new Sprite(texture, r, p, entry.PixelsPerUnit ?? 100f);
        if (entry.Border is { Length: 4 } b) sprite.Border = new System.Numerics.Vector4(b[0], b[1], b[2], b[3]);
        return sprite;
    }

    private SettingsAsset BuildSettings(BundleAssetEntry entry, byte[] bytes) => Finish(DraftSettings(entry, bytes));

    // A settings record read as far as it goes without this bundle's assets (any thread): whole, unless its fields
    // name an asset; then they are read by Finish, on the thread that owns the bundle.
    private sealed record SettingsDraft(SettingsAsset Settings, JsonObject? AssetFields, string Where);

    private static SettingsDraft DraftSettings(BundleAssetEntry entry, byte[] bytes)
    {
        JsonObject doc;
        try { doc = StrictJson.Parse(bytes) as JsonObject ?? throw new InvalidDataException("a settings document must be a JSON object"); }
        catch (System.Text.Json.JsonException e) { throw new InvalidDataException($"it is not valid JSON: {e.Message}"); }
        var typeName = entry.Type ?? doc["type"]?.ToString() ?? throw new InvalidDataException("it names no settings type");
        var type = AssetTypes.FindSettings(typeName) ?? throw new InvalidDataException($"there is no settings type \"{typeName}\"");
        var settings = (SettingsAsset)Activator.CreateInstance(type)!;
        if (doc["fields"] is not JsonObject fields) return new SettingsDraft(settings, null, entry.Path);
        if (DocumentLoader.NamesAsset(fields)) return new SettingsDraft(settings, fields, entry.Path);
        // No asset named: a reference here can only be one a settings record refuses.
        SerializedFields.ReadFields(settings, fields, static (_, _) => throw NotAnAssetReference(), entry.Path);
        return new SettingsDraft(settings, null, entry.Path);
    }

    private SettingsAsset Finish(SettingsDraft draft)
    {
        if (draft.AssetFields is { } fields) SerializedFields.ReadFields(draft.Settings, fields, ResolveReference, draft.Where);
        return draft.Settings;
    }

    private static DocumentException NotAnAssetReference() => new("a settings asset can refer only to assets ({\"asset\": path})");

    private object? ResolveReference(JsonObject reference, Type type)
    {
        if (reference["asset"] is not JsonNode pathNode) throw NotAnAssetReference();
        var path = pathNode.ToString();
        return ((IAssetResolver)this).Resolve(path, type) ?? throw new DocumentException($"asset \"{path}\" ({type.Name}) was not found");
    }

    /// <summary>No asset of ours comes near this; a directory claiming more is refused before anything is read.</summary>
    public const long MaxEntryBytes = 16 * 1024 * 1024;

    /// <summary>
    /// An entry's bytes, read as the stream delivers them and held to the size the directory claims: the claim
    /// only bounds the read, it never sizes a buffer, so a damaged directory cannot make us allocate.
    /// </summary>
    internal static byte[] ReadAll(ZipArchiveEntry entry)
    {
        var buffer = ReadPooled(entry, out var length);
        try { return buffer.AsSpan(0, length).ToArray(); }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    /// <summary>
    /// <see cref="ReadAll"/> into a buffer of the shared pool, which the caller gives back; the first
    /// <paramref name="length"/> bytes are the entry's. The buffer grows with what arrives, up to one byte past the
    /// claim (which tells an entry that holds more).
    /// </summary>
    private static byte[] ReadPooled(ZipArchiveEntry entry, out int length)
    {
        var claimed = entry.Length;
        if (claimed < 0 || claimed > MaxEntryBytes)
            throw new InvalidDataException($"entry {entry.FullName} claims {claimed} bytes (at most {MaxEntryBytes})");
        var buffer = ArrayPool<byte>.Shared.Rent((int)Math.Min(claimed + 1, 64 * 1024));
        length = 0;
        try
        {
            using var s = entry.Open();
            while (true)
            {
                if (length == buffer.Length)
                {
                    var grown = ArrayPool<byte>.Shared.Rent((int)Math.Min(claimed + 1, (long)buffer.Length * 2));
                    buffer.AsSpan(0, length).CopyTo(grown);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = grown;
                }
                var n = s.Read(buffer, length, buffer.Length - length);
                if (n == 0) break;
                length += n;
                if (length > claimed) throw new InvalidDataException($"entry {entry.FullName} holds more than the {claimed} bytes it claims");
            }
            if (length != claimed) throw new InvalidDataException($"entry {entry.FullName} ends after {length} of {claimed} bytes");
            return buffer;
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
    }
}
