using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace TamselScript.ServerModule;

/// <summary>
/// A frames-per-second overlay in the lower left corner: frame rate, frame time, the main thread's bytes per frame and
/// managed memory. Counts the frames it is drawn in, over half-second windows of real time.
/// </summary>
public sealed class FpsCounter : IScreenOverlay
{
    public enum Mode { Normal, Disabled }

    private const float Window = 0.5f;
    private const float FontSize = 18f;
    private static readonly Color Shade = new(0, 0, 0, 150);
    private static readonly Color Ink = new(80, 255, 80);

    private float _elapsed;
    private int _frames;

    public int OverlayOrder => 10_001;

    /// <summary>Normal: visible and counting; Disabled: neither.</summary>
    public Mode OperationMode { get; set; } = Mode.Normal;

    public float Fps { get; private set; }
    public float FrameMilliseconds { get; private set; }

    /// <summary>Adds one frame of <paramref name="unscaledDelta"/> seconds; true when it closed a window (new figures).</summary>
    public bool Sample(float unscaledDelta)
    {
        if (OperationMode == Mode.Disabled) return false;
        _frames++;
        _elapsed += unscaledDelta;
        if (_elapsed < Window) return false;
        Fps = _frames / _elapsed;
        FrameMilliseconds = _elapsed * 1000f / _frames;
        _frames = 0;
        _elapsed = 0;
        return true;
    }

    // The texts change with the figures, twice a second: made then, not every frame.
    private string? _top, _second, _third, _bytes;

    public void EmitOverlay(RenderList list, int screenWidth, int screenHeight)
    {
        if (OperationMode == Mode.Disabled) return;
        if (Sample(EngineRuntime.Current.Clock.UnscaledDeltaTime) || _top is null)
        {
            _top = string.Format(CultureInfo.InvariantCulture, "FPS {0:0}", Fps);
            _second = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms", FrameMilliseconds);
            _third = string.Format(CultureInfo.InvariantCulture, "MEM {0:0.0} MB", GC.GetTotalMemory(false) / 1048576.0);
            _bytes = string.Format(CultureInfo.InvariantCulture, "{0:0} B/frame", EngineRuntime.Current.FrameStats.BytesPerFrame);
        }
        var font = EngineRuntime.Current.Rendering.Device?.DefaultFont;
        if (font is null) return;
        var line = font.LineHeight(FontSize);
        string top = _top, second = _second!, third = _third!, bytes = _bytes!;
        // Stacked in the bottom-left corner, clear of the top bar's counters.
        Label(list, font, top, new Vector2(6f, screenHeight - 4f * line - 6f), line);
        Label(list, font, second, new Vector2(6f, screenHeight - 3f * line - 6f), line);
        Label(list, font, bytes, new Vector2(6f, screenHeight - 2f * line - 6f), line);
        Label(list, font, third, new Vector2(6f, screenHeight - line - 6f), line);
    }

    private static void Label(RenderList list, IFont font, string text, Vector2 at, float line)
    {
        var width = font.Measure(text, FontSize).X;
        list.Append(new RenderCommand { Kind = RenderCommandKind.Rectangle, Dest = new RectF(at.X - 4f, at.Y, width + 8f, line), Color = Shade });
        list.Append(new RenderCommand
        {
            Kind = RenderCommandKind.Text, Font = font, Text = text, FontSize = FontSize,
            Dest = new RectF(at.X, at.Y, width, line), Color = Ink,
        });
    }
}
