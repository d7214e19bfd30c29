using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Tweening;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>
/// One milestone row of the hero detail: the level and what it brings, a check and a light sweep once the hero
/// reached it, a lock before. All reached rows share one light, moved once a frame.
/// </summary>
public sealed class HeroUpgradeCellView : RecyclingCellView
{
    public const float LightSpeed = 2000f;
    public const float LightEdge = 600f;

    /// <summary>One milestone: its level, whether it is reached, its text, and its kind (1 attributes, 2 skill 1, 3 skill 2).</summary>
    public sealed class HeroUpgradeCellViewData
    {
        public int Level;
        public bool Reached;
        public string Desc = "";
        public int Kind;
    }

    [Serialized] public Label? _level;
    [Serialized] public Label? _desc;
    [Serialized] public SceneObject? _checkMark;
    [Serialized] public SceneObject? _lock;
    [Serialized] public SceneObject? _cover;
    [Serialized] public RectTransform? _sliderLightWhenActive;
    [Serialized] public Color ColorUnlock = Color.White;
    [Serialized] public Color ColorLock = new(169, 184, 208, 255);

    private static float s_lightOffset;
    private static float s_lightFrame;
    private Tweener<Vector3>? _reachTween;

    public HeroUpgradeCellViewData? Data { get; private set; }

    /// <summary>The shared light's place (−600 to 600).</summary>
    public static float LightOffset => s_lightOffset;

    public void SetData(HeroUpgradeCellViewData data) => Data = data;

    public override void RefreshCellView() => Refresh();

    public void Refresh()
    {
        if (Data is not { } d) return;
        if (_level is not null) _level.Text = d.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_desc is not null)
        {
            _desc.Text = d.Desc;
            _desc.Color = d.Reached ? ColorUnlock : ColorLock;
        }
        _checkMark?.SetActive(d.Reached);
        _lock?.SetActive(!d.Reached);
        _cover?.SetActive(d.Reached);
        _sliderLightWhenActive?.SceneObject.SetActive(d.Reached);
    }

    /// <summary>The reach animation: the row swells and settles.</summary>
    public void PlayReached()
    {
        _reachTween?.Kill();
        Transform.LocalScale = Vector3.One;
        _reachTween = Transform.TweenScale(1.06f, 0.15f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
    }

    protected override void OnUpdate() => MoveLight(Engine.Timing.Time.FrameCount, Engine.Timing.Time.DeltaTime);

    public void MoveLight(int frame, float dt)
    {
        if (Data is not { Reached: true } || _sliderLightWhenActive is null) return;
        AdvanceSharedLight(frame, dt);
        _sliderLightWhenActive.AnchoredPosition = new Vector2(s_lightOffset, _sliderLightWhenActive.AnchoredPosition.Y);
    }

    /// <summary>Moves the shared light once for a frame, however many rows ask; past 600 it starts again at −600.</summary>
    public static void AdvanceSharedLight(int frame, float dt)
    {
        if (s_lightFrame >= frame) return;
        s_lightOffset += dt * LightSpeed;
        s_lightFrame = frame;
        if (s_lightOffset > LightEdge) s_lightOffset = -LightEdge;
    }

    protected override void OnDestroy()
    {
        _reachTween?.Kill();
        base.OnDestroy();
    }
}
