using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The progress screen of the boot scene, from the start until the game screen takes over: checking the version,
/// downloads with their percentage, unpacking, logging in, loading and entering, and the restart notice. It is not a
/// form of the form manager: it only listens to the start-up hub and to the check-version controller's download
/// callbacks, and removes itself when told to hide.
/// </summary>
public sealed class FormCheckVersion : Behaviour
{
    [Serialized] public Label? txtTip;
    [Serialized] public Label? txtDownloadTip;
    [Serialized] public Scrollbar? scrollbar;
    [Serialized] public SceneObject? restartTips;
    [Serialized] public Label? txtRestartTips;

    private readonly LocalizationAppStart _texts = new();
    private readonly List<(CheckVersionEvent Event, OnActionHandler Handler)> _subscriptions = new();
    private SysDataMgr? _hub;
    private IDownloadProgressSource? _downloads;

    public LocalizationAppStart Texts => _texts;

    /// <summary>The screen subscribes before any start-up event can reach it (the version check starts on the first frame).</summary>
    protected override void OnCreate() => Bind(MainEntry.SysDataMgr, MainEntry.ResourceManager as IDownloadProgressSource, null);

    /// <summary>Subscribes to the hub and the download callbacks, then reads the start-up texts.</summary>
    public void Bind(SysDataMgr hub, IDownloadProgressSource? downloads, ResTipsAppStart? tips, string? cultureName = null)
    {
        Unbind();
        _hub = hub;
        _downloads = downloads;
        if (downloads is not null)
        {
            downloads.DownloadStart += OnDownloadStart;
            downloads.DownloadProgress += OnDownloadProgress;
            downloads.AllDownloadsComplete += OnAllDownloadsComplete;
        }
        Listen(CheckVersionEvent.CheckUpdate, _ => SetTip(AppStartTipsStage.CheckUpdate));
        Listen(CheckVersionEvent.Login, _ => SetTip(AppStartTipsStage.Login));
        Listen(CheckVersionEvent.PreloadBegin, _ => { });
        Listen(CheckVersionEvent.PreloadUpdate, OnPreloadUpdate);
        Listen(CheckVersionEvent.PreloadComplete, _ => SetTip(AppStartTipsStage.Enter));
        Listen(CheckVersionEvent.RestartToFix, _ => ShowRestart());
        Listen(CheckVersionEvent.HideFormCheckVersion, _ => UIScheduler.NextFrame(() => { if (IsAlive(this)) SceneObject.Destroy(SceneObject); }));
        Listen(CheckVersionEvent.DownloadSingleFileStart, p => { if (p is string name) SetDownloadLine(Join(AppStartTipsStage.Download, name)); });
        Listen(CheckVersionEvent.DownloadSingleFileFinish, p => { if (p is string name) SetDownloadLine(Join(AppStartTipsStage.DownloadComplete, name)); });
        Listen(CheckVersionEvent.DecompressStart, _ => SetDownloadLine(_texts.GetTips(AppStartTipsStage.DecompressZipFileStart)));
        Listen(CheckVersionEvent.DecompressFinish, _ => SetDownloadLine(_texts.GetTips(AppStartTipsStage.DecompressZipFileComplete)));
        _texts.Init(tips, cultureName);
    }

    private void Listen(CheckVersionEvent e, OnActionHandler handler)
    {
        _hub!.AddListener(e, handler);
        _subscriptions.Add((e, handler));
    }

    private void Unbind()
    {
        if (_hub is not null)
            foreach (var (e, h) in _subscriptions) _hub.RemoveListener(e, h);
        _subscriptions.Clear();
        if (_downloads is not null)
        {
            _downloads.DownloadStart -= OnDownloadStart;
            _downloads.DownloadProgress -= OnDownloadProgress;
            _downloads.AllDownloadsComplete -= OnAllDownloadsComplete;
        }
        _hub = null;
        _downloads = null;
    }

    protected override void OnDestroy() => Unbind();

    private void SetTip(AppStartTipsStage stage) => SetTip(_texts.GetTips(stage));

    private void SetTip(string text)
    {
        if (txtTip is not null) txtTip.Text = text;
    }

    private string Join(AppStartTipsStage stage, string name) => string.Format(CultureInfo.InvariantCulture, "{0} {1}", _texts.GetTips(stage), name);

    private void OnPreloadUpdate(object? parameter)
    {
        var p = parameter is float f ? f : 0f;
        SetTip(string.Format(CultureInfo.InvariantCulture, "{0} {1:f0}%", _texts.GetTips(AppStartTipsStage.Loading), p * 100f));
        SetProgress(p);
    }

    private void ShowRestart()
    {
        restartTips?.SetActive(true);
        if (txtRestartTips is not null) txtRestartTips.Text = _texts.GetTips(AppStartTipsStage.RestartTips);
    }

    private void OnDownloadStart() { }

    private void OnDownloadProgress(BaseParams p)
    {
        var r = p.ULong2 == 0 ? 0f : (float)p.ULong1 / p.ULong2;
        SetTip(string.Format(CultureInfo.InvariantCulture, "{0:F2}%", r * 100f));
        SetProgress(r);
    }

    private void OnAllDownloadsComplete() => SetDownloadLine(_texts.GetTips(AppStartTipsStage.DownloadAllFilesComplete));

    /// <summary>The download line's parent shows with the first text written to it.</summary>
    private void SetDownloadLine(string text)
    {
        if (txtDownloadTip is null) return;
        var parent = txtDownloadTip.Transform.Parent?.SceneObject;
        if (parent is not null && !parent.ActiveSelf) parent.SetActive(true);
        txtDownloadTip.Text = text;
    }

    private void SetProgress(float p)
    {
        if (scrollbar is not null) scrollbar.Size = p;
    }
}
