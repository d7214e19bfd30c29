using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Turns a graphic's drawing, given in its rectangle's local space (canvas units, Y up, origin at the pivot), into
/// render commands in screen pixels. Alpha of canvas groups and fades, the grey material and clipping are applied
/// here, so a graphic only says what to draw. Quads wholly outside the clip area are dropped.
/// </summary>
public sealed class UIPainter
{
    private RenderList? _list;
    private float _screenW;
    private float _screenH;

    private Vector2 _pivot;
    private float _sx;
    private float _sy;
    private float _rot;
    private bool _rotated;
    private bool _mirror;
    private float _alpha = 1f;
    private bool _gray;
    private bool _hasClip;
    private RectF _clip;
    private System.Numerics.Matrix4x4 _matrix;

    /// <summary>Commands written since the frame began.</summary>
    public int CommandCount { get; private set; }

    /// <summary>False when a canvas group above the graphic makes it non-interactable (selectables show their disabled look).</summary>
    public bool GroupsInteractable { get; internal set; } = true;

    /// <summary>Canvas units to pixels along the graphic's local X and Y.</summary>
    public Vector2 Scale => new(_sx, _sy);

    internal void BeginFrame(RenderList list, int screenWidth, int screenHeight)
    {
        _list = list;
        _screenW = screenWidth;
        _screenH = screenHeight;
        _hasClip = false;
        CommandCount = 0;
    }

    internal void EndFrame() => _list = null;

    internal void SetClip(bool hasClip, RectF clip)
    {
        _hasClip = hasClip;
        _clip = clip;
    }

    internal void EmitScissor(bool hasClip, RectF clip)
    {
        if (_list is null) return;
        var c = hasClip
            ? new RenderCommand { Kind = RenderCommandKind.ScissorBegin, Dest = clip }
            : new RenderCommand { Kind = RenderCommandKind.ScissorEnd };
        _list.Append(c);
        CommandCount++;
    }

    /// <summary>Prepares for one graphic; false when it cannot show (zero scale).</summary>
    internal bool Begin(RectTransform rt, float alpha, UIMaterial? material)
    {
        var m = rt.LocalToWorld;
        _matrix = m;
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        _sx = ax.Length();
        _sy = ay.Length();
        if (_sx < 1e-6f || _sy < 1e-6f) return false;
        // A mirrored transform is drawn as an unmirrored one turned half a turn and flipped in X.
        _mirror = m.M11 * m.M22 - m.M12 * m.M21 < 0;
        if (_mirror) ax = -ax;
        var angle = MathF.Atan2(ax.Y, ax.X);
        _rotated = MathF.Abs(angle) > 1e-4f;
        _rot = -angle * MathUtil.Rad2Deg;
        _pivot = new Vector2(m.M41, _screenH - m.M42);
        _alpha = alpha;
        _gray = material is { Grayscale: true };
        return true;
    }

    /// <summary>Converts a point in UI world space (Y up) to screen pixels (Y down).</summary>
    /// <summary>The window's size in pixels for this frame.</summary>
    public Vector2 ScreenSize => new(_screenW, _screenH);

    public Vector2 WorldToScreen(Vector3 world) => new(world.X, _screenH - world.Y);

    public void FillRect(RectF local, Color color)
    {
        if (local.Width <= 0 || local.Height <= 0 || _list is null) return;
        var colour = Fade(color);
        if (colour.A == 0) return;
        Keep(ref Slot(RenderCommandKind.Rectangle, colour), local);
    }

    /// <summary>Draws <paramref name="source"/> (texels, origin top-left) of a texture into a local rectangle.</summary>
    public void DrawTexture(ITexture texture, RectF source, RectF local, Color color, bool flipX = false, bool flipY = false)
    {
        if (local.Width <= 0 || local.Height <= 0 || source.Width <= 0 || source.Height <= 0 || _list is null) return;
        var colour = Fade(color);
        if (colour.A == 0) return;
        ref var c = ref Slot(RenderCommandKind.Texture, colour, texture, source, _gray);
        c.FlipX = flipX;
        c.FlipY = flipY;
        Keep(ref c, local);
    }

    /// <summary>Draws a whole sprite into a local rectangle.</summary>
    public void DrawSprite(Sprite sprite, RectF local, Color color) => DrawTexture(sprite.Texture, sprite.Rect, local, color);

    /// <summary>
    /// Draws a pie slice of a texture region (or of plain colour when <paramref name="texture"/> is null) about the
    /// centre of a local rectangle: <paramref name="fill"/> of a full turn from <paramref name="startDegrees"/>
    /// (clockwise from the top).
    /// </summary>
    public void DrawRadial(ITexture? texture, RectF source, RectF local, Color color, float fill, float startDegrees, bool clockwise)
    {
        if (fill <= 0f || local.Width <= 0 || local.Height <= 0 || _list is null) return;
        var colour = Fade(color);
        if (colour.A == 0) return;
        ref var c = ref Slot(RenderCommandKind.TextureRadial, colour, texture, source, _gray);
        c.Thickness = MathF.Min(1f, fill);
        var cw = clockwise;
        if (_mirror) { cw = !cw; startDegrees = 360f - startDegrees; }
        c.Point2 = new Vector2(startDegrees, cw ? 1f : -1f);
        Keep(ref c, local);
    }

