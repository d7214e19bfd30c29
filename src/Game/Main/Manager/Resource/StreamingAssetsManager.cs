using System.Collections;
using Engine;
using Engine.Assets.Bundles;
using Engine.Objects;
using Engine.Routines;

namespace Main;

/// <summary>The shipped (read-only) content: bundle loads and asynchronous whole-file reads that answer on a later frame.</summary>
public sealed class StreamingAssetsManager
{
    public StreamingAssetsManager(string shippedFolder) => ShippedFolder = shippedFolder;

    public string ShippedFolder { get; }

    /// <summary>The frame routines of the reads run on this component when set (they stop with it).</summary>
    public Behaviour? RoutineHost { get; set; }

    public string PathOf(string relativePath) => RelativePath.Join(ShippedFolder, relativePath);

    /// <summary>The engine's synchronous load of the shipped bundle file, unchanged; null when it cannot be loaded.</summary>
    public AssetBundle? LoadAssetBundle(string relativePath) =>
        RelativePath.IsSafe(relativePath) ? AssetBundle.LoadFromFile(PathOf(relativePath)) : null;

    /// <summary>
    /// Reads a shipped file in the background and hands its bytes (null when it cannot be read) to
    /// <paramref name="onBytes"/> on a later frame. Stopping the returned routine first means no call.
    /// </summary>
    public Routine ReadFile(string relativePath, Action<byte[]?> onBytes) =>
        EngineRuntime.Current.Routines.Start(RoutineHost, Read(relativePath, onBytes));

    /// <summary>
    /// <see cref="ReadFile(string, Action{byte[]?})"/> with <paramref name="alongside"/> run on the reading thread over
    /// the bytes read (a bundle's digest): <paramref name="onBytes"/> gets both, or null and the default when the file
    /// cannot be read.
    /// </summary>
    public Routine ReadFile<T>(string relativePath, Func<byte[], T> alongside, Action<byte[]?, T?> onBytes)
    {
        var result = default(T);
        return EngineRuntime.Current.Routines.Start(RoutineHost, Read(relativePath, bytes => onBytes(bytes, bytes is null ? default : result), bytes =>
        {
            result = alongside(bytes);
        }));
    }

    private IEnumerator Read(string relativePath, Action<byte[]?> onBytes, Action<byte[]>? alongside = null)
    {
        if (!RelativePath.IsSafe(relativePath))
        {
            ContentLog.Error(ContentLog.Resource, $"\"{relativePath}\" is not a plain relative content name; not read");
            yield return null;
            onBytes(null);
            yield break;
        }
        var path = PathOf(relativePath);
        ContentLog.Info("uri.AbsoluteUri >>" + new Uri(Path.GetFullPath(path)).AbsoluteUri);
        var read = Task.Run(() =>
        {
            var bytes = File.Exists(path) ? File.ReadAllBytes(path) : null;
            if (bytes is not null) alongside?.Invoke(bytes);
            return bytes;
        });
        do yield return null; while (!read.IsCompleted);
        onBytes(read.IsCompletedSuccessfully ? read.Result : null);
    }
}
