using System.Numerics;
using Engine;
using Engine.Objects;
using Engine.Rendering;
using TamselFramework;

namespace TamselScript.WorldModule.SceneMission;

/// <summary>
/// Keeps a plate's words readable: drawn over the map's trees and houses (below the health bars and floating
/// numbers), under the plate, or above it while a hint's panel over the map (the first fight's tip) covers the
/// spot under it and not the one above; and beside the HUD's columns and bars where they would cover it.
/// </summary>
public sealed class PlateLabel : Behaviour
{
    /// <summary>Over every standing thing of the map, which sorts by its place, under the combat HUD.</summary>
    public const int Order = CombatHud.HpBar.Order - 100;
    public const float Below = -0.48f, Above = 0.48f;

    public TextRenderer? Text { get; set; }

    /// <summary>Whether the label stands above its plate now.</summary>
    public bool IsAbove => Transform.LocalPosition.Y > 0f;

    /// <summary>Where its words stand on the screen, in UI screen pixels (y up), as last placed; empty when not shown.</summary>
    public RectF ScreenBox { get; private set; }

    // The labels shown now, for the map's titles and panels to step off; each kept with the engine it lives in (a
    // game started after it ignores it).
    private static readonly List<(PlateLabel Label, EngineRuntime Runtime)> s_shown = new();
    private int _placedFrame = -1;

    protected override void OnEnable() => s_shown.Add((this, EngineRuntime.Current));

    protected override void OnDisable()
    {
        ScreenBox = default;
        s_shown.RemoveAll(l => ReferenceEquals(l.Label, this));
    }

    protected override void OnLateUpdate() => Place();

    /// <summary>
    /// Adds the boxes of the plates' words shown this frame to <paramref name="into"/>, each placed first: a building's
    /// title or a tile's panel drawn over the map must not hide where to hand in.
    /// </summary>
    public static void ShownBoxes(List<RectF> into)
    {
        var runtime = EngineRuntime.Current;
        for (var i = s_shown.Count - 1; i >= 0; i--)
        {
            var (label, owner) = s_shown[i];
            if (!ReferenceEquals(owner, runtime) || !IsAlive(label))
            {
                s_shown.RemoveAt(i);
                continue;
            }
            label.Place();
            if (label.ScreenBox.Width > 0f) into.Add(label.ScreenBox);
        }
    }

    private void Place()
    {
        var frame = Engine.Timing.Time.FrameCount;
        if (_placedFrame == frame) return;
        _placedFrame = frame;
        ScreenBox = default;
        if (Text is not { } text || text.Text.Length == 0 || text.Color.A == 0 || !text.SceneObject.ActiveInHierarchy || Transform.Parent is not { } plate) return;
        var rendering = EngineRuntime.Current.Rendering;
        var camera = WorldManager.Current?.Camera.SceneCamera ?? Camera.Main;
        if (camera is null || rendering.Device is not { } device) return;
        var view = camera.GetView(device.Width, device.Height);
        var at = plate.Position;
        var y = Covered(view, text, at + new Vector3(0f, Below, 0f)) && !Covered(view, text, at + new Vector3(0f, Above, 0f)) ? Above : Below;
        var local = OffHud(camera, view, text, at, y);
        if (Transform.LocalPosition != local) Transform.LocalPosition = local;
        var middle = Engine.UI.RectTransformUtility.WorldToScreenPoint(camera, at + local);
        var half = HalfSize(view, text);
        if (middle.X + half.X > 0f && middle.X - half.X < device.Width && middle.Y + half.Y > 0f && middle.Y - half.Y < device.Height)
            ScreenBox = new RectF(middle.X - half.X, middle.Y - half.Y, 2f * half.X, 2f * half.Y);
    }

    // The HUD's columns and bars are drawn over the map: words under one step out beside it, as building titles do.
    private static Vector3 OffHud(Camera camera, in CameraView view, TextRenderer text, Vector3 plate, float y)
    {
        var local = new Vector3(0f, y, 0f);
        if (TilePanelPlacement.MeasureHud() is not { } hud) return local;
        var want = Engine.UI.RectTransformUtility.WorldToScreenPoint(camera, plate + local);
        var half = HalfSize(view, text);
        var spot = TilePanelPlacement.LabelSpot(want, half, hud);
        if (Vector2.DistanceSquared(spot, want) < 0.25f) return local;
        var world = Engine.UI.RectTransformUtility.ScreenPointToWorld(camera, spot);
        return new Vector3(world.X - plate.X, world.Y - plate.Y, 0f);
    }

    // Measured in the font it is drawn in: a guess from the letters' count fell short for Korean, Chinese and Thai words.
    private static Vector2 HalfSize(in CameraView view, TextRenderer text)
    {
        var size = text.FontSize * view.PixelsPerUnit;
        var font = text.Font ?? EngineRuntime.Current.Rendering.Device?.DefaultFont;
        if (font is null) return new Vector2(text.Text.Length * size * 0.3f, size / 2f);
        float width = 0f, lines = 0f;
        foreach (var line in text.Text.AsSpan().EnumerateLines())
        {
            width = MathF.Max(width, font.Measure(line, size, text.Spacing).X);
            lines++;
        }
        // A line wider than the label may be is drawn smaller, all of it.
        var limit = (text.MaxWidth > 0f ? text.MaxWidth : float.PositiveInfinity) * view.PixelsPerUnit;
        if (width > limit) (size, width) = (size * limit / width, limit);
        return new Vector2(width, font.LineHeight(size) * lines) / 2f;
    }

    // Whether a hint's panel over the map lies over the label's line at that spot.
    private static bool Covered(in CameraView view, TextRenderer text, Vector3 spot)
    {
        var middle = view.WorldToScreen(spot);
        var half = HalfSize(view, text).X;
        return UI.MapWordsKeepOut.Covers(middle.X - half, middle.X + half, middle.Y, view.ScreenHeight);
    }
}
