using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Input;
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Main;

namespace TamselFramework;

/// <summary>
/// Developer test scene of the scene groups: once the data tables are in, it loads the test group with a loading
/// bar, then F5 switches between the groups "Test" and "HeroTest" (unload, pool release, load) and a click plays
/// the common UI sound. It stands in for the world, so the map counts as ready once a group is in. Only developer
/// builds attach it.
/// </summary>
public sealed class SceneGroupTest : Behaviour
{
    public const Key SwitchKey = Key.F5;
    private const float BarWidth = 4f;

    private readonly TestWorldMap _world = new();
    private OnActionHandler? _onProgress;
    private SceneObject? _bar;
    private Transform? _fill;
    private ShapeRenderer? _fillShape;
    private TextRenderer? _label;
    private bool _started;

    public SceneId CurrentGroup { get; private set; } = SceneId.None;
    public float ShownProgress { get; private set; }
    public int GroupsLoaded { get; private set; }

    /// <summary>
    /// Adds the test to the running game; it lives across scene loads. The scene groups are the test's: the world's
    /// preload is held, so the game procedure never starts and never loads the player's map group over them (a
    /// switch asked for while that load ran would be dropped).
    /// </summary>
    public static SceneGroupTest Attach()
    {
        ProcedurePreload.WorldTask = static _ => { };
        var owner = new SceneObject(nameof(SceneGroupTest));
        SceneObject.KeepAcrossSceneLoads(owner);
        return owner.AddComponent<SceneGroupTest>();
    }

    protected override void OnCreate()
    {
        _bar = new SceneObject("LoadingBar");
        _bar.Transform.SetParent(Transform, keepWorldPosition: false);
        _bar.Transform.LocalPosition = new Vector3(0, -4f, 0);
        var back = new SceneObject("Back");
        back.Transform.SetParent(_bar.Transform, keepWorldPosition: false);
        var backShape = back.AddComponent<ShapeRenderer>();
        backShape.Size = new Vector2(BarWidth, 0.22f);
        backShape.Color = new Color(30, 36, 48, 255);
        backShape.SortingOrder = 20;
        var fill = new SceneObject("Fill");
        fill.Transform.SetParent(_bar.Transform, keepWorldPosition: false);
        _fill = fill.Transform;
        _fillShape = fill.AddComponent<ShapeRenderer>();
        _fillShape.Color = new Color(79, 176, 198, 255);
        _fillShape.SortingOrder = 21;
        var label = new SceneObject("Label");
        label.Transform.SetParent(_bar.Transform, keepWorldPosition: false);
        label.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        _label = label.AddComponent<TextRenderer>();
        _label.FontSize = 0.24f;
        _label.Color = new Color(245, 240, 225, 255);
        _label.SortingOrder = 22;
        ShowProgress(0f);
        _bar.SetActive(false);

        _onProgress = p => ShowProgress(p is float f ? f : 0f);
        MainEntry.SysDataMgr.AddListener(CheckVersionEvent.LoadingSceneUpdate, _onProgress);
    }

    protected override void OnDestroy()
    {
        if (_onProgress is not null) MainEntry.SysDataMgr.RemoveListener(CheckVersionEvent.LoadingSceneUpdate, _onProgress);
    }

    protected override void OnUpdate()
    {
        var scenes = GameEntry.Scene;
        if (!_started)
        {
            if (scenes is null || GameEntry.Audio is null || GameEntry.DataTable?.Sys_Scene is not { IsLoaded: true }) return;
            _started = true;
            GameEntry.WorldMap = _world;
            MainEntry.HideSplash();
            Load(SceneId.Test);
            return;
        }
        if (Input.GetKeyDown(SwitchKey) && !scenes!.IsLoading) Load(CurrentGroup == SceneId.Test ? SceneId.HeroTest : SceneId.Test);
        if (Input.GetMouseButtonDown(MouseButton.Left)) PlayClick();
    }

    private void Load(SceneId group)
    {
        EngineLog.Info($"Scene group test: switching to {group}.");
        _world.SetMapReady(false);
        ShowProgress(0f);
        _bar!.SetActive(true);
        CurrentGroup = group;
        GameEntry.Scene!.LoadScene(group, -1, () =>
        {
            GroupsLoaded++;
            _bar.SetActive(false);
            _world.SetMapReady(true);
            GameEntry.Audio?.PlayBGM(group == SceneId.Test ? 1 : 2);
        }, reason => EngineLog.Error($"Scene group test: {group} failed: {reason}"));
    }

    private void PlayClick()
    {
        AudioSource? source = null;
        GameEntry.Audio?.PlayAudioWithSource((int)UIAudioId.UIBtnCommon, out source);
        EngineLog.Info(source is null
            ? "Scene group test: the click sound did not play."
            : string.Format(CultureInfo.InvariantCulture, "Scene group test: click sound at gain {0:0.###}.", source.EffectiveGain));
    }

    private void ShowProgress(float progress)
    {
        ShownProgress = progress;
        if (_fill is null || _fillShape is null || _label is null) return;
        var width = BarWidth * Math.Clamp(progress, 0f, 1f);
        _fillShape.Size = new Vector2(Math.Max(width, 0.001f), 0.18f);
        _fill.LocalPosition = new Vector3(-BarWidth / 2f + width / 2f, 0, 0);
        _label.Text = string.Format(CultureInfo.InvariantCulture, "Loading {0} {1:0}%", CurrentGroup, progress * 100f);
    }
}
