using Engine.Input;
using Engine.Objects;
using Engine.Storage;
using Main;

namespace TamselFramework;

/// <summary>
/// Developer component of the download test scene: A clears the preference store; S clears it and downloads
/// three bundles through the boot download manager, logging the progress and the end.
/// </summary>
public sealed class TestDownload : Behaviour
{
    public static readonly string[] Files =
        ["download/cusshaders.assetbundle", "download/datatable.assetbundle", "download/effect/effectsources/model/fu_01.assetbundle"];

    protected override void OnUpdate()
    {
        if (Input.GetKeyUp(Key.A)) Prefs.DeleteAll();
        if (!Input.GetKeyUp(Key.S)) return;
        Prefs.DeleteAll();
        MainEntry.DownloadManager.DownloadMulti(Files,
            (done, total, bytes, totalBytes) => GameEntry.Log(LogCategory.Test, "下载中 当前数量{0}/{1}  当前大小(字节){2}/{3}", done, total, bytes, totalBytes),
            _ => GameEntry.Log(LogCategory.Test, "下载完毕"));
    }
}
