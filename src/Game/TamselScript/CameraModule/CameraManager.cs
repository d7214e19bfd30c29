using System.Numerics;
using Engine.Cameras;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tweening;
using Main;
using R3;
using TamselFramework;
using TamselScript.WorldModule;

namespace TamselScript.CameraModule;

/// <summary>
/// The scene's cameras and the nine named virtual cameras. A switch activates the new virtual camera and
/// deactivates the old one; the brain on the scene camera blends from one to the other. The follow camera
/// ("VCameraFollow", live after <see cref="Init"/>) follows the world's camera anchor.
/// </summary>
public sealed class CameraManager : IWorldEnter, TamselScript.UI.IBloomCamera
{
    public const string VCameraFollow = "VCameraFollow";
    public const string VCameraFree = "VCameraFree";
    public const string VCameraDirector = "VCameraDirector";
    public const string VCameraFocus = "VCameraFocus";
    public const string VCameraTeam = "VCameraTeam";
    public const string VCameraHero = "VCameraHero";
    public const string VCameraCaptainDown = "VCameraCaptainDown";
    public const string VCameraScreenShot = "VCameraScreenShot";
    public const string VCameraDungeon = "VCameraDungeon";
    public static readonly string[] CameraNames =
        [VCameraFollow, VCameraFree, VCameraDirector, VCameraFocus, VCameraTeam, VCameraHero, VCameraCaptainDown, VCameraScreenShot, VCameraDungeon];

    public const float SafePlaceLensSize = 4.0f;
    public const float FieldLensSize = 2.9f;

    private readonly Dictionary<string, VirtualCamera> _cameras = new(StringComparer.Ordinal);
    private readonly WorldManager _world;
    private SceneObject? _rig;
    private readonly ReactiveProperty<bool> _followResumed = new(false);
    private CommonEvent? _bus;
    private OnActionHandler? _onResume;
    // The director's pan, kept and played again for the next one, with what its arrival does: a pan makes nothing.
    private Tweener<Vector3>? _pan;
    private Action? _panArrived;
    private bool _panReturns, _panShowsArrow;
    private Vector3 _panTarget;

    public CameraManager(WorldManager world) => _world = world;

    internal WorldManager World => _world;

    public Camera? SceneCamera { get; private set; }
    public Camera? MainCamera { get; private set; }
    public Camera? UICamera { get; private set; }
    public Camera? TeamCamera { get; private set; }
    public Camera? BloomCamera { get; private set; }
    public CameraBrain? Brain { get; private set; }
    public VirtualCamera? CurrentCamera { get; private set; }
    public VirtualCamera FollowCamera => GetCamera(VCameraFollow);
    public WorldCompPriority Priority => WorldCompPriority.Medium;
    /// <summary>False from the start of a director pan until a pan that returns to the follow camera arrives.</summary>
    public ReadOnlyReactiveProperty<bool> FollowResumed => _followResumed;
    /// <summary>True while a <see cref="MoveDirectorTo"/> pan runs.</summary>
    public bool IsPanning { get; private set; }
    /// <summary>Where the pans' events go: the root's common bus unless a test gives its own.</summary>
    public CommonEvent? Bus
    {
        get => _bus;
        set
        {
            if (ReferenceEquals(_bus, value)) return;
            _onResume ??= _ => MoveDirectorTo(FollowCamera.Transform.Position, true, Ease.InOutQuart, false);
            _bus?.RemoveListener(CommonEventDefine.HookUI_ResumeEvent, _onResume);
            _bus = value;
            _bus?.AddListener(CommonEventDefine.HookUI_ResumeEvent, _onResume);
        }
    }

