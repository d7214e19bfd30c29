using System.Collections;
using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using R3;
using TamselFramework;
using TamselScript.Equip;

namespace TamselScript.CameraModule;

/// <summary>
/// The hero portrait camera: it draws only the layer "VCameraHero", and while it is enabled the captain's
/// figure sits on that layer, so a screen can show a live picture of the dressed leader. A change of the worn
/// equipment puts the figure back and, three frames later, on the layer again, which also takes the new parts.
/// </summary>
public sealed class VCameraHero : Behaviour
{
    public const string LayerName = "VCameraHero";
    public const int RelayerFrames = 3;

    [Serialized] public Vector3 PosDelta = new(0f, 1.5f, -1f);

    private readonly CompositeDisposable _subscriptions = new();
    private SceneObject? _layered;
    private int _previousLayer;
    private Engine.Routines.Routine? _relayer;

    /// <summary>The object that draws the captain; the world's captain unless a test gives its own.</summary>
    public Func<SceneObject?> CaptainObject { get; set; } = static () =>
        WorldModule.WorldManager.Current?.Captain is { } c ? (c.Body?.SceneObject ?? c.Figure.Root.SceneObject) : null;

    /// <summary>The worn pieces watched; the equipment service's unless a test gives its own.</summary>
    public Func<ItemModule.ReactiveDictionary<ItemModule.ItemDefine.EquipSlot, RoleEquipData>?> Worn { get; set; } =
        static () => RoleEquipService.Instance.Worn;

    public SceneObject? Layered => _layered;
    public bool IsRelayering => _relayer is { IsDone: false };

    protected override void OnEnable()
    {
        PutOnLayer(CaptainObject());
        if (Worn() is not { } worn) return;
        worn.ObserveAdd().Subscribe(_ => Relayer()).AddTo(_subscriptions);
        worn.ObserveRemove().Subscribe(_ => Relayer()).AddTo(_subscriptions);
        worn.ObserveReplace().Subscribe(_ => Relayer()).AddTo(_subscriptions);
    }

    protected override void OnDisable()
    {
        _subscriptions.Clear();
        StopRoutine(_relayer);
        _relayer = null;
        PutBack();
    }

    private void Relayer()
    {
        StopRoutine(_relayer);
        _relayer = StartRoutine(RelayerRoutine());
    }

    private IEnumerator RelayerRoutine()
    {
        var captain = CaptainObject();
        PutBack();
        for (var i = 0; i < RelayerFrames; i++) yield return null;
        PutOnLayer(captain);
        _relayer = null;
    }

    private void PutOnLayer(SceneObject? captain)
    {
        if (captain is null || !EngineObject.IsAlive(captain)) return;
        if (!ReferenceEquals(_layered, captain)) _previousLayer = captain.Layer;
        _layered = captain;
        SceneObjectUtil.SetLayerRecursively(captain, LayerName);
    }

    private void PutBack()
    {
        if (_layered is { } obj && EngineObject.IsAlive(obj)) SetLayer(obj, _previousLayer);
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var child in o.Transform.Children) SetLayer(child.SceneObject, layer);
    }

    /// <summary>The orbit rig the portrait looks through; without one it looks straight at the captain.</summary>
    public CameraCtrl? Orbit { get; set; }

    /// <summary>How far across the picture a quarter turn or tilt moves the look point, as a share of the lens.</summary>
    public const float OrbitPan = 0.5f;

    protected override void OnLateUpdate()
    {
        // The portrait frames the captain wherever it walks.
        if (_layered is not { } obj || !EngineObject.IsAlive(obj) || GetComponent<Engine.Rendering.Camera>() is not { } camera) return;
        var look = obj.Transform.Position + new Vector3(0f, CameraManager.HeroPortraitRise, 0f);
        var (pan, lens) = OrbitView();
        camera.OrthographicSize = CameraManager.HeroPortraitLens * lens;
        Transform.Position = new Vector3(look.X + pan.X * camera.OrthographicSize, look.Y + pan.Y * camera.OrthographicSize, look.Z - 10f);
    }

    /// <summary>
    /// The picture is flat, so the rig's pose shows as where it looks from: the shaken camera container's offset
    /// from the rig, over its length, moves the look point across the picture (a turn sideways, a tilt up), and its
    /// length over the nearest zoom scales the lens.
    /// </summary>
    public (Vector2 Pan, float Lens) OrbitView()
    {
        if (!EngineObject.IsAlive(Orbit) || Orbit is not { Enabled: true, m_CameraContainer: { } eye } orbit) return (Vector2.Zero, 1f);
        var offset = eye.Position - orbit.Transform.Position;
        var distance = offset.Length();
        var nearest = MathF.Max(0.001f, MathF.Min(orbit.m_ZoomLimit.X, orbit.m_ZoomLimit.Y));
        if (distance < 0.001f) return (Vector2.Zero, 1f);
        return (new Vector2(-offset.X, -offset.Y) / distance * OrbitPan, distance / nearest);
    }
}
