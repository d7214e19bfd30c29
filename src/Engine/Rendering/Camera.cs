using System.Numerics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// An orthographic 2D camera looking down -Z at its transform's X, Y. <see cref="OrthographicSize"/> is half the
/// visible height in world units. Cameras draw in ascending <see cref="Depth"/>; the lowest clears the screen.
/// </summary>
public class Camera : Behaviour
{
    public float OrthographicSize = 5f;
    public float Depth;
    public Color BackgroundColor = new(25, 25, 35);
    public bool ClearsScreen = true;
    /// <summary>Bit mask of object layers this camera draws.</summary>
    public int CullingMask = -1;
    /// <summary>
    /// When set (a texture from <see cref="IRenderTargetDevice.CreateRenderTexture"/>), the camera draws its culling
    /// layers into it instead of the screen, each frame before the screen; a raw image can show it.
    /// </summary>
    public ITexture? TargetTexture;

    public static Camera? Main => EngineRuntime.Current.Rendering.MainCamera;

    /// <summary>The mapping from world to screen for a screen of the given size.</summary>
    public CameraView GetView(int screenWidth, int screenHeight)
    {
        var p = Transform.Position;
        var ppu = OrthographicSize > 0 ? screenHeight / (2f * OrthographicSize) : 1f;
        return new CameraView(new Vector2(p.X, p.Y), ppu, screenWidth, screenHeight);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var d = EngineRuntime.Current.Rendering.Device;
        return GetView(d?.Width ?? 1, d?.Height ?? 1).WorldToScreen(world);
    }

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var d = EngineRuntime.Current.Rendering.Device;
        return GetView(d?.Width ?? 1, d?.Height ?? 1).ScreenToWorld(screen);
    }

    protected internal override void OnEnable() => EngineRuntime.Current.Rendering.AddCamera(this);
    protected internal override void OnDisable() => EngineRuntime.Current.Rendering.RemoveCamera(this);
}

public readonly record struct CameraView(Vector2 Center, float PixelsPerUnit, int ScreenWidth, int ScreenHeight)
{
    public Vector2 WorldToScreen(Vector3 w) =>
        new((w.X - Center.X) * PixelsPerUnit + ScreenWidth / 2f, ScreenHeight / 2f - (w.Y - Center.Y) * PixelsPerUnit);

    public Vector3 ScreenToWorld(Vector2 s) =>
        new((s.X - ScreenWidth / 2f) / PixelsPerUnit + Center.X, (ScreenHeight / 2f - s.Y) / PixelsPerUnit + Center.Y, 0);

    /// <summary>The visible world rectangle (Y up).</summary>
    public RectF WorldBounds
    {
        get
        {
            var hw = ScreenWidth / 2f / PixelsPerUnit;
            var hh = ScreenHeight / 2f / PixelsPerUnit;
            return new RectF(Center.X - hw, Center.Y - hh, hw * 2, hh * 2);
        }
    }
}