    /// <summary>
    /// Keeps the scene cameras, puts the brain on the camera that draws the world and creates the virtual cameras
    /// (kept across scene loads); only the follow camera is active.
    /// </summary>
    public void Init(Camera? mainCamera, Camera? sceneCamera, Camera? uiCamera, Camera? bloomCamera, Camera? teamCamera)
    {
        Bus ??= GameEntry.Event?.CommonEvent;
        MainCamera = mainCamera;
        UICamera = uiCamera;
        // The bloom camera draws only once a view shows its texture.
        if (bloomCamera is not null) bloomCamera.Enabled = false;
        BloomCamera = bloomCamera;
        TeamCamera = teamCamera;
        // The world is drawn by the scene camera when it draws; until then by the boot scene's main camera.
        SceneCamera = sceneCamera is { Enabled: true } ? sceneCamera : Camera.Main;
        EnsureCameras();
        if (SceneCamera is not null) Brain = SceneCamera.SceneObject.GetOrAddComponent<CameraBrain>();
        foreach (var camera in _cameras.Values) camera.SceneObject.SetActive(false);
        CurrentCamera = null;
        SwitchCamera(VCameraFollow);
        ResetFollowTarget();
        AttachScreenFlash();
    }

    /// <summary>The render pipeline's settings (its bloom); read once from the built-in resources.</summary>
    public static RenderPipelineSettings? Pipeline => s_pipeline ??= Main.BuiltinResources.Load<RenderPipelineSettings>(RenderPipelineSettings.ResourceName);
    private static RenderPipelineSettings? s_pipeline;

    /// <summary>The screen flash on the camera that draws the world: it washes out to white when a map is left and back when the next is entered.</summary>
    public ClearScreenCurve? ScreenFlash { get; private set; }
    private IDisposable? _flashWatch;

    private void AttachScreenFlash()
    {
        if (SceneCamera is not { } camera || !EngineObject.IsAlive(camera)) return;
        var post = camera.SceneObject.GetOrAddComponent<Engine.Effects.CameraPostEffects>();
        // The pipeline's bloom makes the world's lamps, water and bright effects glow; the UI drawn over it does not.
        Pipeline?.FastBloom.ApplyTo(post);
        ScreenFlash = camera.SceneObject.GetOrAddComponent<ClearScreenCurve>();
        _flashWatch?.Dispose();
        var seen = false;
        _flashWatch = _world.MapEntered.Subscribe(entered =>
        {
            // The first map comes in without a wash.
            if (!entered && !seen) return;
            seen = true;
            if (ScreenFlash is { } flash && EngineObject.IsAlive(flash)) flash.Flash(!entered, null);
        });
    }

    private void EnsureCameras()
    {
        if (_rig is not null && EngineObject.IsAlive(_rig)) return;
        _cameras.Clear();
        _rig = new SceneObject("VirtualCameras");
        SceneObject.KeepAcrossSceneLoads(_rig);
        foreach (var name in CameraNames)
        {
            var obj = new SceneObject(name);
            obj.Transform.SetParent(_rig.Transform, false);
            var camera = obj.AddComponent<VirtualCamera>();
            camera.OrthoSize = FieldLensSize;
            _cameras[name] = camera;
        }
        _cameras[VCameraFollow].Damping = new Vector2(0.25f, 0.25f);
    }

    /// <summary>The camera of that name; an unknown name is a fault of the caller.</summary>
    public VirtualCamera GetCamera(string name)
    {
        EnsureCameras();
        return _cameras.TryGetValue(name, out var camera) ? camera : throw new KeyNotFoundException($"no virtual camera \"{name}\"");
    }

    public void SwitchCamera(string name)
    {
        var next = GetCamera(name);
        if (ReferenceEquals(next, CurrentCamera)) return;
        next.SceneObject.SetActive(true);
        next.Prioritize();
        CurrentCamera?.SceneObject.SetActive(false);
        CurrentCamera = next;
    }

