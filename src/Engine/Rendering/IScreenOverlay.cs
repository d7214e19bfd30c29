namespace Engine.Rendering;

/// <summary>Draws on top of the camera passes in screen pixels (the UI layer, debug overlays), ordered by <see cref="OverlayOrder"/>.</summary>
public interface IScreenOverlay
{
    int OverlayOrder { get; }
    void EmitOverlay(RenderList list, int screenWidth, int screenHeight);
}