    /// <summary>One line of text with its top-left corner at <paramref name="localTopLeft"/>.</summary>
    public void DrawText(IFont font, string text, Vector2 localTopLeft, float width, float height, float fontSize, Color color, float spacing = 0f) =>
        DrawText(font, text, text?.Length ?? 0, localTopLeft, width, height, fontSize, color, spacing);

    /// <summary>The first <paramref name="length"/> characters of <paramref name="text"/> as one line of text.</summary>
    public void DrawText(IFont font, string text, int length, Vector2 localTopLeft, float width, float height, float fontSize, Color color, float spacing = 0f) =>
        DrawText(font, text, 0, length, localTopLeft, width, height, fontSize, color, spacing);

    /// <summary><paramref name="length"/> characters of <paramref name="text"/> from <paramref name="start"/> as one line of text.</summary>
    public void DrawText(IFont font, string text, int start, int length, Vector2 localTopLeft, float width, float height, float fontSize, Color color, float spacing = 0f) =>
        DrawTextFrom(font, text, start, length, localTopLeft, width, height, fontSize, color, spacing);

    /// <summary>
    /// <paramref name="length"/> characters from <paramref name="start"/> of a string or of a kept char buffer (a
    /// label's number written in place) as one line of text.
    /// </summary>
    internal void DrawTextFrom(IFont font, object? source, int start, int length, Vector2 localTopLeft, float width, float height, float fontSize, Color color, float spacing = 0f)
    {
        var all = source as string ?? (ReadOnlySpan<char>)(source as char[]);
        if (all.IsEmpty || length <= 0 || start < 0 || start >= all.Length || fontSize <= 0 || _list is null) return;
        var colour = Fade(color);
        if (colour.A == 0) return;
        ref var c = ref Slot(RenderCommandKind.Text, colour);
        c.Font = font;
        if (source is string text) c.Text = text;
        else c.TextChars = (char[])source!;
        c.TextStart = start;
        c.TextLength = Math.Min(length, all.Length - start);
        c.FontSize = fontSize * _sy;
        c.Spacing = spacing * _sx;
        // Text is never mirrored: a flipped label still reads left to right.
        var mirror = _mirror;
        _mirror = false;
        Keep(ref c, new RectF(localTopLeft.X, localTopLeft.Y - height, width, height));
        _mirror = mirror;
    }

    /// <summary>Draws triangles given in local units (Y up); the vertex colours are multiplied by <paramref name="color"/>.</summary>
    public void DrawMesh(RenderMesh mesh, ITexture? texture, Color color)
    {
        if (_list is null || mesh.IndexCount < 3) return;
        var colour = Fade(color);
        if (colour.A == 0) return;
        ref var c = ref Slot(RenderCommandKind.Mesh, colour, texture, default, _gray);
        c.Mesh = mesh;
        var m = _matrix;
        // UI world is in pixels with Y up; the screen has Y down.
        RenderMesh.SetMapping(ref c, new Vector2(m.M41, _screenH - m.M42), new Vector2(m.M11, -m.M12), new Vector2(m.M21, -m.M22));
    }

    private Color Fade(Color color)
    {
        if (_alpha >= 1f) return color;
        return color with { A = (byte)MathF.Round(color.A * MathF.Max(0f, _alpha)) };
    }

    /// <summary>Positions a command for a local rectangle; false when it falls wholly outside the clip area.</summary>
    private bool Place(ref RenderCommand c, RectF r)
    {
        if (_mirror)
        {
            r = r with { X = -(r.X + r.Width) };
            c.FlipX = !c.FlipX;
        }
        var w = r.Width * _sx;
        var h = r.Height * _sy;
        RectF bounds;
        if (!_rotated)
        {
            c.Dest = new RectF(_pivot.X + r.X * _sx, _pivot.Y - (r.Y + r.Height) * _sy, w, h);
            bounds = c.Dest;
        }
        else
        {
            c.Dest = new RectF(_pivot.X, _pivot.Y, w, h);
            c.Origin = new Vector2(-r.X * _sx, (r.Y + r.Height) * _sy);
            c.Rotation = _rot;
            // A circle around the pivot that holds the rotated quad.
            var far = MathF.Sqrt(MathF.Max(r.X * r.X, r.XMax * r.XMax) * _sx * _sx + MathF.Max(r.Y * r.Y, r.YMax * r.YMax) * _sy * _sy);
            bounds = new RectF(_pivot.X - far, _pivot.Y - far, far * 2, far * 2);
        }
        if (_hasClip && !bounds.Overlaps(_clip)) return false;
        if (bounds.XMax < 0 || bounds.YMax < 0 || bounds.X > _screenW || bounds.Y > _screenH) return false;
        return true;
    }

    // A command is filled in its slot at the end of the list (too big to build on the stack and copy there) and
    // taken back when placing finds it outside the clip or the screen.
    private ref RenderCommand Slot(RenderCommandKind kind, Color colour, ITexture? texture = null, RectF source = default, bool grey = false)
    {
        CommandCount++;
        ref var c = ref _list!.AppendSlot();
        c.Kind = kind;
        c.Color = colour;
        c.Texture = texture;
        c.Source = source;
        c.Grayscale = grey;
        return ref c;
    }

    private void Keep(ref RenderCommand c, RectF local)
    {
        if (Place(ref c, local)) return;
        _list!.Unappend();
        CommandCount--;
    }
}
