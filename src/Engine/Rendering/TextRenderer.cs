using System.Numerics;

namespace Engine.Rendering;

public enum TextAlignment { Left, Center, Right }

/// <summary>One or more lines of text in the world; <see cref="FontSize"/> is the line height in world units.</summary>
public class TextRenderer : Renderer
{
    public string Text = "";
    public float FontSize = 0.5f;
    public float Spacing;
    public TextAlignment Alignment = TextAlignment.Center;
    public IFont? Font;

    /// <summary>Widest a line may be in world units (0: no limit); a longer line draws the whole text smaller.</summary>
    public float MaxWidth;

    // The lines of the text last drawn: split again only when the text changes, not every frame.
    private string? _splitText;
    private string[] _lines = [];

    public override void Emit(in CameraView view, RenderList list, int cameraRank)
    {
        if (string.IsNullOrEmpty(Text) || Color.A == 0) return;
        var font = Font ?? EngineRuntime.Current.Rendering.Device?.DefaultFont;
        if (font is null) return;
        var size = FontSize * view.PixelsPerUnit * MathF.Abs(Transform.LossyScale.Y);
        var anchor = view.WorldToScreen(Transform.Position);
        if (!ReferenceEquals(_splitText, Text))
        {
            _lines = Text.Split('\n');
            _splitText = Text;
        }
        var lines = _lines;
        if (MaxWidth > 0f)
        {
            var limit = MaxWidth * view.PixelsPerUnit * MathF.Abs(Transform.LossyScale.X);
            var widest = 0f;
            foreach (var line in lines) widest = MathF.Max(widest, font.Measure(line, size, Spacing).X);
            if (widest > limit) size *= limit / widest;
        }
        var lineHeight = font.LineHeight(size);
        var y = anchor.Y - lineHeight * lines.Length / 2f;
        foreach (var line in lines)
        {
            var width = font.Measure(line, size, Spacing).X;
            var x = Alignment switch
            {
                TextAlignment.Left => anchor.X,
                TextAlignment.Right => anchor.X - width,
                _ => anchor.X - width / 2f,
            };
            Add(list, new RenderCommand
            {
                Kind = RenderCommandKind.Text,
                Font = font,
                Text = line,
                FontSize = size,
                Spacing = Spacing,
                Dest = new RectF(x, y, width, lineHeight),
                Color = Color,
            }, cameraRank);
            y += lineHeight;
        }
    }
}
