namespace TamselFramework;

/// <summary>The download of one missing bundle into the writable folder (the downloads layer provides it).</summary>
public interface IBundleDownloader
{
    /// <summary>
    /// Starts downloading <paramref name="bundleName"/>; false when the download is refused (no record for it).
    /// <paramref name="onDone"/> gets true once the file is complete in the writable folder, false on failure.
    /// </summary>
    bool DownloadSingle(string bundleName, Action<float>? onProgress, Action<bool> onDone);
}
