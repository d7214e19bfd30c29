using System.Numerics;
using Engine;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Timing;
using Color = Engine.Rendering.Color;

namespace TamselScript.Battle;

/// <summary>
/// Where an area or line skill will land, drawn on the ground before it does: an arc (a fan of the skill's arc about
/// its object, a whole disc from 359 degrees on) or a line (a band along the object's +X, the given length and
/// width). A pale outline of the whole area shows at once and a brighter fill grows over it in the fill time, so the
/// fill is full when the hit comes.
/// </summary>
public sealed class SkillIndicator : Renderer
{
    /// <summary>On the ground: over its details, under everything that stands on it.</summary>
    public const int Order = WorldModule.LandArt.DetailOrder + 5;
    private static readonly Dictionary<IGraphicsDevice, Sprite> s_disc = new();
    private static readonly Color Rim = new(255, 90, 70, 90);
    private static readonly Color Fill = new(255, 70, 50, 120);

    /// <summary>"Arc" or "Line".</summary>
    [Serialized] public string m_Kind = "Arc";

    public float ArcDegrees { get; private set; } = 360f;
    public float Radius { get; private set; } = 1f;
    public float Length { get; private set; }
    public float Width { get; private set; } = 1f;
    public float FillTime { get; private set; }
    public float Progress { get; private set; }

    public bool IsLine => m_Kind == "Line";

    /// <summary>The fan's start angle as the Parts of the effect say (degrees); shown for the arc's width.</summary>
    public static float ArcStartAngle(float arc) => arc <= 180f ? 90f - arc / 2f : arc < 359f ? -(arc - 180f) / 2f : 0f;

    public void StartArc(float arc, float radius, float fillTime)
    {
        ArcDegrees = arc <= 0f || arc >= 359f ? 360f : arc;
        Radius = MathF.Max(radius, 0.1f);
        Begin(fillTime);
    }

    public void StartLine(float length, float width, float fillTime)
    {
        Length = MathF.Max(length, 0.1f);
        Width = MathF.Max(width, 0.1f);
        Begin(fillTime);
    }

    private void Begin(float fillTime)
    {
        FillTime = fillTime;
        Progress = fillTime > 0f ? 0f : 1f;
        if (BattleKindRecorder.Current is not null) BattleKindRecorder.Record(BattleKindGroup.Indicator, IsLine ? 1 : 0);
    }

    protected override void OnEnable()
    {
        SortingOrder = Order;
        Progress = 0f;
        base.OnEnable();
    }

    protected override void OnUpdate()
    {
        if (Progress < 1f) Progress = FillTime > 0f ? MathF.Min(1f, Progress + Time.DeltaTime / FillTime) : 1f;
    }

    public override void Emit(in CameraView view, RenderList list, int cameraRank)
    {
        var t = Transform;
        var p = view.WorldToScreen(t.Position);
        var ppu = view.PixelsPerUnit;
        var angle = MathUtil.ZDegrees(t.Rotation);
        var scale = MathF.Abs(t.LossyScale.X);
        if (IsLine)
        {
            // The band starts at the object and runs along its heading.
            var len = Length * scale * ppu;
            var w = Width * scale * ppu;
            Band(list, cameraRank, p, len, w, angle, Rim);
            Band(list, cameraRank, p, len * Progress, w * 0.8f, angle, Fill);
            return;
        }
        if (EngineRuntime.Current.Rendering.Device is not { } device) return;
        var disc = Disc(device);
        var r = Radius * scale * ppu;
        // The fan is centred on the heading; the radial fill counts clockwise from the top of the screen.
        var start = 90f - angle - ArcDegrees / 2f;
        Slice(list, cameraRank, disc, p, r, start, Rim);
        Slice(list, cameraRank, disc, p, r * MathF.Max(Progress, 0.05f), start, Fill);
    }

    private void Band(RenderList list, int rank, Vector2 from, float length, float width, float angle, Color colour)
    {
        if (length < 0.5f) return;
        var rad = angle * MathF.PI / 180f;
        var mid = from + new Vector2(MathF.Cos(rad), -MathF.Sin(rad)) * (length / 2f);
        ref var cmd = ref list.Push(rank, SortingLayers.OrderOf(SortingLayer), SortingOrder, Transform.Position.Z, Transform.Position.Y);
        cmd.Kind = RenderCommandKind.Rectangle;
        cmd.Dest = new RectF(mid.X, mid.Y, length, width);
        cmd.Origin = new Vector2(length / 2f, width / 2f);
        cmd.Rotation = -angle;
        cmd.Color = colour;
    }

    private void Slice(RenderList list, int rank, Sprite disc, Vector2 centre, float radius, float start, Color colour)
    {
        if (radius < 0.5f) return;
        ref var cmd = ref list.Push(rank, SortingLayers.OrderOf(SortingLayer), SortingOrder, Transform.Position.Z, Transform.Position.Y);
        cmd.Kind = RenderCommandKind.TextureRadial;
        cmd.Texture = disc.Texture;
        cmd.Source = disc.Rect;
        cmd.Dest = new RectF(centre.X, centre.Y, radius * 2f, radius * 2f);
        cmd.Origin = new Vector2(radius, radius);
        cmd.Thickness = ArcDegrees / 360f;
        cmd.Point2 = new Vector2(start, 1f);
        cmd.Color = colour;
    }

    /// <summary>A white disc with a brighter rim, tinted by the command colour.</summary>
    private static Sprite Disc(IGraphicsDevice device) => RadialSprite.Get(s_disc, device, 64, 64, static d =>
        (d > 1f ? 0f : d > 0.9f ? 1f : 0.6f) * Math.Clamp((1f - d) * 32f, 0f, 1f));
}
