namespace Main;

/// <summary>Start-up events of the boot hub; the check-version and loading screens listen to them.</summary>
public enum CheckVersionEvent : uint
{
    LoadingSceneUpdate = 0,
    PreloadBegin = 1,
    PreloadUpdate = 2,
    PreloadComplete = 3,
    Login = 4,
    CheckUpdate = 5,
    RestartToFix = 6,
    HideFormCheckVersion = 7,
    DownloadSingleFileStart = 8,
    DownloadSingleFileFinish = 9,
    DecompressStart = 10,
    DecompressFinish = 11,
    DownloadingABFile = 12,
}
