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

    /// <summary>
    /// Draws the ring once into a picture and keeps it while the text, its size, its colours and its place between
    /// pixels stay (a label that stands): one quad a frame instead of eight copies of the text. For a text that moves
    /// or fades every frame the ring is drawn each frame, as without it.
    /// </summary>
    public bool BakesOutline;

    private static readonly Vector2[] s_ring = [new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f)];

    // The lines of the text last drawn: split again only when the text changes, not every frame. One slot is made
    // with the renderer, so a one-line label shown the first time in play (a bar's level) makes nothing then.
    private string? _splitText;
    private string[] _lines = new string[1];

    // Text set to this marker draws the renderer's own characters instead: a number that moves often (a hit amount)
    // is written into them in place and no string is made for it; any other text set later takes over again.
    private static readonly string s_inChars = new('\u200B', 1);
    private char[] _chars = [];
    private int _charCount;
    private int _charsVersion;

    /// <summary>
    /// Shows <paramref name="chars"/> as one line, copied into the renderer's own buffer (kept, grown only for a longer
    /// text): a number shown for the first time costs no string. Setting <see cref="Text"/> later shows that instead.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (DrawsChars && chars.SequenceEqual(_chars.AsSpan(0, _charCount))) return;
        // Room for any count or amount from the first: a longer number later grows it once.
        if (chars.Length > _chars.Length || _chars.Length == 0) _chars = new char[Math.Max(Math.Max(chars.Length, 2 * _chars.Length), 16)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _charsVersion++;
        Text = s_inChars;
    }

    /// <summary>The characters shown: <see cref="Text"/>, or those last given to <see cref="SetText(ReadOnlySpan{char})"/>.</summary>
    public ReadOnlySpan<char> ShownText => DrawsChars ? _chars.AsSpan(0, _charCount) : Text;

    private bool DrawsChars => ReferenceEquals(Text, s_inChars);

    private int LineCount => DrawsChars ? 1 : _lines.Length;

    private ReadOnlySpan<char> LineText(int i) => DrawsChars ? _chars.AsSpan(0, _charCount) : _lines[i];

    private void DrawLine(ref RenderCommand c, int i)
    {
        if (DrawsChars)
        {
            c.TextChars = _chars;
            c.TextLength = _charCount;
        }
        else c.Text = _lines[i];
    }

    public override void Emit(in CameraView view, RenderList list, int cameraRank)
    {
        _hasBox = false;
        if (ShownText.IsEmpty || Color.A == 0) return;
        var font = Font ?? EngineRuntime.Current.Rendering.Device?.DefaultFont;
        if (font is null) return;
        var size = FontSize * view.PixelsPerUnit * MathF.Abs(Transform.LossyScale.Y);
        var anchor = view.WorldToScreen(Transform.Position);
        if (!DrawsChars && !ReferenceEquals(_splitText, Text))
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
        var lineCount = LineCount;
        if (MaxWidth > 0f)
        {
            var limit = MaxWidth * view.PixelsPerUnit * MathF.Abs(Transform.LossyScale.X);
            var widest = 0f;
            for (var i = 0; i < lineCount; i++) widest = MathF.Max(widest, font.Measure(LineText(i), size, Spacing).X);
            if (widest > limit) size *= limit / widest;
        }
        var lineHeight = font.LineHeight(size);
        var y = anchor.Y - lineHeight * lineCount / 2f;
        var baked = BakesOutline && OutlineColor.A > 0 && EmitBakedRing(view, list, cameraRank, font, lineCount, size, lineHeight, anchor, y);
        var (left, right, top) = (anchor.X, anchor.X, y);
        var reach = OutlineColor.A > 0 ? MathF.Max(1f, size * OutlineWidth) : 0f;
        for (var i = 0; i < lineCount; i++)
        {
            var width = font.Measure(LineText(i), size, Spacing).X;
            var x = Alignment switch
            {
                TextAlignment.Left => anchor.X,
                TextAlignment.Right => anchor.X - width,
                _ => anchor.X - width / 2f,
            };
            (left, right) = (MathF.Min(left, x), MathF.Max(right, x + width));
            // A line wholly off the screen (its ring too) is not sent: labels over the whole map would each cost
            // the device a run of glyphs every frame.
            if (x + width + reach <= 0 || y + lineHeight + reach <= 0 || x - reach >= view.ScreenWidth || y - reach >= view.ScreenHeight)
            {
                y += lineHeight;
                continue;
            }
            var command = new RenderCommand
            {
                Kind = RenderCommandKind.Text,
                Font = font,
                FontSize = size,
                Spacing = Spacing,
                Dest = new RectF(x, y, width, lineHeight),
                Color = Color,
            };
            DrawLine(ref command, i);
            if (OutlineColor.A > 0 && !baked)
            {
                var ring = MathF.Max(1f, size * OutlineWidth);
                var outline = OutlineColor with { A = (byte)(OutlineColor.A * Color.A / 255) };
                foreach (var o in s_ring)
                    Add(list, command with { Dest = new RectF(x + o.X * ring, y + o.Y * ring, width, lineHeight), Color = outline }, cameraRank);
            }
            Add(list, command, cameraRank);
            y += lineHeight;
        }
        Box(view, anchor, left, right, top, y, reach + lineHeight);
    }

    // The box of the last text drawn, in world units, grown by a line's height and the ring each side (a view at
    // another zoom lays its glyphs out a pixel or so apart), and what it was drawn with.
    private bool _hasBox;
    private Vector2 _boxMin, _boxMax;
    private (string Text, int Chars, IFont? Font, float Size, float Spacing, TextAlignment Alignment, float MaxWidth, bool Ring, float RingWidth) _boxKey;

    private (string, int, IFont?, float, float, TextAlignment, float, bool, float) BoxKey() =>
        (Text, DrawsChars ? _charsVersion : 0, Font, FontSize, Spacing, Alignment, MaxWidth, OutlineColor.A > 0, OutlineWidth);

    private void Box(in CameraView view, Vector2 anchor, float left, float right, float top, float bottom, float grow)
    {
        var ppu = view.PixelsPerUnit;
        if (!(ppu > 0) || !float.IsFinite(left + right + top + bottom + grow)) return;
        var p = Transform.Position;
        _boxMin = new Vector2(p.X + (left - grow - anchor.X) / ppu, p.Y - (bottom + grow - anchor.Y) / ppu);
        _boxMax = new Vector2(p.X + (right + grow - anchor.X) / ppu, p.Y - (top - grow - anchor.Y) / ppu);
        _boxKey = BoxKey();
        _hasBox = true;
    }

    // Off the view a label is passed over without being measured: a land's name plates would each be laid out every frame.
    internal override bool BoxesView => true;

    internal override bool TryViewBox(out Vector2 min, out Vector2 max, out bool farWork)
    {
        (min, max, farWork) = (_boxMin, _boxMax, false);
        return _hasBox;
    }

    internal override bool ChecksViewBox => true;

    internal override bool ViewBoxHolds() => _hasBox && Color.A > 0 && BoxKey() == _boxKey;

    private ITexture? _ring;
    // One list for every ring bake of the thread: filled and drawn at once, and each label would otherwise keep its own.
    [ThreadStatic] private static RenderList? t_ringList;
    // What the ring's picture shows: the text, font, size, spacing, colour and the anchor's place between pixels.
    private (string? Text, int Chars, IFont? Font, float Size, float Spacing, float Width, Color Color, Vector2 Fraction, int W, int H) _ringKey;
    private int _ringW, _ringH;

    /// <summary>The ring's picture now (for checks); null while it is drawn as copies of the text.</summary>
    public ITexture? OutlinePicture => _ring;

    private float LineLeft(float width, Vector2 anchor) => Alignment switch
    {
        TextAlignment.Left => anchor.X,
        TextAlignment.Right => anchor.X - width,
        _ => anchor.X - width / 2f,
    };

    // The ring as one quad from its picture, baked again when what it shows changes; false: drawn as copies.
    private bool EmitBakedRing(in CameraView view, RenderList list, int cameraRank, IFont font, int lineCount, float size, float lineHeight, Vector2 anchor, float top)
    {
        if (EngineRuntime.Current.Rendering.Device is not IRenderTargetDevice device) return false;
        var ring = MathF.Max(1f, size * OutlineWidth);
        var outline = OutlineColor with { A = (byte)(OutlineColor.A * Color.A / 255) };
        var left = float.MaxValue;
        var right = float.MinValue;
        for (var i = 0; i < lineCount; i++)
        {
            var width = font.Measure(LineText(i), size, Spacing).X;
            var x = LineLeft(width, anchor);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + width);
        }
        var bottom = top + lineHeight * lineCount;
        if (right + ring <= 0 || bottom + ring <= 0 || left - ring >= view.ScreenWidth || top - ring >= view.ScreenHeight) return true;
        // The picture's corner on a whole pixel, so each glyph lands on the pixels it covers on the screen.
        var cx = MathF.Floor(left - ring) - 1;
        var cy = MathF.Floor(top - ring) - 1;
        var w = (int)(MathF.Ceiling(right + ring) + 1 - cx);
        var h = (int)(MathF.Ceiling(bottom + ring) + 1 - cy);
        var fraction = new Vector2(anchor.X - MathF.Floor(anchor.X), anchor.Y - MathF.Floor(anchor.Y));
        var key = (Text, DrawsChars ? _charsVersion : 0, font, size, Spacing, ring, outline, fraction, w, h);
        if (_ring is null || key != _ringKey)
        {
            BakedShapes.Fit(device, ref _ring, w, h);
            var bake = t_ringList ??= new RenderList();
            bake.Clear();
            var y = top;
            for (var i = 0; i < lineCount; i++)
            {
                var width = font.Measure(LineText(i), size, Spacing).X;
                var x = LineLeft(width, anchor);
                var glyphs = new RenderCommand { Kind = RenderCommandKind.Text, Font = font, FontSize = size, Spacing = Spacing, Color = outline };
                DrawLine(ref glyphs, i);
                foreach (var o in s_ring)
                    bake.Append(glyphs with { Dest = new RectF(x + o.X * ring - cx, y + o.Y * ring - cy, width, lineHeight) });
                y += lineHeight;
            }
            device.RenderCoverageToTexture(_ring, outline, bake.Commands);
            _ringKey = key;
            (_ringW, _ringH) = (w, h);
        }
        ref var cmd = ref Push(list, cameraRank);
        cmd.Kind = RenderCommandKind.Texture;
        cmd.Texture = _ring;
        cmd.Source = new RectF(0, 0, _ringW, _ringH);
        cmd.Dest = new RectF(cx, cy, _ringW, _ringH);
        cmd.Color = Color.White;
        return true;
    }

    protected internal override void OnDisable()
    {
        _ring?.Dispose();
        _ring = null;
        base.OnDisable();
    }
}
