/*
 * Sets up form tests without a window: ProbeForm logs the callbacks it receives, and FormFixture
 * builds the host, tables, canvas, groups and UIManager around it. The constructor works in a
 * fixed order, host first, then tables, then groups, then the manager, since each later part uses
 * the earlier ones. The manager asks LoadFormAsset for a template by path, and the fixture answers
 * from its dictionary and notes the path. Tests then move time with Step, Wait or Click. Dispose
 * must run, because GameEntry, DataTableManager and Time hold static state that outlives one
 * fixture.
 */
#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Game.Tests.TamselScript.Data;
using TamselFramework;
using TamselScript.Data;

namespace Game.Tests.TamselFramework.Managers.UI;

/// <summary>A form that records what the form system did to it.</summary>
public sealed class ProbeForm : UIFormBase
{
    /// <summary>
    /// Holds the callback names in the order they arrived, so a test can compare a whole life
    /// cycle, such as shown, open, close, hidden, in one assertion.
    /// </summary>
    public readonly List<string> Calls = new();
    public object? LastUserData;
    public int FirstFrames;
    public int Localized;

    public override void OnOpen(object? userData) { base.OnOpen(userData); LastUserData = userData; Calls.Add("open"); }
    public override void OnClose() { Calls.Add("close"); base.OnClose(); }
    public override void OnFirstFrame() { base.OnFirstFrame(); FirstFrames++; }
    public override void OnShown() { base.OnShown(); Calls.Add("shown"); }
    public override void OnHidden() { base.OnHidden(); Calls.Add("hidden"); }
    public override void OnDestroyed() { Calls.Add("destroyed"); base.OnDestroyed(); }
    public override void OnLocalized() => Localized++;
    public Engine.UI.Label Title => Transform.Find("Title")!.SceneObject.GetComponent<Engine.UI.Label>()!;
}

