using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Assets;
using Engine.Assets.Bundles;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Storage;
using Main;
using TamselFramework;

namespace ContentBuilder;

/// <summary>What a build did: the errors (file, row, column) or the files it wrote.</summary>
public sealed class BuildResult
{
    public List<string> Errors { get; } = new();
    public List<string> Written { get; } = new();
    public List<string> Unchanged { get; } = new();
    public bool Succeeded => Errors.Count == 0;
}

/// <summary>
/// Builds the shipped content folder from the authored sources: the bundles of "content.json" (tables written
/// through their row classes), "VersionFile.bytes", "AssetInfo.bytes" and the content settings. The output depends
/// only on the sources, and files whose bytes did not change are left untouched.
/// </summary>
public static class ContentBuild
{
    public const string ManifestFile = "content.json";
    public const string StampFile = "content-build.json";

    /// <summary>Where the shipped content keeps the tables the game server reads (their authored text).</summary>
    public const string ServerTablesFolder = "server/tables";

    private sealed class Manifest
    {
        public string Version { get; set; } = "";
        /// <summary>Folder of files built into the app (boot scene, built-in settings), copied as they are.</summary>
        public string? Builtin { get; set; }
        public List<BundleSource> Bundles { get; set; } = new();
        /// <summary>
        /// Asset files only the developer scenes use (content-relative, "*" within a name): the player's build leaves
        /// them out of its bundles, the checkout's build keeps them.
        /// </summary>
        public List<string> DeveloperOnly { get; set; } = new();
    }

    private sealed class BundleSource
    {
        public string Name { get; set; } = "";
        /// <summary>Folder of asset files, relative to the content folder.</summary>
        public string? Source { get; set; }
        /// <summary>Folder of table sources; the bundle then holds every catalogued table.</summary>
        public string? Tables { get; set; }
        public string AssetRoot { get; set; } = "";
        public bool Encrypt { get; set; }
    }

    private sealed record PendingAsset(string Bundle, BundleAssetEntry Entry, byte[] Data, List<string> References, string SourceFile);

    /// <summary>True when the output was built from exactly these sources by this build of the tools.</summary>
    public static bool IsUpToDate(string contentDir, string outDir)
    {
        var stamp = Path.Combine(outDir, StampFile);
        if (!File.Exists(stamp)) return false;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(stamp));
            // Same files, sizes and times as at the build: nothing changed, no need to read every byte.
            var now = ListingHash(contentDir);
            if (doc.RootElement.TryGetProperty("listing", out var listing) && listing.GetString() == now) return true;
            var inputs = doc.RootElement.GetProperty("inputs").GetString();
            if (inputs != InputsHash(contentDir)) return false;
            // Touched but not changed (a checkout): keep the new fingerprint so the next start is quick again.
            var version = doc.RootElement.TryGetProperty("version", out var v) ? v.GetString() : null;
            doc.Dispose();
            try { File.WriteAllText(stamp, new JsonObject { ["inputs"] = inputs, ["listing"] = now, ["version"] = version }.ToJsonString()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return true;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException) { return false; }
    }

    /// <summary>
    /// What is wrong with a built folder whose sources did not change (a file missing, or a bundle that is not the one
    /// its version file lists), or null when it is whole.
    /// </summary>
    public static string? DamagedOutput(string outDir)
    {
        var versionPath = Path.Combine(outDir, ConstDefine.VersionFileName);
        foreach (var name in new[] { ConstDefine.VersionFileName, ConstDefine.AssetInfoFileName })
            if (!File.Exists(Path.Combine(outDir, name))) return $"file {Path.Combine(outDir, name)} is missing";
        Dictionary<string, AssetBundleInfoEntity> records;
        try { records = VersionFile.Read(File.ReadAllBytes(versionPath), out _); }
        catch (Exception e) when (e is IOException or InvalidDataException or ContentFileException) { return $"file {versionPath} cannot be read ({e.Message})"; }
        foreach (var record in records.Values)
        {
            var path = Path.Combine(outDir, record.AssetBundleName);
            if (EncryptUtil.FileMd5(path) is not { } md5) return $"file {path} is missing";
            if (!string.Equals(md5, record.MD5, StringComparison.OrdinalIgnoreCase)) return $"file {path} is damaged (it is not the file {ConstDefine.VersionFileName} lists)";
        }
        return null;
    }

