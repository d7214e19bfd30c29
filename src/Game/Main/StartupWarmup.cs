using R3;
using System.IO.Compression;
using Engine.Assets.Bundles;
using Engine.Serialization;

namespace Main;

/// <summary>
/// The boot's first reads, done once on a pool thread while the window opens: the readers of the settings, the
/// bundle manifest, the version list, the data tables, the battle clips, the tile map's load and the cut-scene timelines are compiled and their type data built
/// there, so the main thread finds them ready. What it reads is thrown away; a file it cannot read is read again, and reported,
/// by the boot itself.
/// </summary>
public static class StartupWarmup
{
    private static readonly (string Path, Type Type)[] s_settings =
    [
        ("boot/ParamsSettings.json", typeof(ParamsSettings)),
        ($"{BuiltinResources.Folder}/{ServerSettings.ResourceName}.json", typeof(ServerSettings)),
        ($"{BuiltinResources.Folder}/{GameSettings.ResourceName}.json", typeof(GameSettings)),
        ($"{BuiltinResources.Folder}/{TamselScript.UI.LocalizationAppStart.ResourceName}.json", typeof(ResTipsAppStart)),
        ($"{BuiltinResources.Folder}/{TamselScript.Store.SandboxCatalogue.ResourceName}.json", typeof(TamselScript.Store.SandboxCatalogue)),
        ($"{BuiltinResources.Folder}/{TamselScript.CameraModule.RenderPipelineSettings.ResourceName}.json", typeof(TamselScript.CameraModule.RenderPipelineSettings)),
    ];

    /// <summary>Reads the boot's files under <paramref name="contentPath"/> once, keeping nothing.</summary>
    public static void Run(string contentPath)
    {
        // The data tables' row readers, which Preload's table task would otherwise build on the main thread, on a
        // thread of their own: the reads below are what the boot scene and the root's start wait for.
        _ = Task.Run(() => Quietly(() => WarmTableReaders(contentPath)));
        // The common bundle with the framework root's template, which the boot's creation loads next: opened on a
        // thread of its own, kept for that load.
        Quietly(() => AssetBundle.OpenAhead(Path.Combine(contentPath, HotfixManager.CommonBundlePath), HotfixManager.FrameworkRootAsset));
        var assets = new ContentAssets(contentPath);
        foreach (var (path, type) in s_settings)
            Quietly(() =>
            {
                if (assets.Resolve(path, type) is ParamsSettings grades) grades.GetGradeParamData("Http_Retry", DeviceGrade.High);
            });
        Quietly(static () =>
        {
            var manifest = new BundleManifest { Name = "warm-up", Assets = { new BundleAssetEntry { Path = "a.json", Kind = AssetKind.Settings, Rect = [0, 0, 1, 1] } } };
            BundleManifest.Parse(manifest.ToJsonBytes());
        });
        Quietly(static () => JsonHelper.ToJson(new Dictionary<string, AssetBundleInfoEntity> { ["warm-up"] = new() }));
        // The team's clips, read again when the first map spawns the team.
        foreach (var folder in TamselScript.Battle.BattleClipLibrary.Folders)
            Quietly(() =>
            {
                foreach (var file in Directory.GetFiles(Path.Combine(contentPath, folder), "*.clip.json"))
                    if (assets.Load<Engine.Animation.AnimationClip>(folder + "/" + Path.GetFileName(file)) is { } clip) TamselScript.Battle.BattleClip.From(clip);
            });
        // The outline of a tile group's cost panel, first drawn as the first map is entered.
        Quietly(static () =>
        {
            var outline = TamselScript.WorldModule.TileGroupOutline.Build([new(0, 0), new(1, 0), new(0.5f, 0.87f)], 1f);
            TamselScript.WorldModule.TileGroupOutline.Contains(outline, new(0.5f, 0.3f));
        });
        // The tile map's load, frontier scan and cost panels, first run as the first map is entered.
        Quietly(TamselScript.WorldModule.TileMapMgr.WarmUp);
        // The cut-scenes' timeline reader and its clip arguments, first used as a dungeon's opening scene starts.
        Quietly(TamselScript.Timeline.MovieClipKinds.WarmUp);
        // Last: the assemblies the reads above loaded are indexed too.
        ComponentTypes.IndexLoadedAssemblies();
    }

