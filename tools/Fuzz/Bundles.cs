/*
 * Drives asset bundles through the engine's loader in two ways: a whole bundle at a time, or one
 * entry wrapped in a fresh bundle. EntrySeeds must run before LoadEntry, because it fills the list
 * of manifest records that the first byte of each input selects from. Both loading paths share one
 * headless host and unload what they opened even when a load throws.
 */
using Engine.Assets.Bundles;
using Engine.Hosting;

namespace Fuzz;

/// <summary>Bundles through the loader as the game loads them: open, every asset, unload.</summary>
internal static class Bundles
{
    private static HeadlessHost? s_host;
    private static List<BundleAssetEntry>? s_kinds;

    private static void EnsureHost()
    {
        if (s_host is not null) return;
        s_host = new HeadlessHost(new HostOptions { PersistentDataPath = Directory.CreateTempSubdirectory("fuzz-host-").FullName });
        s_host.Initialize();
    }

    public static void LoadEverything(byte[] bytes)
    {
        EnsureHost();
        var bundle = AssetBundle.LoadFromMemory(bytes);
        if (bundle is null) return;
        try
        {
            foreach (var name in bundle.GetAllAssetNames()) bundle.LoadAsset(name);
        }
        finally { bundle.Unload(); }
    }

    /// <summary>Seeds are one entry each: a byte choosing the entry's manifest record, then its bytes.</summary>
    public static IReadOnlyList<byte[]> EntrySeeds(FuzzContext c)
    {
        // The list restarts with the seeds, since each seed's first byte is an index into it.
        s_kinds = new List<BundleAssetEntry>();
        var seeds = new List<byte[]>();
        foreach (var (name, bytes) in c.Bundles)
        {
            var entries = c.Entries().Where(e => e.Bundle == name).ToDictionary(e => e.Path, e => e.Bytes);
            var manifest = BundleManifest.Parse(entries[BundleManifest.EntryName]);
            foreach (var a in manifest.Assets)
            {
                // The index has to fit in one byte, so at most 255 records are kept, numbered 0 to
                // 254.
                if (s_kinds.Count == 255 || !entries.TryGetValue(a.Path, out var data) || data.Length > 64 * 1024) continue;
                // Past 40 seeds, only a kind and type pair not seen yet is worth another.
                if (s_kinds.Any(k => k.Kind == a.Kind && k.Type == a.Type) && seeds.Count > 40) continue;
                seeds.Add([(byte)s_kinds.Count, .. data]);
                s_kinds.Add(a);
            }
        }
        return seeds;
    }

    /// <summary>The mutated entry in a bundle of its own, loaded as its manifest record says.</summary>
    public static void LoadEntry(byte[] input)
    {
        EnsureHost();
        if (input.Length == 0 || s_kinds is not { Count: > 0 }) return;
        // The remainder keeps a mutated first byte in range: with 10 records, 37 selects record 7.
        var record = s_kinds[input[0] % s_kinds.Count];
        var writer = new AssetBundleWriter("fuzz/entry.assetbundle");
        writer.Add(record, input[1..]);
        var bundle = AssetBundle.LoadFromMemory(writer.ToBytes());
        if (bundle is null) return;
        try { bundle.LoadAsset(record.Path); }
        finally { bundle.Unload(); }
    }
}
