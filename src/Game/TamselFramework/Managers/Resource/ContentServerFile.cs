using System.Collections;
using Engine;
using Engine.Logging;
using Engine.Networking;

namespace TamselFramework;

/// <summary>One small file of this build's folder on the content server, fetched whole (the asset list when no copy is at hand).</summary>
public static class ContentServerFile
{
    /// <summary>Larger answers are refused: the asset list is a few hundred kilobytes.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;
    public const int TimeoutSeconds = 30;

    /// <summary>A fetch of <paramref name="fileName"/> under the folder <paramref name="folderUrl"/> gives; the bytes, or null on any failure.</summary>
    public static Action<Action<byte[]?>> Fetcher(string fileName, Func<string> folderUrl) => done =>
    {
        var folder = folderUrl();
        if (string.IsNullOrEmpty(folder))
        {
            EngineLog.Warning($"No content server is known: {fileName} cannot be fetched.");
            done(null);
            return;
        }
        var request = WebRequest.Get(folder.TrimEnd('/') + "/" + fileName);
        request.Timeout = TimeoutSeconds;
        request.MaxBodyBytes = MaxBytes;
        EngineRuntime.Current.Routines.Start(null, Wait(request, fileName, done));
    };

    private static IEnumerator Wait(WebRequest request, string fileName, Action<byte[]?> done)
    {
        request.Send();
        while (!request.IsDone) yield return null;
        byte[]? bytes = null;
        if (request.Result == WebRequestResult.Success) bytes = request.Data;
        else EngineLog.Warning($"{fileName} from the content server: {request.Error} ({request.Result}).");
        request.Dispose();
        done(bytes);
    }
}
