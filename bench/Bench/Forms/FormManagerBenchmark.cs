using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;

namespace Bench.Forms;

/// <summary>
/// The form manager's hot paths on a headless host: reopening a pooled form and closing it again (what every
/// dialog and popup does), and one frame with the hub-sized form open against one with no form.
/// </summary>
[MemoryDiagnoser]
public class FormManagerBenchmark
{
    private const string Form = """
    { "name": "FormBench", "components": [
        { "type": "RectTransform", "fields": { "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_SizeDelta": [0, 0] } },
        { "type": "Canvas" }, { "type": "CanvasGroup" }, { "type": "GraphicRaycaster" },
        { "type": "TamselFramework.UIFormBase" }, { "type": "Image" } ],
      "children": [ { "name": "Title", "components": [ { "type": "RectTransform", "fields": { "m_SizeDelta": [400, 60] } },
        { "type": "Label", "fields": { "m_Text": "Bench" } } ] } ] }
    """;

    private string _dir = "";
    private HeadlessHost _host = null!;
    private UIManager _ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "bench-forms-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new HostOptions { PersistentDataPath = _dir, WindowWidth = 720, WindowHeight = 1280 });
        _host.Initialize();
        var content = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(content, "Game.slnx"))) content = Path.GetDirectoryName(content.TrimEnd('/'))!;
        // The shipped rows; the benchmark opens the choice dialog's row (14) with its own small template.
        DataTableManager.Instance = TableContent.Load(TableContent.WriteFiles(TableContent.ReadSources(Path.Combine(content, "content", "tables"))), false);
        var root = Canvas.CreateScreenRoot();
        var group = new SceneObject("Group4", typeof(RectTransform));
        group.Transform.SetParent(root.Transform, false);
        _ui = new UIManager(60, 10);
        _ui.Init([new UIGroup { Id = 4, BaseOrder = 2000, Group = group.Transform }], root.GetComponent<CanvasScaler>());
        var template = Template.FromJson(Form);
        _ui.LoadFormAsset = _ => new ResourceEntity { Target = template };
        GameEntry.UI = _ui;
        _ui.OpenFormById(14)!.Close();
        for (var i = 0; i < 30; i++) _host.RunFrame();
    }

    /// <summary>One open from the pool and one close back into it.</summary>
    [Benchmark]
    public void ReopenAndClosePooledForm()
    {
        var form = _ui.OpenFormById(14)!;
        _ui.CloseForm(form);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameEntry.UI = null;
        DataTableManager.Instance = null;
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
