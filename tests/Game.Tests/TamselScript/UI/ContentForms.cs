using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Hosting;
using Engine.Input;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;

namespace Game.Tests.TamselScript.UI;

/// <summary>
/// The game's own form templates (content/ui) and table rows (content/tables) on a headless host: the form manager
/// reads the templates straight from the authored files, with their sprites, the way the bundles hold them.
/// </summary>
internal sealed class ContentForms : IDisposable
{
    private const string UiRoot = "Assets/Game/Download0/UI/";
    private static readonly Lazy<Dictionary<string, byte[]>> s_tables = new(() => TableContent.WriteFiles(TableContent.ReadSources(Path.Combine(TestHost.RepoContent, "tables"))));
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "content-forms-" + Guid.NewGuid().ToString("N"));
    private readonly Resolver _assets;

    public ContentForms(int width = 720, int height = 1280)
    {
        Host = new HeadlessHost(new HostOptions { PersistentDataPath = _dir, WindowWidth = width, WindowHeight = height });
        Host.Initialize();
        // No sign-in or manager of an earlier test reaches these forms: what they would send has no server here.
        global::TamselScript.Data.NetDataRun.Reset();
        GameEntry.ForgetManagers();
        // Nor the ad exchange an earlier whole-game test wired (its answers would need that game's network).
        global::TamselScript.AdModule.AdServices.Reset();
        GameEntry.CurrLanguage.Value = Language.English;
        Tables = TableContent.Load(s_tables.Value, contentCheck: false);
        DataTableManager.Instance = Tables;
        Root = Canvas.CreateScreenRoot();
        var groups = new List<UIGroup>();
        for (byte g = 1; g <= 6; g++)
        {
            var o = new SceneObject("Group" + g, typeof(RectTransform));
            var rt = (RectTransform)o.Transform;
            rt.SetParent(Root.Transform, false);
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
            groups.Add(new UIGroup { Id = g, BaseOrder = (ushort)(g * 1000), Group = rt });
        }
        UI = new UIManager(60, 10);
        UI.Init(groups, Root.GetComponent<CanvasScaler>());
        _assets = new Resolver(Host.Recorder);
        UI.LoadFormAsset = path => _assets.Resolve(path, typeof(Template)) is Template t ? new ResourceEntity { Target = t } : null;
        GameEntry.UI = UI;
        Step();
    }

    public HeadlessHost Host { get; }
    public DataTableManager Tables { get; }
    public Canvas Root { get; }
    public UIManager UI { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Click(RectTransform rt) => Tap(rt.WorldBounds.Center);

    /// <summary>A press and release at a point in UI screen coordinates (Y up).</summary>
    public void Tap(Vector2 p)
    {
        Host.SimulatedInput.MousePosition = new Vector2(p.X, Host.Recorder.Height - p.Y);
        Host.SimulatedInput.PressMouse(MouseButton.Left);
        Step();
        Host.SimulatedInput.ReleaseMouse(MouseButton.Left);
        Step();
    }

    public static RectTransform Find(Component form, string path) => (RectTransform)(form.Transform.Find(path) ?? throw new InvalidOperationException("no " + path));

    /// <summary>The texts drawn in the last frame.</summary>
    public IEnumerable<string> DrawnTexts => Host.Recorder.LastFrame.Where(c => c.Kind == RenderCommandKind.Text).Select(c => c.DrawnText.ToString());

    public void Dispose()
    {
        GameEntry.UI = null;
        DataTableManager.Instance = null;
        GameEntry.CurrLanguage.Value = Language.English;
        Host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Asset paths of the UI bundles to the authored files.</summary>
    private sealed class Resolver(IGraphicsDevice device) : IAssetResolver
    {
        private readonly Dictionary<string, Asset> _cache = new(StringComparer.Ordinal);

        public Asset? Resolve(string path, Type type)
        {
            if (_cache.TryGetValue(path, out var hit)) return hit;
            if (!path.StartsWith(UiRoot, StringComparison.Ordinal)) return null;
            var rel = path[UiRoot.Length..];
            var ui = Path.Combine(TestHost.RepoContent, "ui");
            string? file = rel.StartsWith("Atlas/", StringComparison.Ordinal)
                ? Directory.GetFiles(Path.Combine(ui, "Atlas"), Path.GetFileName(rel), SearchOption.AllDirectories).FirstOrDefault()
                : Path.Combine(ui, "Bundle", rel);
            if (file is null || !File.Exists(file)) return null;
            Asset asset = type == typeof(Template)
                ? Template.FromJson(File.ReadAllText(file), this, path)
                : new Sprite(device.CreateTexture(File.ReadAllBytes(file))) { Name = Path.GetFileNameWithoutExtension(file) };
            _cache[path] = asset;
            return asset;
        }
    }
}