    public static BuildResult Build(string contentDir, string outDir) => Build(contentDir, outDir, PlayerBuild);

    /// <summary>The build, as the player's build (leaving out what only the developer scenes use) or the checkout's.</summary>
    internal static BuildResult Build(string contentDir, string outDir, bool forPlayer)
    {
        var result = new BuildResult();
        var errors = result.Errors;
        Manifest manifest;
        try
        {
            manifest = JsonSerializer.Deserialize<Manifest>(File.ReadAllText(Path.Combine(contentDir, ManifestFile)),
                new JsonSerializerOptions { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
                ?? throw new JsonException("it is empty");
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            errors.Add($"{ManifestFile}: {e.Message}");
            return result;
        }
        if (string.IsNullOrWhiteSpace(manifest.Version)) errors.Add($"{ManifestFile}: no \"version\"");

        ContentSettings settings;
        try { settings = ContentSettings.Load(contentDir); }
        catch (ContentFileException e) { errors.Add(e.Message); return result; }

        var assets = new List<PendingAsset>();
        DataTableManager? tables = null;
        foreach (var b in manifest.Bundles)
        {
            if (!RelativePath.IsSafe(b.Name) || !b.Name.EndsWith(".assetbundle", StringComparison.Ordinal) || b.Name != b.Name.ToLowerInvariant())
            {
                errors.Add($"{ManifestFile}: bundle name \"{b.Name}\" must be a lower-case relative path ending in .assetbundle");
                continue;
            }
            if (b.Encrypt && settings.BundleScrambleKey is null)
                errors.Add($"{ManifestFile}: bundle {b.Name} is to be scrambled but {ContentSettings.FileName} gives no key");
            if (b.Source is not null) CollectFolder(contentDir, b, forPlayer ? manifest.DeveloperOnly : [], assets, errors);
            if (b.Tables is not null) tables = CollectTables(contentDir, b, assets, errors) ?? tables;
        }

        var builtin = manifest.Builtin is null ? new List<(string Relative, byte[] Data)>() : CollectBuiltin(contentDir, manifest.Builtin, errors);

        var byPath = new Dictionary<string, PendingAsset>(StringComparer.OrdinalIgnoreCase);
        foreach (var a in assets)
            if (!byPath.TryAdd(a.Entry.Path, a)) errors.Add($"{a.SourceFile}: asset path {a.Entry.Path} is also given by {byPath[a.Entry.Path].SourceFile}");
        foreach (var a in assets)
            foreach (var r in a.References)
                if (!byPath.ContainsKey(r)) errors.Add($"{a.SourceFile}: refers to asset \"{r}\", which no bundle holds");
        CheckMaps(assets, byPath, tables, errors);
        if (errors.Count > 0) return result;

        Directory.CreateDirectory(outDir);
        var records = new List<AssetBundleInfoEntity>();
        foreach (var b in manifest.Bundles)
        {
            var writer = new AssetBundleWriter(b.Name);
            foreach (var a in assets.Where(a => a.Bundle == b.Name)) writer.Add(a.Entry, a.Data);
            var bytes = writer.ToBytes();
            if (b.Encrypt) BundleScrambler.Xor(bytes, settings.BundleScrambleKey!);
            WriteIfChanged(outDir, b.Name, bytes, result);
            records.Add(new AssetBundleInfoEntity { AssetBundleName = b.Name, MD5 = EncryptUtil.Md5(bytes), Size = (ulong)bytes.Length, IsEncrypt = b.Encrypt });
        }

        var info = assets.Select(a => new AssetEntity
        {
            AssetFullName = a.Entry.Path,
            AssetBundleName = a.Bundle,
            DependsAssetList = Dependencies(a, byPath),
        });
        WriteIfChanged(outDir, ConstDefine.VersionFileName, VersionFile.Write(manifest.Version, records), result);
        WriteIfChanged(outDir, ConstDefine.AssetInfoFileName, AssetInfoFile.Write(info), result);
        WriteIfChanged(outDir, ContentSettings.FileName, Encoding.UTF8.GetBytes(settings.ToJson()), result);
        foreach (var (relative, data) in builtin) WriteIfChanged(outDir, relative, data, result);
        // The game server's rules read the authored tables as they are; a build copied out of the checkout carries them.
        var serverTables = new List<(string, byte[])>();
        foreach (var b in manifest.Bundles.Where(b => b.Tables is not null))
            foreach (var file in Directory.GetFiles(Path.Combine(contentDir, b.Tables!), "*.tsv").OrderBy(f => f, StringComparer.Ordinal))
            {
                var bytes = File.ReadAllBytes(file);
                WriteIfChanged(outDir, ServerTablesFolder + "/" + Path.GetFileName(file), bytes, result);
                serverTables.Add((Path.GetFileName(file), bytes));
            }
        // Checked by the server as the version file's digests are by the game.
        if (serverTables.Count > 0) WriteIfChanged(outDir, ServerTablesFolder + "/" + Shared.TableDigests.FileName, Shared.TableDigests.Write(serverTables), result);
        RemoveOrphans(outDir, manifest.Bundles.Select(b => b.Name).ToHashSet(StringComparer.Ordinal));
        WriteIfChanged(outDir, StampFile, Encoding.UTF8.GetBytes(new JsonObject { ["inputs"] = InputsHash(contentDir), ["listing"] = ListingHash(contentDir), ["version"] = manifest.Version }.ToJsonString()), result);
        return result;
    }

    private static List<AssetDependsEntity>? Dependencies(PendingAsset a, Dictionary<string, PendingAsset> byPath)
    {
        var deps = new List<AssetDependsEntity>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var stack = new Stack<PendingAsset>([a]);
        while (stack.Count > 0)
            foreach (var r in stack.Pop().References)
            {
                if (!seen.Add(r)) continue;
                var target = byPath[r];
                if (target.Bundle != a.Bundle && deps.All(d => d.AssetBundleName != target.Bundle))
                    deps.Add(new AssetDependsEntity { AssetFullName = target.Entry.Path, AssetBundleName = target.Bundle });
                stack.Push(target);
            }
        return deps.Count == 0 ? null : deps;
    }

    /// <summary>Whether this is the player's build, which ships no developer scene nor what only they use.</summary>
    public static bool PlayerBuild =>
#if PLAYER_BUILD
        true;
#else
        false;
#endif

    /// <summary>Whether a content-relative path matches one of the patterns ("*" stands for any run of a name's characters).</summary>
    internal static bool Matches(string path, IReadOnlyList<string> patterns) =>
        patterns.Any(p => System.Text.RegularExpressions.Regex.IsMatch(path,
            "^" + System.Text.RegularExpressions.Regex.Escape(p).Replace("\\*", "[^/]*", StringComparison.Ordinal) + "$"));

    private static void CollectFolder(string contentDir, BundleSource b, IReadOnlyList<string> leftOut, List<PendingAsset> assets, List<string> errors)
    {
        var root = Path.Combine(contentDir, b.Source!);
        if (!Directory.Exists(root)) { errors.Add($"{ManifestFile}: bundle {b.Name}: folder {b.Source} does not exist"); return; }
        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.EndsWith(".sprite.json", StringComparison.OrdinalIgnoreCase)) continue;
            var shown = Path.GetRelativePath(contentDir, file).Replace('\\', '/');
            if (Matches(shown, leftOut)) continue;
            var entry = new BundleAssetEntry { Path = b.AssetRoot.TrimEnd('/') + "/" + rel, Kind = KindOf(rel) };
            var data = File.ReadAllBytes(file);
            var refs = new List<string>();
            try { Check(entry, data, file, refs); }
            catch (Exception e) when (e is DocumentException or JsonException or InvalidDataException or FormatException)
            {
                errors.Add($"{shown}: {e.Message}");
                continue;
            }
            assets.Add(new PendingAsset(b.Name, entry, data, refs, shown));
            // A dungeon map's wave areas ship beside it in the binary form the dungeon scene reads.
            if (IsMapFile(entry.Path) && TamselScript.WorldModule.MapFileReader.Read(data, out _) is { WaveAreas.Count: > 0 } map)
            {
                var waves = new BundleAssetEntry { Path = TamselScript.WorldModule.MapFile.WaveAreasPath(entry.Path), Kind = KindOf(".bytes") };
                assets.Add(new PendingAsset(b.Name, waves, TamselScript.DungeonService.DungeonConfigData.ReadWriteHandler.Write(map.WaveAreas), [], shown));
            }
        }
    }

