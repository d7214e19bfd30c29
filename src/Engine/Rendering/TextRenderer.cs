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

    /// <summary>A ring drawn behind the glyphs (alpha 0: none), so the text reads on any ground; it fades with the text.</summary>
    public Color OutlineColor = Color.Clear;
    /// <summary>The ring's width as a share of the line height (at least one pixel).</summary>
    public float OutlineWidth = 0.08f;

    private static readonly Vector2[] s_ring = [new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f)];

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
            // A one-line text (a counter, a name) keeps its one-line array: it may change every frame.
            if (Text.Contains('\n')) _lines = Text.Split('\n');
            else
            {
                if (_lines.Length != 1) _lines = new string[1];
                _lines[0] = Text;
            }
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
            // A line wholly off the screen (its ring too) is not sent: labels over the whole map would each cost
            // the device a run of glyphs every frame.
            var reach = OutlineColor.A > 0 ? MathF.Max(1f, size * OutlineWidth) : 0f;
            if (x + width + reach <= 0 || y + lineHeight + reach <= 0 || x - reach >= view.ScreenWidth || y - reach >= view.ScreenHeight)
            {
                y += lineHeight;
                continue;
            }
            var command = new RenderCommand
            {
                Kind = RenderCommandKind.Text,
                Font = font,
                Text = line,
                FontSize = size,
                Spacing = Spacing,
                Dest = new RectF(x, y, width, lineHeight),
                Color = Color,
            };
            if (OutlineColor.A > 0)
            {
                var ring = MathF.Max(1f, size * OutlineWidth);
                var outline = OutlineColor with { A = (byte)(OutlineColor.A * Color.A / 255) };
                foreach (var o in s_ring)
                    Add(list, command with { Dest = new RectF(x + o.X * ring, y + o.Y * ring, width, lineHeight), Color = outline }, cameraRank);
            }
            Add(list, command, cameraRank);
            y += lineHeight;
        }
    }
}
