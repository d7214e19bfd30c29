using Engine.Rendering;

namespace Engine.Raylib.Fonts;

/// <summary>A font the Raylib device can draw a text command with.</summary>
internal interface IDeviceFont : IFont
{
    /// <summary>Draws a text command inside the current frame.</summary>
    void Draw(in RenderCommand command);
}