    /// <summary>
    /// The built-in files: the boot scene and the settings the app carries with it. Scenes and templates are checked
    /// like bundle documents, JSON files must parse; everything is copied to the same relative path of the output.
    /// </summary>
    private static List<(string, byte[])> CollectBuiltin(string contentDir, string folder, List<string> errors)
    {
        var files = new List<(string, byte[])>();
        var root = Path.Combine(contentDir, folder);
        if (!Directory.Exists(root)) { errors.Add($"{ManifestFile}: built-in folder {folder} does not exist"); return files; }
        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            var shown = Path.GetRelativePath(contentDir, file).Replace('\\', '/');
            var data = File.ReadAllBytes(file);
            try
            {
                var text = Encoding.UTF8.GetString(data);
                if (rel.EndsWith(".scene.json", StringComparison.OrdinalIgnoreCase)) CheckObjects(SceneDocument.Parse(text).Root, new List<string>());
                else if (rel.EndsWith(".template.json", StringComparison.OrdinalIgnoreCase)) CheckObjects([TemplateDocument.Parse(text).Root], new List<string>());
                else if (rel.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                    JsonDocument.Parse(data, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }).Dispose();
            }
            catch (Exception e) when (e is DocumentException or JsonException)
            {
                errors.Add($"{shown}: {e.Message}");
                continue;
            }
            files.Add((rel, data));
        }
        return files;
    }

    /// <summary>Map files (JSON under a bundle's "Maps" asset root) are read and checked, then held against the tables.</summary>
    private static void CheckMaps(List<PendingAsset> assets, Dictionary<string, PendingAsset> byPath, DataTableManager? tables, List<string> errors)
    {
        var maps = assets.Where(a => IsMapFile(a.Entry.Path)).ToDictionary(a => a.Entry.Path, a => (a.SourceFile, a.Data), StringComparer.Ordinal);
        if (tables is not null)
        {
            TamselScript.WorldModule.MapContentCheck.Check(tables, maps, byPath.ContainsKey, errors);
            return;
        }
        foreach (var (_, (shown, data)) in maps)
            if (TamselScript.WorldModule.MapFileReader.Read(data, out var faults) is null)
                errors.AddRange(faults.Select(f => $"{shown}: {f.Path}: {f.Reason}"));
    }

    private static bool IsMapFile(string assetPath) =>
        assetPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && assetPath.Contains("/Maps/", StringComparison.Ordinal);

    private static DataTableManager? CollectTables(string contentDir, BundleSource b, List<PendingAsset> assets, List<string> errors)
    {
        var dir = Path.Combine(contentDir, b.Tables!);
        var used = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var slot in DataTableManager.Catalogue)
        {
            var source = new[] { ".tsv", ".json" }.Select(ext => Path.Combine(dir, slot.DataTableName + ext)).FirstOrDefault(File.Exists);
            if (source is null)
            {
                errors.Add($"{b.Tables}/{slot.DataTableName}.tsv: missing; every table of the catalogue needs a source (.tsv or .json)");
                continue;
            }
            used.Add(Path.GetFileName(source));
            var schema = RowSchema.Of(slot.RowType);
            var rows = TableSource.Read(source, schema, errors);
            var bytes = schema.WriteTable(rows);
            files[slot.DataTableName] = bytes;
            assets.Add(new PendingAsset(b.Name,
                new BundleAssetEntry { Path = b.AssetRoot.TrimEnd('/') + "/" + slot.DataTableName + ".bytes", Kind = AssetKind.Text },
                bytes, new List<string>(), Path.GetRelativePath(contentDir, source)));
        }
        // Load the tables the way the game will, with the stricter content check of their text columns,
        // so content the game would read wrongly fails the build instead of the game.
        DataTableManager? loaded = null;
        if (files.Count == DataTableManager.Catalogue.Count)
        {
            try { loaded = TamselScript.Data.TableContent.Load(files, contentCheck: true); }
            catch (DataTableException e) { errors.AddRange(e.Message.Split('\n')); }
        }
        if (Directory.Exists(dir))
            foreach (var f in Directory.GetFiles(dir).Select(Path.GetFileName).Where(f => !used.Contains(f!)).OrderBy(f => f))
                errors.Add($"{b.Tables}/{f}: no table class has this name");
        return loaded;
    }

    private static AssetKind KindOf(string path)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        return ext switch
        {
            ".template" => AssetKind.Template,
            ".scene" => AssetKind.Scene,
            ".asset" => AssetKind.Settings,
            ".png" => AssetKind.Sprite,
            ".wav" or ".ogg" or ".mp3" => AssetKind.AudioClip,
            ".mixer" => AssetKind.AudioMixer,
            ".mat" => AssetKind.Material,
            _ => AssetKind.Text,
        };
    }

    /// <summary>Checks an asset's data for its kind and collects the assets its document refers to.</summary>
    private static void Check(BundleAssetEntry entry, byte[] data, string file, List<string> refs)
    {
        switch (entry.Kind)
        {
            case AssetKind.Template:
                CheckObjects([TemplateDocument.Parse(Encoding.UTF8.GetString(data)).Root], refs);
                break;
            case AssetKind.Scene:
                CheckObjects(SceneDocument.Parse(Encoding.UTF8.GetString(data)).Root, refs);
                break;
            case AssetKind.Settings:
            {
                var doc = JsonNode.Parse(data) as JsonObject ?? throw new InvalidDataException("a settings asset must be a JSON object");
                entry.Type = doc["type"]?.ToString() ?? throw new InvalidDataException("a settings asset needs a \"type\"");
                CollectRefs(doc, refs);
                break;
            }
            case AssetKind.Sprite:
            {
                if (!ImageInfo.TryReadPngSize(data, out _, out _)) throw new InvalidDataException("not a PNG image");
                var side = file + ".sprite.json";
                if (!File.Exists(side)) side = Path.ChangeExtension(file, ".sprite.json");
                if (File.Exists(side))
                {
                    var s = JsonSerializer.Deserialize<BundleAssetEntry>(File.ReadAllText(side), new JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;
                    (entry.Rect, entry.Pivot, entry.PixelsPerUnit, entry.Border) = (s.Rect, s.Pivot, s.PixelsPerUnit, s.Border);
                }
                break;
            }
            case AssetKind.AudioMixer:
                Engine.Audio.AudioMixer.Parse(Path.GetFileNameWithoutExtension(file), Encoding.UTF8.GetString(data));
                break;
            case AssetKind.Material:
            {
                var text = Encoding.UTF8.GetString(data);
                if (Engine.Effects.Material.IsShaderDocument(text)) Engine.Effects.Material.Parse(Path.GetFileNameWithoutExtension(file), text);
                else Engine.UI.UIMaterial.Parse(Path.GetFileNameWithoutExtension(file), text);
                break;
            }
            case AssetKind.AudioClip:
                if (Engine.Audio.AudioFileInfo.TryRead(data, out var info, out _)) entry.Length = (float)info.LengthSeconds;
                // Music lives under a "BGM" or "Music" folder and is streamed while it plays.
                entry.Streamed = entry.Path.Split('/').Any(p => p.Equals("BGM", StringComparison.OrdinalIgnoreCase) || p.Equals("Music", StringComparison.OrdinalIgnoreCase));
                break;
        }
    }

    private static void CheckObjects(IEnumerable<JsonObject> roots, List<string> refs)
    {
        foreach (var root in roots)
        {
            CollectRefs(root, refs);
            foreach (var node in Walk(root))
                if (node is JsonObject o && o["components"] is JsonArray comps)
                    foreach (var c in comps)
                        if (c?["type"]?.ToString() is { } type && ComponentTypes.Find(type) is null)
                            throw new DocumentException($"unknown component type \"{type}\"");
        }
    }

    private static void CollectRefs(JsonNode node, List<string> refs)
    {
        foreach (var n in Walk(node))
            if (n is JsonObject o && o.Count == 1 && o["asset"] is JsonValue v && v.TryGetValue<string>(out var path) && !refs.Contains(path))
                refs.Add(path);
    }

    private static IEnumerable<JsonNode> Walk(JsonNode node)
    {
        yield return node;
        IEnumerable<JsonNode?> children = node switch
        {
            JsonObject o => o.Select(p => p.Value),
            JsonArray a => a,
            _ => [],
        };
        foreach (var c in children)
            if (c is not null)
                foreach (var d in Walk(c)) yield return d;
    }

    private static void WriteIfChanged(string outDir, string relative, byte[] bytes, BuildResult result)
    {
        var path = Path.Combine(outDir, relative);
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            result.Unchanged.Add(relative);
            return;
        }
        AtomicFile.Write(path, bytes, durable: false);
        result.Written.Add(relative);
    }

    private static void RemoveOrphans(string outDir, HashSet<string> bundles)
    {
        var game = Path.Combine(outDir, "game");
        if (!Directory.Exists(game)) return;
        foreach (var f in Directory.GetFiles(game, "*.assetbundle", SearchOption.AllDirectories))
            if (!bundles.Contains(Path.GetRelativePath(outDir, f).Replace('\\', '/'))) File.Delete(f);
    }

    /// <summary>A digest of every source file and of the tools that read them (the table classes included).</summary>
    /// <summary>The sources' names, sizes and write times and the tools' builds: a quick fingerprint of the inputs.</summary>
    private static string ListingHash(string contentDir)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var file in new DirectoryInfo(contentDir).EnumerateFiles("*", SearchOption.AllDirectories).OrderBy(f => Path.GetRelativePath(contentDir, f.FullName), StringComparer.Ordinal))
            sha.AppendData(Encoding.UTF8.GetBytes($"{Path.GetRelativePath(contentDir, file.FullName).Replace('\\', '/')}\n{file.Length}\n{file.LastWriteTimeUtc.Ticks}\n"));
        AppendTools(sha);
        return Convert.ToHexString(sha.GetHashAndReset());
    }

    private static void AppendTools(IncrementalHash sha)
    {
        foreach (var asm in new[] { typeof(ContentBuild).Assembly, typeof(DataTableManager).Assembly, typeof(AssetBundle).Assembly, typeof(Shared.TableDigests).Assembly })
            sha.AppendData(asm.ManifestModule.ModuleVersionId.ToByteArray());
    }

    private static string InputsHash(string contentDir)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var file in Directory.GetFiles(contentDir, "*", SearchOption.AllDirectories).OrderBy(f => Path.GetRelativePath(contentDir, f), StringComparer.Ordinal))
        {
            sha.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(contentDir, file).Replace('\\', '/') + "\n"));
            sha.AppendData(File.ReadAllBytes(file));
        }
        AppendTools(sha);
        return Convert.ToHexString(sha.GetHashAndReset());
    }
}
