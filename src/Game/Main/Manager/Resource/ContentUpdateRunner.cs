using System.Collections;
using System.Globalization;
using Engine;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;

namespace Main;

/// <summary>
/// The developer option that brings the writable folder up to the content server's version: it reads the content
/// server's version files and runs the package or changed-bundles update, writing its progress to the engine log.
/// The desktop sets <see cref="RequestedAtBoot"/> from its command line; the boot component starts it. It runs beside
/// the normal start, so a developer uses it on a start whose game content is not needed yet.
/// </summary>
public static class ContentUpdateRunner
{
    /// <summary>Run the update once the boot component starts.</summary>
    public static bool RequestedAtBoot { get; set; }

    /// <summary>The update under way, if any.</summary>
    public static Routine? Current { get; private set; }

    internal static void StartIfRequested(Behaviour host)
    {
        if (!RequestedAtBoot) return;
        if ((object?)MainEntry.ResourceManager is not ResourceManager versions)
        {
            MainEntry.LogError(BootLogCategory.Resource, "the content update was asked for, but the boot has no version controller");
            return;
        }
        Start(versions, host, null);
    }

    /// <summary>Starts the update; <paramref name="onDone"/> gets whether the local content now has the content server's version.</summary>
    public static Routine Start(ResourceManager versions, Behaviour? host, Action<bool>? onDone) =>
        Current = EngineRuntime.Current.Routines.Start(host, Run(versions, onDone));

    private static IEnumerator Run(ResourceManager versions, Action<bool>? onDone)
    {
        EngineLog.Info("Content update: asking " + versions.Downloads.SourceUrl);
        if (versions.LocalAssetsVersionDic is null)
        {
            var reconcile = versions.LoadLocalVersionAndAssetFile();
            while (!reconcile.IsDone) yield return null;
            if (!reconcile.Succeeded)
            {
                MainEntry.LogError(BootLogCategory.Resource, "Content update: the local version files cannot be read: " + reconcile.Error);
                onDone?.Invoke(false);
                yield break;
            }
        }
        var number = versions.LoadCdnVersonNumFileAsync();
        while (!number.IsCompleted) yield return null;
        var list = versions.LoadCdnVersonFileAsync();
        while (!list.IsCompleted) yield return null;
        EngineLog.Info($"Content update: local version {versions.LocalAssetsVersion}, content server {versions.CDNVersion} with {versions.CdnVersionDic.Count} files");

        bool? outcome = null;
        var lastShown = -1L;
        void Progress(BaseParams p)
        {
            // The package reports whole MiB, the bundle list bytes and file counts.
            var step = p.Int2 > 0 ? p.Int1 * 1000L + (long)(p.ULong2 == 0 ? 0 : p.ULong1 * 10 / p.ULong2) : (long)p.ULong1;
            if (step == lastShown) return;
            lastShown = step;
            EngineLog.Info(p.Int2 > 0
                ? string.Format(CultureInfo.InvariantCulture, "Content update: {0}/{1} files, {2:0.0}/{3:0.0} MiB", p.Int1, p.Int2, p.ULong1 / 1048576.0, p.ULong2 / 1048576.0)
                : string.Format(CultureInfo.InvariantCulture, "Content update: package {0}/{1} MiB", p.ULong1, p.ULong2));
        }
        void Failed(object? _) => outcome ??= false;
        var previousCheck = versions.OnCheckComplete;
        versions.OnDownloadProgress += Progress;
        versions.OnCheckComplete = () => outcome ??= true;
        MainEntry.SysDataMgr.AddListener(CheckVersionEvent.RestartToFix, Failed);
        try
        {
            versions.CheckAndDownload();
            while (outcome is null) yield return null;
        }
        finally
        {
            versions.OnDownloadProgress -= Progress;
            versions.OnCheckComplete = previousCheck;
            MainEntry.SysDataMgr.RemoveListener(CheckVersionEvent.RestartToFix, Failed);
        }
        if (outcome == true) EngineLog.Info($"Content update: done; the local content is at version {versions.LocalAssetsVersion}");
        else MainEntry.LogError(BootLogCategory.Resource, "Content update: failed; the local content stays at version " + versions.LocalAssetsVersion);
        onDone?.Invoke(outcome == true);
    }
}