    /// <summary>
    /// The library code the start-up first runs over the game's own types (sorted maps keyed by its enums, observables
    /// of flags and counts, comparers, sorts, lists of points and pairs made by queries): no build ahead of time holds
    /// it, so each first call compiled it on the main thread. Started on its own pool thread from the process start:
    /// behind the boot's file reads, the main thread got to the root's first sorted map before it on a busy machine.
    /// </summary>
    public static void StartLibraryCode()
    {
        _ = Task.Run(static () => Quietly(WarmLibraryCode));
        _ = Task.Run(static () => Quietly(WarmNumberCulture));
        _ = Task.Run(static () => Quietly(WarmNetworkLayer));
    }

    /// <summary>
    /// The HTTP layer's client of the process and its worker queue, which the root's first part makes: made here
    /// (both are made once, on whichever thread asks first, and are tied to none), with the HTTP library's types and the
    /// queue's thread, ~1.5 ms the main thread spent under the splash.
    /// </summary>
    internal static void WarmNetworkLayer()
    {
        _ = TamselScript.ServerModule.HttpTransferClient.Shared;
        _ = TamselScript.ServerModule.TaskSystem.Instance;
    }

    /// <summary>
    /// The number culture the launch sets on every thread, with its first dates and numbers: the locale's and the
    /// calendar's data are read from ICU once a process and kept, so the launch and the log's first time stamps in
    /// that culture find them read. Nothing is set: the launch sets the culture itself.
    /// </summary>
    internal static void WarmNumberCulture()
    {
        var culture = System.Globalization.CultureInfo.CreateSpecificCulture(TamselFramework.ProcedureLaunch.NumberCulture);
        _ = new DateTime(2000, 1, 2, 3, 4, 5, DateTimeKind.Local).ToString(culture);
        _ = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", culture);
        _ = 12345.678.ToString("N2", culture);
        _ = 42.ToString(culture);
        _ = float.Parse("1.5", culture);
        _ = culture.CompareInfo.Compare("a", "B", System.Globalization.CompareOptions.IgnoreCase);
        _ = "Ab".ToUpper(culture);
    }

