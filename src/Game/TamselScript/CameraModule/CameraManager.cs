using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using TamselScript.WorldModule;

namespace TamselScript.CameraModule;

/// <summary>
/// The scene's cameras and the named virtual cameras. The live one ("VCameraFollow" after <see cref="Init"/>)
/// follows its target and is written to the scene camera each frame; a switch activates the new camera and
/// deactivates the old. Until the engine's camera brain blends between them, a switch cuts.
/// </summary>
public sealed class CameraManager : IWorldEnter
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
    /// <summary>The scene camera sits this far in front of the world.</summary>
    public const float CameraDepth = -10f;

    private readonly Dictionary<string, VCamera> _cameras = new(StringComparer.Ordinal);
    private readonly WorldManager _world;

    public CameraManager(WorldManager world)
    {
        _world = world;
        foreach (var name in CameraNames) _cameras[name] = new VCamera(name);
        CurrentCamera = FollowCamera;
        CurrentCamera.Active = true;
    }

    public Camera? SceneCamera { get; private set; }
    public Camera? MainCamera { get; private set; }
    public Camera? UICamera { get; private set; }
    public Camera? TeamCamera { get; private set; }
    public VCamera CurrentCamera { get; private set; }
    public VCamera FollowCamera => _cameras[VCameraFollow];
    public WorldCompPriority Priority => WorldCompPriority.Medium;

    /// <summary>Keeps the scene cameras and registers the nine virtual cameras; the follow camera is live.</summary>
    public void Init(Camera? mainCamera, Camera? sceneCamera, Camera? uiCamera, Camera? bloomCamera, Camera? teamCamera)
    {
        MainCamera = mainCamera;
        SceneCamera = sceneCamera;
        UICamera = uiCamera;
        if (bloomCamera is not null) bloomCamera.Enabled = false;
        TeamCamera = teamCamera;
        SwitchCamera(VCameraFollow);
        ResetFollowTarget();
    }

    /// <summary>The camera of that name; an unknown name is a fault of the caller.</summary>
    public VCamera GetCamera(string name) =>
        _cameras.TryGetValue(name, out var camera) ? camera : throw new KeyNotFoundException($"no virtual camera \"{name}\"");

    public void SwitchCamera(string name)
    {
        var next = GetCamera(name);
        if (ReferenceEquals(next, CurrentCamera)) return;
        next.Active = true;
        CurrentCamera.Active = false;
        CurrentCamera = next;
    }

    public void BackToFollow()
    {
        SwitchCamera(VCameraFollow);
        _world.SetDirectorMode(false);
    }

    public void ResetFollowTarget() => CurrentCamera.Follow = _world.CamFollow?.CameraAnchor;

    public void RebindFollowCamera(Transform? _) => FollowCamera.Follow = _world.CamFollow?.CameraAnchor;

    /// <summary>On map entry the follow camera starts where the team enters the map.</summary>
    public void OnWorldEnter(WorldData data)
    {
        var start = _world.CamFollow?.TargetPosition ?? Vector2.Zero;
        FollowCamera.Position = new Vector3(start, 0);
        FollowCamera.Follow = _world.CamFollow?.CameraAnchor;
        Apply();
    }

    /// <summary>Late each frame: the live camera follows its target, and the scene camera shows it.</summary>
    public void LateTick()
    {
        if (CurrentCamera.Follow is { } follow && EngineObject.IsAlive(follow)) CurrentCamera.Position = follow.Position;
        Apply();
    }

    private void Apply()
    {
        var camera = SceneCamera is { Enabled: true } ? SceneCamera : Camera.Main;
        if (camera is null) return;
        camera.Transform.Position = new Vector3(CurrentCamera.Position.X, CurrentCamera.Position.Y, CameraDepth);
        camera.OrthographicSize = CurrentCamera.OrthoSize;
    }

    public void Clear() { }
}