    /// <summary>
    /// Pans the director camera from the current view to a point at 5 units a second (2 s at most) and returns the
    /// duration, or -1 while another pan runs. A pan back hands over to the follow camera on arrival; a pan out
    /// stays on the point with director mode on.
    /// </summary>
    public float MoveDirectorTo(Vector3 target, bool returnToFollow, Ease ease, bool showArrow)
    {
        if (IsPanning) return -1f;
        IsPanning = true;
        var from = CurrentCamera?.Transform.Position ?? FollowCamera.Transform.Position;
        SwitchCamera(VCameraDirector);
        var director = GetCamera(VCameraDirector);
        director.Follow = null;
        director.OrthoSize = FollowCamera.OrthoSize;
        _followResumed.Value = false;
        director.ForcePosition(from);
        _world.SetDirectorMode(true);
        if (returnToFollow)
        {
            Bus?.DispatchValue(CommonEventDefine.HookUI_HookEvent, 3);
            Bus?.DispatchValue(CommonEventDefine.MissonToTargetShowArrow, new Vector3(-1000f, -1000f, -1000f));
        }
        var duration = CameraFocus.PanDuration(Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(target.X, target.Y)));
        (_panReturns, _panShowsArrow, _panTarget) = (returnToFollow, showArrow, target);
        _panArrived ??= PanArrived;
        var end = new Vector3(target.X, target.Y, director.Transform.Position.Z);
        if (_pan is null || !ReferenceEquals(_pan.Target, director.Transform) || !_pan.Again(end, duration))
            _pan = director.PanTo(new Vector2(target.X, target.Y), duration, ease).SetAutoKill(false);
        _pan.SetEase(ease).OnComplete(_panArrived);
        return duration;
    }

    private void PanArrived()
    {
        if (_panReturns)
        {
            SwitchCamera(VCameraFollow);
            _followResumed.Value = true;
            _world.SetDirectorMode(false);
            Bus?.DispatchNoParam(CommonEventDefine.MissonLockTargetFinished);
        }
        else
        {
            Bus?.DispatchValue(CommonEventDefine.HookUI_HookEvent, 1);
            if (_panShowsArrow) Bus?.DispatchValue(CommonEventDefine.MissonToTargetShowArrow, _panTarget);
            Bus?.DispatchValue(CommonEventDefine.HookUI_HookEvent, 2);
        }
        IsPanning = false;
    }

    /// <summary>
    /// Frames the fallen team leader with the captain-down camera (director mode on); after the delay runs the
    /// action and turns director mode off. The view stays on the leader until a screen switches back.
    /// </summary>
    public void PlayCaptainDown(TimeSpan delay, Action? done)
    {
        var camera = GetCamera(VCameraCaptainDown);
        var leader = _world.Captain is { } captain ? captain.Body?.Transform ?? captain.Figure.Root : null;
        camera.Follow = leader;
        camera.LookAt = leader;
        camera.FollowOffset = new Vector3(0f, 0f, -10f);
        camera.OrthoSize = FollowCamera.OrthoSize;
        if (leader is not null) camera.ForcePosition(new Vector3(leader.Position.X, leader.Position.Y, -10f));
        SwitchCamera(VCameraCaptainDown);
        _world.SetDirectorMode(true);
        WorldDelay.After((float)delay.TotalSeconds, () =>
        {
            done?.Invoke();
            _world.SetDirectorMode(false);
        });
    }

    public void BackToFollow()
    {
        SwitchCamera(VCameraFollow);
        _world.SetDirectorMode(false);
    }

    public void ResetFollowTarget()
    {
        if (CurrentCamera is not null) CurrentCamera.Follow = _world.CamFollow?.CameraAnchor;
    }

    public void RebindFollowCamera(Transform? _) => FollowCamera.Follow = _world.CamFollow?.CameraAnchor;

    /// <summary>On map entry the follow camera starts where the team enters the map, without easing over.</summary>
    public void OnWorldEnter(WorldData data)
    {
        var start = _world.CamFollow?.TargetPosition ?? Vector2.Zero;
        var follow = FollowCamera;
        follow.Follow = _world.CamFollow?.CameraAnchor;
        follow.ForcePosition(new Vector3(start, follow.FollowOffset.Z));
        follow.SnapToTarget();
    }

    /// <summary>
    /// The bloom camera's texture, made on the first ask at half the screen's resolution (as a bloom target
    /// usually is); the camera then draws into it each frame. None without a bloom camera or a device that
    /// draws into textures.
    /// </summary>
    public ITexture? TargetTexture
    {
        get
        {
            var camera = BloomCamera;
            if (camera is null || !EngineObject.IsAlive(camera)) return null;
            if (camera.TargetTexture is null && Engine.EngineRuntime.Current.Rendering.Device is { } device and IRenderTargetDevice targets)
                camera.TargetTexture = targets.CreateRenderTexture(Math.Max(1, device.Width / 2), Math.Max(1, device.Height / 2));
            if (camera.TargetTexture is not null) camera.Enabled = true;
            return camera.TargetTexture;
        }
    }

    /// <summary>The lens of the team display: the ring's height and a little more.</summary>
    public const float TeamStageLens = 1.05f;

    public VCameraTeam? TeamDisplay { get; private set; }

    /// <summary>
    /// Turns the team display on: the team camera draws the stage into a texture of that size (kept while the
    /// size stays), its display component places the team. None without a team camera or a device that draws
    /// into textures.
    /// </summary>
    public ITexture? ShowTeamStage(int width, int height)
    {
        var camera = TeamCamera;
        if (camera is null || !EngineObject.IsAlive(camera) || Engine.EngineRuntime.Current.Rendering.Device is not IRenderTargetDevice targets) return null;
        if (camera.TargetTexture is not { } texture || texture.Width != width || texture.Height != height)
            camera.TargetTexture = targets.CreateRenderTexture(Math.Max(1, width), Math.Max(1, height));
        camera.OrthographicSize = TeamStageLens;
        camera.ClearsScreen = true;
        camera.BackgroundColor = new Color(30, 44, 72);
        TeamDisplay ??= camera.SceneObject.GetOrAddComponent<VCameraTeam>();
        camera.Transform.Position = TeamDisplay.Center + new Vector3(0f, 0.4f, -10f);
        TeamDisplay.Enabled = true;
        camera.Enabled = true;
        return camera.TargetTexture;
    }

    public void HideTeamStage()
    {
        if (TeamDisplay is not null && EngineObject.IsAlive(TeamDisplay)) TeamDisplay.Enabled = false;
        if (TeamCamera is not null && EngineObject.IsAlive(TeamCamera)) TeamCamera.Enabled = false;
    }

    /// <summary>The world point of the team display's texture point (u, v in 0..1 from its lower left).</summary>
    public Vector2 TeamStagePoint(Vector2 uv)
    {
        if (TeamCamera?.TargetTexture is not { } texture) return Vector2.Zero;
        var h = TeamCamera.OrthographicSize * 2f;
        var w = h * texture.Width / Math.Max(1, texture.Height);
        var c = TeamCamera.Transform.Position;
        return new Vector2(c.X + (uv.X - 0.5f) * w, c.Y + (uv.Y - 0.5f) * h);
    }

    /// <summary>The texture point (u, v in 0..1 from its lower left) where the team display shows a world point.</summary>
    public Vector2 TeamStageUv(Vector2 world)
    {
        if (TeamCamera?.TargetTexture is not { } texture) return new Vector2(0.5f, 0.5f);
        var h = TeamCamera.OrthographicSize * 2f;
        var w = h * texture.Width / Math.Max(1, texture.Height);
        var c = TeamCamera.Transform.Position;
        return new Vector2((world.X - c.X) / w + 0.5f, (world.Y - c.Y) / h + 0.5f);
    }

    /// <summary>How far above the captain's feet the portrait looks, and its lens.</summary>
    public const float HeroPortraitRise = 0.42f;
    public const float HeroPortraitLens = 0.44f;

    /// <summary>The camera of the hero portrait: made on first ask, it draws only the captain's layer.</summary>
    public Camera? HeroCamera { get; private set; }
    public VCameraHero? HeroPortrait { get; private set; }

    /// <summary>
    /// Turns the hero portrait on: the captain goes onto the portrait layer and the hero camera draws it into a
    /// texture of that size (kept while the size stays). None without a device that draws into textures.
    /// </summary>
    public ITexture? ShowHeroPortrait(int width, int height)
    {
        if (Engine.EngineRuntime.Current.Rendering.Device is not IRenderTargetDevice targets) return null;
        if (HeroCamera is null || !EngineObject.IsAlive(HeroCamera))
        {
            var obj = new SceneObject(VCameraHero);
            if (_rig is not null && EngineObject.IsAlive(_rig)) obj.Transform.SetParent(_rig.Transform, false);
            HeroCamera = obj.AddComponent<Camera>();
            HeroCamera.CullingMask = 1 << SceneObjectUtil.LayerOf(CameraModule.VCameraHero.LayerName);
            HeroCamera.OrthographicSize = HeroPortraitLens;
            HeroCamera.ClearsScreen = true;
            HeroCamera.BackgroundColor = new Color(36, 40, 64);
            HeroPortrait = obj.AddComponent<CameraModule.VCameraHero>();
            HeroPortrait.Enabled = false;
        }
        if (HeroCamera.TargetTexture is not { } texture || texture.Width != width || texture.Height != height)
            HeroCamera.TargetTexture = targets.CreateRenderTexture(Math.Max(1, width), Math.Max(1, height));
        // The rig is one per scene and the hero screen is where it lives: made as the screen shows, so each
        // opening starts level at the nearest zoom, and gone when it hides.
        if (HeroOrbit is null || !EngineObject.IsAlive(HeroOrbit)) HeroOrbit = AddHeroOrbit(HeroCamera.Transform);
        HeroPortrait!.Orbit = HeroOrbit;
        HeroPortrait.Enabled = true;
        HeroCamera.Enabled = true;
        return HeroCamera.TargetTexture;
    }

    public void HideHeroPortrait()
    {
        if (HeroPortrait is not null && EngineObject.IsAlive(HeroPortrait)) HeroPortrait.Enabled = false;
        if (HeroCamera is not null && EngineObject.IsAlive(HeroCamera)) HeroCamera.Enabled = false;
        if (HeroOrbit is not null && EngineObject.IsAlive(HeroOrbit)) SceneObject.DestroyImmediate(HeroOrbit.SceneObject);
        HeroOrbit = null;
    }

    /// <summary>How far the portrait may tilt up, in degrees, and the zoom range (the nearest is the picture's own lens).</summary>
    public static readonly Vector2 HeroOrbitTilt = new(0f, 40f);
    public static readonly Vector2 HeroOrbitZoom = new(20f, 40f);

    /// <summary>The orbit rig around the captain that the hero portrait looks through: a drag on the picture turns and tilts it, K and L zoom.</summary>
    public CameraCtrl? HeroOrbit { get; private set; }

    private static CameraCtrl AddHeroOrbit(Transform parent)
    {
        var root = new SceneObject("HeroOrbit");
        root.SetActive(false);
        root.Transform.SetParent(parent, false);
        var tilt = new SceneObject("HeroOrbitTilt").Transform;
        tilt.SetParent(root.Transform, false);
        var zoom = new SceneObject("HeroOrbitZoom").Transform;
        zoom.SetParent(tilt, false);
        var shake = new SceneObject("HeroOrbitShake").Transform;
        shake.SetParent(zoom, false);
        var orbit = root.AddComponent<CameraCtrl>();
        orbit.m_CameraUpAndDown = tilt;
        orbit.m_CameraZoomContainer = zoom;
        orbit.m_CameraContainer = shake;
        orbit.m_UpAndDownLimit = HeroOrbitTilt;
        orbit.m_ZoomLimit = HeroOrbitZoom;
        root.SetActive(true);
        return orbit;
    }

    public void Clear() { }
}
