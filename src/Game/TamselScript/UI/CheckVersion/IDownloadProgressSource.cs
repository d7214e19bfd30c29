using Main;

namespace TamselScript.UI;

/// <summary>
/// The download callbacks of the check-version controller: before the downloads start, their progress (a record
/// whose first two unsigned values are the amount done and the total) and when all of them are complete.
/// </summary>
public interface IDownloadProgressSource
{
    event Action? DownloadStart;
    event Action<BaseParams>? DownloadProgress;
    event Action? AllDownloadsComplete;
}
