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

    protected override void OnLateUpdate()
    {
        if (Text is not { } text || text.Text.Length == 0 || Transform.Parent is not { } plate) return;
        var rendering = EngineRuntime.Current.Rendering;
        var camera = WorldManager.Current?.Camera.SceneCamera ?? Camera.Main;
        if (camera is null || rendering.Device is not { } device) return;
        var view = camera.GetView(device.Width, device.Height);
        var at = plate.Position;
        var y = Covered(view, text, at + new Vector3(0f, Below, 0f)) && !Covered(view, text, at + new Vector3(0f, Above, 0f)) ? Above : Below;
        var local = OffHud(camera, view, text, at, y);
        if (Transform.LocalPosition != local) Transform.LocalPosition = local;
    }

    // The HUD's columns and bars are drawn over the map: words under one step out beside it, as building titles do.
    private static Vector3 OffHud(Camera camera, in CameraView view, TextRenderer text, Vector3 plate, float y)
    {
        var local = new Vector3(0f, y, 0f);
        if (TilePanelPlacement.MeasureHud() is not { } hud) return local;
        var want = Engine.UI.RectTransformUtility.WorldToScreenPoint(camera, plate + local);
        var half = new Vector2(HalfWidth(view, text), text.FontSize * view.PixelsPerUnit / 2f);
        var spot = TilePanelPlacement.LabelSpot(want, half, hud);
        if (Vector2.DistanceSquared(spot, want) < 0.25f) return local;
        var world = Engine.UI.RectTransformUtility.ScreenPointToWorld(camera, spot);
        return new Vector3(world.X - plate.X, world.Y - plate.Y, 0f);
    }

    private static float HalfWidth(in CameraView view, TextRenderer text) =>
        MathF.Min(text.MaxWidth > 0f ? text.MaxWidth : 1f, text.Text.Length * text.FontSize * 0.6f) * view.PixelsPerUnit / 2f;

    // Whether a hint's panel over the map lies over the label's line at that spot.
    private static bool Covered(in CameraView view, TextRenderer text, Vector3 spot)
    {
        var middle = view.WorldToScreen(spot);
        var half = HalfWidth(view, text);
        return UI.MapWordsKeepOut.Covers(middle.X - half, middle.X + half, middle.Y, view.ScreenHeight);
    }
}
