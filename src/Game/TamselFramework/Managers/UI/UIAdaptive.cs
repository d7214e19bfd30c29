using System.Numerics;
using Engine;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace TamselFramework;

/// <summary>
/// Adapts the UI root to the screen's shape: screens whose long side over short side is at most the tablet threshold
/// match the reference height (tile factor 300), longer phone-shaped ones match the width (tile factor 175). It
/// adapts when created and again whenever the screen size changes (a resized window). The canvas itself matches the
/// height whenever the screen is wider than the reference shape, so the whole reference area always shows: matching
/// the width of a 600x1000 window would leave the canvas shorter than the layouts and push headers under the top bar.
/// </summary>
public sealed class UIAdaptive : Behaviour
{
    public const float TabletTileFactor = 300f;
    public const float PhoneTileFactor = 175f;

    [Serialized] private CanvasScaler? _canvasScaler;
    [Serialized] private float _padAspectRatioThreshold = 1.4f;

    public Vector2 ReferenceResolution { get; private set; } = new(720f, 1280f);
    public Vector2 LastScreenSize { get; private set; }
    public float TileFactor { get; private set; }
    public bool IsTablet { get; private set; }

    public CanvasScaler? CanvasScaler { get => _canvasScaler; set => _canvasScaler = value; }
    public float PadAspectRatioThreshold { get => _padAspectRatioThreshold; set => _padAspectRatioThreshold = value; }

    /// <summary>The larger of the screen's width and height over the smaller.</summary>
    public float LongSideRatio()
    {
        var (w, h) = ScreenSize();
        var shortSide = MathF.Max(1f, MathF.Min(w, h));
        return MathF.Max(w, h) / shortSide;
    }

    public void Adapt()
    {
        var scaler = _canvasScaler;
        if (scaler is null) return;
        ReferenceResolution = scaler.ReferenceResolution;
        var ratio = LongSideRatio();
        IsTablet = ratio <= _padAspectRatioThreshold;
        GameEntry.LogInfo(LogCategory.UI, "screen {0}x{1}, long side ratio {2:F2}, tablet {3}", LastScreenSize.X, LastScreenSize.Y, ratio, IsTablet);
        scaler.MatchByAspect = false;
        var (w, h) = ScreenSize();
        var reference = ReferenceResolution.Y > 0f ? ReferenceResolution.X / ReferenceResolution.Y : 0f;
        scaler.MatchWidthOrHeight = h > 0f && w / h > reference + 1e-4f ? 1f : 0f;
        TileFactor = IsTablet ? TabletTileFactor : PhoneTileFactor;
        if (GameEntry.Instance is { } root) root.TileUI_Pos_Factor = TileFactor;
    }

    protected override void OnCreate()
    {
        _canvasScaler ??= GetComponent<CanvasScaler>();
        var (w, h) = ScreenSize();
        LastScreenSize = new Vector2(w, h);
        Adapt();
    }

    protected override void OnUpdate()
    {
        var (w, h) = ScreenSize();
        var size = new Vector2(w, h);
        if (size == LastScreenSize) return;
        LastScreenSize = size;
        Adapt();
    }

    // The part of the window the UI covers: a landscape window shows the portrait canvas boxed, shaped like a tablet.
    private (float W, float H) ScreenSize()
    {
        var d = EngineRuntime.Current.Rendering.Device;
        if (d is null) return (0f, 0f);
        if (_canvasScaler is null) return (d.Width, d.Height);
        var (w, h) = _canvasScaler.ViewportSize(d.Width, d.Height);
        return (w, h);
    }
}
