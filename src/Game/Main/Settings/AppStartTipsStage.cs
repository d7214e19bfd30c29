/*
 * Keys the start-up tips that ResTipsAppStart.GetTips looks up; settings JSON may hold these
 * numbers, so keep them stable.
 */
using Engine.Assets;

namespace Main;

public enum AppStartTipsStage
{
    None = 0,
    CheckUpdate = 1,
    Download = 2,
    Login = 3,
    Loading = 4,
    Enter = 5,
    RestartTips = 6,
    DownloadComplete = 7,
    DownloadAllFilesComplete = 8,
    DecompressZipFileStart = 9,
    DecompressZipFileComplete = 10,
}
