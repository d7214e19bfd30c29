/*
 * Draws the ad screen from the state of the DesktopRewardedAds it is given. EmitOverlay reads the
 * seconds left and the ad's length, lays everything out from the window size and appends
 * rectangles, outlines and texts to the render list. The same pass stores the panel, the close
 * button and the countdown line in public properties, so they describe the last drawn layout and
 * stay empty before the first pass. It runs no timer and handles no press itself.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Main;

/// <summary>The stand-in ad drawn over the whole window: a title, the countdown with a bar, and a close button.</summary>
public sealed class SimulatedAdOverlay : IScreenOverlay
{
    private static readonly Color Backdrop = new(14, 18, 32, 240);
    private static readonly Color Panel = new(34, 44, 78);
    private static readonly Color Accent = new(255, 196, 64);
    private static readonly Color Muted = new(170, 178, 200);
    private static readonly Color ButtonFace = new(210, 60, 70);

    private readonly DesktopRewardedAds _ads;

    internal SimulatedAdOverlay(DesktopRewardedAds ads) => _ads = ads;

    public int OverlayOrder => 100_000;

    /// <summary>Where the close button was drawn last (window pixels).</summary>
    public RectF CloseButton { get; private set; }

    /// <summary>The ad's own area; a press there counts as a click on the ad.</summary>
    public RectF AdArea { get; private set; }

    /// <summary>The countdown line as drawn last.</summary>
    public string CountdownText { get; private set; } = "";

    /// <summary>The overlay's texts: their ids in the string table, and the English kept for a run without tables.</summary>
    public const int TitleText = 24491, SubtitleText = 24492, CountdownTextId = 24493, EarnedText = 24494, NoRewardText = 24495, CloseText = 24496;

    /// <summary>
    /// The table's text wins only when it is non-empty; null or "" falls back to the English.
    /// </summary>
    private static string Say(int id, string english) =>
        TamselScript.Data.Sys_StringIdDBModel.GetString(id) is { Length: > 0 } text ? text : english;

    public void EmitOverlay(RenderList list, int width, int height)
    {
        var font = EngineRuntime.Current.Rendering.Device?.DefaultFont;
        // All sizes scale with the window's shorter side: 1080 x 1920 gives 45, while anything
        // under 192 pixels stays at 8.
        var unit = MathF.Max(8f, MathF.Min(width, height) / 24f);

        Rect(list, new RectF(0, 0, width, height), Backdrop);

        // The rows below step down 10.9 units in all and the last text is 0.6 high, so the 13-unit
        // minimum keeps them inside on a wide, low window.
        var panel = new RectF(width * 0.08f, height * 0.3f, width * 0.84f, MathF.Max(unit * 13f, height * 0.34f));
        AdArea = panel;
        Rect(list, panel, Panel);
        list.Append(new RenderCommand { Kind = RenderCommandKind.RectangleLines, Dest = panel, Thickness = 2, Color = Accent });

        var left = _ads.SecondsLeft;
        var earned = left <= 0;
        // Rounding up shows 4.2 seconds as 5 and keeps 1 on screen until the reward is earned, so
        // 0 never appears. A table text needs {0} to show the number.
        CountdownText = earned ? Say(EarnedText, "Reward earned - close the ad")
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, Say(CountdownTextId, "Reward in {0} s"), Math.Ceiling(left));

        var y = panel.Y + unit * 1.5f;
        Text(list, font, Say(TitleText, "Simulated ad"), unit * 1.6f, panel.Center.X, y, Color.White);
        y += unit * 2.4f;
        Text(list, font, Say(SubtitleText, "Desktop stand-in for a rewarded video"), unit * 0.7f, panel.Center.X, y, Muted);
        y += unit * 3f;
        Text(list, font, CountdownText, unit * 1.1f, panel.Center.X, y, earned ? Color.Green : Accent);
        y += unit * 2.2f;

        var bar = new RectF(panel.X + unit, y, panel.Width - 2 * unit, unit * 0.6f);
        // An ad of no length counts as full, which avoids dividing by zero. With 2 of 5 seconds
        // left the bar is 0.6 full.
        var done = _ads.AdSeconds <= 0 ? 1f : (float)Math.Clamp(1 - left / _ads.AdSeconds, 0, 1);
        Rect(list, bar, new Color(60, 70, 110));
        Rect(list, bar with { Width = bar.Width * done }, earned ? Color.Green : Accent);
        y += unit * 1.8f;
        if (!earned) Text(list, font, Say(NoRewardText, "Closing now gives no reward"), unit * 0.6f, panel.Center.X, y, Muted);

        var bw = unit * 4.5f;
        var bh = unit * 1.8f;
        // Placed from the window's top right corner, not from the panel.
        CloseButton = new RectF(width - bw - unit * 0.6f, unit * 0.6f, bw, bh);
        Rect(list, CloseButton, ButtonFace);
        list.Append(new RenderCommand { Kind = RenderCommandKind.RectangleLines, Dest = CloseButton, Thickness = 2, Color = Color.White });
        Text(list, font, Say(CloseText, "Close"), unit * 0.9f, CloseButton.Center.X, CloseButton.Y + (bh - unit * 0.9f) / 2f, Color.White);
    }

    private static void Rect(RenderList list, RectF r, Color c) =>
        list.Append(new RenderCommand { Kind = RenderCommandKind.Rectangle, Dest = r, Color = c });

    /// <summary>
    /// Centres the measured text on centerX, with top as its upper edge. Without a font the text is
    /// skipped, but the rectangles are still drawn.
    /// </summary>
    private static void Text(RenderList list, IFont? font, string text, float size, float centerX, float top, Color color)
    {
        if (font is null) return;
        var measured = font.Measure(text, size);
        list.Append(new RenderCommand
        {
            Kind = RenderCommandKind.Text,
            Font = font,
            Text = text,
            FontSize = size,
            Dest = new RectF(centerX - measured.X / 2f, top, measured.X, measured.Y),
            Color = color,
            Origin = Vector2.Zero,
        });
    }
}
