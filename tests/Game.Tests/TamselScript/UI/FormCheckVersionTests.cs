/*
 * Drives the version check screen through its two inputs: the event hub, which carries stage
 * changes, and a fake download source, which raises progress. The constructor builds the screen by
 * hand from scene objects, assigns its labels and then binds it, so a test only dispatches an
 * event and reads a label. Texts come from a small table with deliberate gaps in its languages and
 * stages.
 */
using Engine.Hosting;
using Engine.Objects;
using Engine.UI;
using Main;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

public sealed class FormCheckVersionTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test instance its own folder, so no saved data is carried from
    /// one test to the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "checkversion-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly SysDataMgr _hub = new();
    private readonly Downloads _downloads = new();
    private readonly FormCheckVersion _form;
    private readonly SceneObject _downloadLine;

    private sealed class Downloads : IDownloadProgressSource
    {
        public event Action? DownloadStart;
        public event Action<BaseParams>? DownloadProgress;
        public event Action? AllDownloadsComplete;
        public void Progress(ulong done, ulong total) => DownloadProgress?.Invoke(new BaseParams { ULong1 = done, ULong2 = total });
        public void Complete() => AllDownloadsComplete?.Invoke();
        /// <summary>
        /// Counts events that have a subscriber, from 0 to 3, not the subscribers themselves: an
        /// event's delegate becomes null when its last handler is removed.
        /// </summary>
        public int Listeners => (DownloadStart is null ? 0 : 1) + (DownloadProgress is null ? 0 : 1) + (AllDownloadsComplete is null ? 0 : 1);
    }

    /// <summary>
    /// The fallback test leans on two gaps here: Login has German only, and CheckUpdate has no
    /// entry. Filling either one breaks it.
    /// </summary>
    private static ResTipsAppStart Tips() => new()
    {
        Configs =
        [
            new TipsConfig { TipsType = AppStartTipsStage.Loading, Infos = [new TipsInfo { Language = "English", Tips = "Loading" }, new TipsInfo { Language = "ChineseSimplified", Tips = "加载中" }] },
            new TipsConfig { TipsType = AppStartTipsStage.Login, Infos = [new TipsInfo { Language = "German", Tips = "Anmelden" }] },
            new TipsConfig { TipsType = AppStartTipsStage.Download, Infos = [new TipsInfo { Language = "English", Tips = "Downloading" }] },
            new TipsConfig { TipsType = AppStartTipsStage.Enter, Infos = [new TipsInfo { Language = "English", Tips = "Entering" }] },
        ],
    };

    public FormCheckVersionTests()
    {
        _host = new HeadlessHost(new HostOptions { PersistentDataPath = _dir });
        _host.Initialize();
        var root = new SceneObject("FormCheckVersion", typeof(RectTransform));
        Label NewLabel(string name, Transform parent)
        {
            var o = new SceneObject(name, typeof(RectTransform));
            o.Transform.SetParent(parent, false);
            return o.AddComponent<Label>();
        }
        _downloadLine = new SceneObject("DownloadLine", typeof(RectTransform));
        _downloadLine.Transform.SetParent(root.Transform, false);
        // Starts inactive, so the line can become visible only through the form.
        _downloadLine.SetActive(false);
        _form = root.AddComponent<FormCheckVersion>();
        _form.txtTip = NewLabel("Tip", root.Transform);
        _form.txtDownloadTip = NewLabel("Text", _downloadLine.Transform);
        // Bound last, once both labels are in place. The "zh-CN" code selects the
        // ChineseSimplified texts, as the loading test shows.
        _form.Bind(_hub, _downloads, Tips(), "zh-CN");
    }

    public void Dispose()
    {
        _host.Dispose();
        // A folder that is missing or still in use must not fail a test that has already passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Loading_progress_shows_the_stage_text_and_a_whole_percent_in_the_device_language()
    {
        // 0.456 is 45.6 percent and rounds up to 46; cutting off the decimals would give 45.
        _hub.Dispatch(CheckVersionEvent.PreloadUpdate, 0.456f);
        Assert.Equal("加载中 46%", _form.txtTip!.Text);
    }

    [Fact]
    public void A_language_without_its_own_text_falls_back_to_English_and_then_to_nothing()
    {
        _hub.DispatchNoParam(CheckVersionEvent.PreloadComplete);
        Assert.Equal("Entering", _form.txtTip!.Text);
        _hub.DispatchNoParam(CheckVersionEvent.Login);           // only German: the line is cleared
        Assert.Equal("", _form.txtTip.Text);
        // The line is already empty after Login, so it gets a text first; otherwise the next check
        // would pass even if nothing was cleared.
        _form.txtTip.Text = "old";
        _hub.DispatchNoParam(CheckVersionEvent.CheckUpdate);     // no texts for the stage at all
        Assert.Equal("", _form.txtTip.Text);
    }

    [Fact]
    public void Download_progress_shows_two_decimals_without_a_stage_text()
    {
        _downloads.Progress(1, 3);
        Assert.Equal("33.33%", _form.txtTip!.Text);
    }

    [Fact]
    public void The_download_line_stays_hidden_until_a_text_download_event_and_then_shows()
    {
        // The same event with a number as its payload must leave the line hidden; a string payload
        // turns it on.
        _hub.Dispatch(CheckVersionEvent.DownloadSingleFileStart, 42);
        Assert.False(_downloadLine.ActiveSelf);
        _hub.Dispatch(CheckVersionEvent.DownloadSingleFileStart, "ui.assetbundle");
        Assert.True(_downloadLine.ActiveSelf);
        Assert.Equal("Downloading ui.assetbundle", _form.txtDownloadTip!.Text);
    }

    [Fact]
    public void Hiding_removes_the_screen_on_the_next_frame_and_every_subscription_with_it()
    {
        _hub.DispatchNoParam(CheckVersionEvent.HideFormCheckVersion);
        // The form is still alive straight after the event, because its removal waits for a later
        // frame.
        Assert.True(EngineObject.IsAlive(_form));
        _host.Step(3);
        Assert.False(EngineObject.IsAlive(_form));
        Assert.Equal(0, _downloads.Listeners);
        _hub.Dispatch(CheckVersionEvent.PreloadUpdate, 0.5f);     // nobody listens any more
    }
}