/// <summary>
/// A headless host with a UI root, UI groups 1 to 6 (group g starts at sort order g × 100), the form tables made of the
/// given rows, and a form manager whose templates come from JSON held here (by asset path).
/// </summary>
internal sealed class FormFixture : IDisposable
{
    /// <summary>
    /// {NAME} is replaced by the form's name for each row. The label's id "title" is what the
    /// i18NTexts entry refers to, and its StringId 201 needs a row in the string table; the default
    /// strings supply one, so a test passing its own strings must include 201.
    /// </summary>
    public const string Probe = """
    { "name": "{NAME}",
      "components": [
        { "type": "RectTransform", "fields": { "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_SizeDelta": [0, 0] } },
        { "type": "Canvas" }, { "type": "CanvasGroup" }, { "type": "GraphicRaycaster" },
        { "type": "ProbeForm", "fields": { "i18NTexts": [ { "Text": { "ref": "title", "component": "Label" }, "StringId": 201 } ] } } ],
      "children": [ { "name": "Title", "id": "title", "components": [
        { "type": "RectTransform", "fields": { "m_SizeDelta": [400, 60] } }, { "type": "Label" } ] } ] }
    """;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "forms-" + Guid.NewGuid().ToString("N"));
    public readonly Dictionary<string, Template> Templates = new(StringComparer.Ordinal);
    /// <summary>
    /// Gets a path each time the manager asks for an asset, found or not, so a single entry after
    /// two opens shows that the second used the pool.
    /// </summary>
    public readonly List<string> Loaded = new();

    public FormFixture(Sys_UIFormEntity[] forms, Sys_FuncEntity[]? funcs = null, Sys_StringIdEntity[]? strings = null,
        float expire = 60, float clearInterval = 10, int width = 720, int height = 1280)
    {
        Host = new HeadlessHost(new HostOptions { PersistentDataPath = _dir, WindowWidth = width, WindowHeight = height });
        Host.Initialize();
        // The managers of a game an earlier test ran (its event bus and listeners) do not reach these forms.
        GameEntry.ForgetManagers();
        GameEntry.CurrLanguage.Value = Language.English;
        Tables = TableFixture.Manager(
            (typeof(Sys_UIFormDBModel), forms),
            (typeof(Sys_FuncDBModel), funcs ?? []),
            (typeof(Sys_StringIdDBModel), strings ?? [Text(201, "标题", "Title")]));
        Root = Canvas.CreateScreenRoot();
        var groups = new List<UIGroup>();
        for (byte g = 1; g <= 6; g++)
        {
            var node = new SceneObject("Group" + g, typeof(RectTransform));
            var rt = (RectTransform)node.Transform;
            rt.SetParent(Root.Transform, false);
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
            groups.Add(new UIGroup { Id = g, BaseOrder = (ushort)(g * 100), Group = rt });
        }
        UI = new UIManager(expire, clearInterval);
        UI.Init(groups, Root.GetComponent<CanvasScaler>());
        // The lambda reads Templates when a form is opened, so filling the dictionary further
        // down, or changing it in a test, still takes effect. An unknown path gives null.
        UI.LoadFormAsset = path =>
        {
            Loaded.Add(path);
            return Templates.TryGetValue(path, out var t) ? new ResourceEntity { Target = t } : null;
        };
        GameEntry.UI = UI;
        foreach (var row in forms)
        {
            var name = Sys_UIFormDBModel.FormName(row.AssetPath);
            Templates[row.AssetPath] = Template.FromJson(Probe.Replace("{NAME}", name));
        }
        Step();
    }

    public HeadlessHost Host { get; }
    public DataTableManager Tables { get; }
    public Canvas Root { get; }
    public UIManager UI { get; }

    public static Sys_UIFormEntity Form(int id, string name, byte group = 3, int multi = 0, byte backStack = 0, int keep = 0,
        int skipLayer = 0, string topState = "", string hide = "", bool autoClose = false) => new()
    {
        Id = id, UIGroupId = group, AssetPath = $"Assets/UI/Forms/{name}.template", AllowMultiple = multi, UseBackStack = backStack,
        KeepInPool = keep, SkipLayerOrder = skipLayer, TopStateItems = topState, HideForms = hide, CloseOnTeleport = autoClose,
    };

    /// <summary>
    /// Korean and traditional Chinese get a suffix so that their text differs from the English and
    /// simplified Chinese; the other languages repeat the English.
    /// </summary>
    public static Sys_StringIdEntity Text(int id, string chinese, string english) => new()
    {
        Id = id, Chinese = chinese, English = english, Indonisia = english, Portugues = english, Korean = english + " (ko)",
        Japanese = english, ChineseTraditional = chinese + " (繁)", Deutsch = english, French = english, Spanish = english, Thai = english,
    };

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Advances scaled time by whole seconds, one frame each.</summary>
    public void Wait(float seconds)
    {
        // Raises the cap on a frame's length so that a long delta is not cut. The whole wait is a
        // single frame: Wait(5) runs one frame of 5 seconds, not five frames.
        Engine.Timing.Time.MaximumDeltaTime = 1000f;
        Host.NextFrameDelta = seconds;
        Host.RunFrame();
        // NaN takes the forced length out again, so later frames are not stretched by it.
        Host.NextFrameDelta = double.NaN;
    }

    public void Click(Vector2 uiPoint)
    {
        // Turns the vertical axis over between UI points and mouse positions: at a height of 1280,
        // a UI y of 100 becomes a mouse y of 1180.
        Host.SimulatedInput.MousePosition = new Vector2(uiPoint.X, Host.Recorder.Height - uiPoint.Y);
        // Press and release each get a frame of their own, so the input system sees both changes.
        Host.SimulatedInput.PressMouse(MouseButton.Left);
        Step();
        Host.SimulatedInput.ReleaseMouse(MouseButton.Left);
        Step();
    }

    public void Dispose()
    {
        GameEntry.UI = null;
        DataTableManager.Instance = null;
        GameEntry.CurrLanguage.Value = Language.English;
        Host.Dispose();
        Engine.Timing.Time.TimeScale = 1f;
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so it does not fail the test either.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