    internal static void WarmLibraryCode()
    {
        // In the order the start-up first meets them. The runtime's own call stubs: the log's many-sink call, made
        // when the desktop's second sink joins; the sleep and the spin of the frame pacing; the library loader's call, first made
        // as the window's device looks for glFlush (a file that is not there fails without loading anything).
        Engine.Logging.LogLineSink? sinks = static _ => { };
        sinks += static _ => { };
        sinks(default);
        Thread.Sleep(0);
        Thread.SpinWait(1);
        _ = System.Runtime.InteropServices.NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, "warm-up-no-such-library.so"), out _);
        // The root's managers first (the UI groups by their byte ids).
        var groups = new Dictionary<byte, object> { [1] = typeof(StartupWarmup) };
        foreach (var g in groups.Values) _ = g;
        foreach (var g in (IEnumerable<object>)groups.Values) _ = g;
        WarmSortedMap<TamselScript.Data.LoginDataStep>();
        WarmSortedMap<TamselScript.Data.NetDataSlot>();
        WarmEquality<TamselFramework.LocalPrefsDataMgr.PrefKey>();
        // The settings' keys read back by name from the preference file.
        if (Enum.TryParse<TamselFramework.LocalPrefsDataMgr.PrefKey>(nameof(TamselFramework.LocalPrefsDataMgr.PrefKey.Language), ignoreCase: false, out var prefKey)) _ = Enum.IsDefined(prefKey);
        WarmEquality<TamselScript.AdModule.AdCallbackKind>();
        WarmEquality<TamselScript.WorldModule.TreasureBox.TreasureBoxState>();
        WarmEquality<TamselFramework.Language>();
        WarmEquality<TamselScript.WorldModule.MapUnitType>();
        _ = EqualityComparer<TamselScript.Data.DailyTaskRecord?>.Default.Equals(null, null);
        WarmEquality<TamselScript.Data.FeatureSwitch>();
        WarmObservables(true, false);
        WarmObservables(1, 0);
        using (var unit = new Subject<Unit>())
        using (unit.Subscribe(static _ => { })) unit.OnNext(Unit.Default);
        var numbers = new System.Collections.ObjectModel.ReadOnlyDictionary<int, float>(new Dictionary<int, float> { [1] = 1f });
        foreach (var k in numbers.Keys) _ = numbers.ContainsKey(k);
        // A tile group's outline points, the team's members by uid and side, pairs and numbers, made by queries over
        // more items than the small-size paths take.
        var keys = new HashSet<string>();
        for (var i = 0; i < 64; i++) keys.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _ = keys.Select(static k => new System.Numerics.Vector2(k.Length, 0)).ToList();
        _ = keys.Select(static k => (k.Length, TamselScript.Battle.CreateType.Team)).ToList();
        _ = keys.Select(static k => (k.Length, TamselScript.Battle.CreateType.Team)).ToArray();
        var list = keys.ToList();
        _ = list.Select(static k => (k.Length, 0)).ToList();
        _ = list.Select(static k => (k.Length * 1f, 0f)).ToList();
        // The render list's sort of its keys with their indexes.
        var sortKeys = new ulong[64];
        var sortIndex = new int[64];
        for (var i = 0; i < sortKeys.Length; i++) (sortKeys[i], sortIndex[i]) = ((ulong)((i * 37) % 64), i);
        Array.Sort(sortKeys, sortIndex, 0, sortKeys.Length);
        // The touches as a list of points, the event ids walked as a list, and number lists read from JSON.
        foreach (var t in (IReadOnlyList<Engine.Input.TouchPoint>)new Engine.Input.TouchPoint[1]) _ = t;
        foreach (var e in (IEnumerable<TamselFramework.GameEventId>)new TamselFramework.GameEventId[1]) _ = e;
        _ = System.Text.Json.JsonSerializer.Deserialize<List<int>>("[1,2]");
        WarmEquality<TamselScript.Data.DailyTaskKind>();
        WarmEquality<CheckVersionEvent>();
        _ = EqualityComparer<sbyte>.Default.Equals(1, 2);
        _ = new Dictionary<sbyte, object> { [1] = list }.TryGetValue(1, out _);
        _ = EqualityComparer<(int, int, int)>.Default.Equals((1, 2, 3), (1, 2, 3));
        _ = EqualityComparer<TamselScript.CheckIn.CheckInInfo>.Default.Equals(new(1, 1), new(1, 2));
        WarmList(new TamselScript.Data.Sys_OrderCandidateEntity.ResRequireItem(1, 1));
        WarmList(TamselFramework.InputAxisName.Horizontal);
        WarmList((1, 2, "a"));
        WarmList((1f, 1f));
        WarmList((CheckVersionEvent.PreloadBegin, (object)list));
        WarmList(1.0);
        WarmList(("a", 1.0));
        WarmList((1.0, "a"));
        WarmList((1, 1f));
        WarmList((1, default(TamselFramework.GuideId), "a"));
        WarmList(System.Numerics.Vector2.One);
        WarmList(new Engine.Input.TouchPoint(1, System.Numerics.Vector2.One));
        WarmList(new Shared.DropEntry(1, 1, 1, 1, 1));
        _ = new Dictionary<string, ulong>(StringComparer.Ordinal) { ["a"] = 1 }.TryGetValue("a", out _);
        var attributes = new Dictionary<TamselScript.Battle.CREATURE_DYNAMIC_ATTR_TYPE, float> { [default] = 1f };
        _ = attributes.TryGetValue(default, out _);
        foreach (var (_, v) in new Dictionary<int, float> { [1] = 1f }) _ = v;
        _ = EqualityComparer<float>.Default.Equals(1f, 2f);
        using (Observable.Never<bool>().Subscribe(static _ => { })) { }
        using (var flag = new ReactiveProperty<object?>(null))
        using (flag.Select(static v => v is null).Subscribe(static _ => { })) flag.Value = list;
        using (var flag = new ReactiveProperty<object?>(null))
        using (var seen = flag.Select(static v => v is null).ToReadOnlyReactiveProperty()) flag.Value = list;
        // Escaped strings written as JSON (the vector search of the characters to escape runs on longer texts).
        _ = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["a name longer than a vector"] = "a value longer than a vector" });
        WarmFirstMap(list);
    }

    // The first map's enter: the team's numbers, equipment and skills, the buildings' and boxes' art, the tiles'
    // unlock stream, the hurt numbers' layout, the field's entity table and the navigation's points.
    private static void WarmFirstMap(List<string> list)
    {
        var numbers = new System.Collections.ObjectModel.ReadOnlyDictionary<int, float>(new Dictionary<int, float> { [1] = 1f });
        _ = new Dictionary<int, float>((IReadOnlyDictionary<int, float>)numbers);
        foreach (var (_, v) in (IReadOnlyDictionary<int, float>)numbers) _ = v;
        foreach (var i in (IEnumerable<int>)new HashSet<int> { 1 }) _ = i;
        var slots = new OrderedDictionary<TamselScript.ItemModule.ItemDefine.EquipSlot, object> { [default] = list };
        new List<object>().AddRange(slots.Values);
        foreach (var s in (IEnumerable<object>)slots.Values) _ = s;
        _ = new Dictionary<float, object> { [1f] = list }.TryGetValue(1f, out _);
        _ = new Dictionary<int, System.Numerics.Vector2> { [1] = default }.TryGetValue(1, out _);
        var byUid = new Dictionary<int, (object, int)>();
        for (var i = 0; i < 8; i++) byUid[i] = (list, i);
        WarmList((list, (byte)1));
        WarmList((list, Engine.Rendering.Color.White));
        WarmList(System.Numerics.Vector3.One);
        var rects = new List<Engine.Rendering.RectF> { default };
        new List<Engine.Rendering.RectF>().AddRange(rects);
        _ = Array.Empty<(TamselScript.Battle.BulletRequest, int)>();
        _ = Array.Empty<(int, int, int)>();
        using (var tiles = new Subject<(int, object)>())
        using (tiles.Where(static _ => true).Subscribe(static _ => { })) tiles.OnNext((1, list));
        using (var changes = new Subject<TamselScript.ItemModule.CollectionChange<object>>())
        using (changes.Subscribe(static _ => { })) changes.OnNext(new(0, list));
        // The battle's hit event, with a listener or two.
        Action<TamselScript.Battle.Creature, int, int>? hit = static (_, _, _) => { };
        hit += static (_, _, _) => { };
    }

    private static void WarmList<T>(T item)
    {
        var items = new List<T>();
        for (var i = 0; i < 8; i++) items.Add(item);
        _ = items.ToArray();
        foreach (var x in items) _ = x;
        items.RemoveAt(0);
        items.Clear();
    }

    private static void WarmSortedMap<TKey>() where TKey : struct, Enum
    {
        var map = new SortedDictionary<TKey, object>();
        foreach (var k in Enum.GetValues<TKey>()) map.TryAdd(k, map);
        var values = new object[map.Count];
        map.Values.CopyTo(values, 0);
        foreach (var (_, v) in map) _ = v;
        _ = map.Remove(default);
    }

    private static void WarmEquality<T>() where T : struct, Enum
    {
        T value = default;
        var set = new HashSet<T> { value };
        _ = set.Contains(value);
        var byKey = new Dictionary<T, object> { [value] = set };
        _ = byKey.TryGetValue(value, out _);
    }

    private static void WarmObservables<T>(T first, T second)
    {
        using var property = new ReactiveProperty<T>(second);
        using var subject = new Subject<T>();
        var seen = 0;
        using var a = property.Where(static _ => true).Subscribe(_ => seen++);
        using var b = property.Skip(1).Take(1).Subscribe(_ => seen++);
        using var c = subject.Where(static _ => true).Take(1).Subscribe(_ => seen++);
        property.Value = first;
        subject.OnNext(first);
        _ = property.CurrentValue;
    }

    private static void WarmTableReaders(string contentPath)
    {
        var bytes = File.ReadAllBytes(Path.Combine(contentPath, ConstDefine.DataTableBundle));
        // The shipped table bundle is scrambled unless it already reads as an archive.
        if (!IsArchive(bytes))
        {
            if (ContentSettings.Load(contentPath).BundleScrambleKey is not { Length: > 0 } key) return;
            BundleScrambler.Xor(bytes, key);
        }
        using var archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
        foreach (var entry in archive.Entries)
            if (entry.FullName != BundleManifest.EntryName) entries.TryAdd(BundleManifest.BareName(entry.FullName), entry);
        TamselFramework.DataTableManager.WarmRowReaders(name =>
        {
            if (!entries.TryGetValue(name, out var entry)) return null;
            using var stream = entry.Open();
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return copy.ToArray();
        });
    }

    private static bool IsArchive(byte[] bytes) => bytes.Length >= 4 && bytes[0] == (byte)'P' && bytes[1] == (byte)'K' && bytes[2] == 3 && bytes[3] == 4;

    private static void Quietly(Action read)
    {
        try { read(); }
        // Whatever goes wrong here goes wrong again on the main thread, where it is reported.
        catch (Exception) { }
    }
}
