using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Main;

/// <summary>
/// The start-up cannot go on: its server did not start, or a file it needs is damaged and cannot be fetched again.
/// A screen over everything shows the message (what is wrong, which file) and the start-up stays there; nothing of
/// the game runs behind it. Logged once, however often it is reported.
/// </summary>
public static class StartupStop
{
    /// <summary>What a player can do about a shipped file that is missing or damaged.</summary>
    public const string ReinstallHint = "Install the game again (or copy the whole build again).";

    private static string? s_message;

    /// <summary>Why the start-up stopped; null while it goes on.</summary>
    public static string? Message => s_message;

    public static bool IsStopped => s_message is not null;

    /// <summary>
    /// Stops the start-up with <paramref name="message"/>; a second stop keeps the first message. Main thread.
    /// <paramref name="logged"/>: whoever found the fault has logged it already.
    /// </summary>
    public static void Stop(string message, bool logged = false)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (s_message is not null) return;
        s_message = message;
        if (!logged) EngineLog.Error("The game cannot start: " + message);
        ShowScreen(message);
    }

    /// <summary>
    /// A screen of its own over everything (the check-version screen, or the game when it had started), drawn from
    /// nothing a bundle holds; it takes every click, and the game's clock stops behind it.
    /// </summary>
    private static void ShowScreen(string message)
    {
        Engine.Timing.Time.TimeScale = 0f;
        var canvas = Canvas.CreateScreenRoot("StartupStop", sortingOrder: short.MaxValue);
        // The scene loads under way must not take it with them.
        SceneObject.KeepAcrossSceneLoads(canvas.SceneObject);
        var back = new SceneObject("Back", typeof(RectTransform));
        back.Transform.SetParent(canvas.Transform, false);
        Stretch((RectTransform)back.Transform, 0f);
        var image = back.AddComponent<Image>();
        image.Color = new Color(11, 18, 32, 240);
        var text = new SceneObject("Text", typeof(RectTransform));
        text.Transform.SetParent(back.Transform, false);
        Stretch((RectTransform)text.Transform, 60f);
        var label = text.AddComponent<Label>();
        label.Text = message;
        label.FontSize = 30f;
        label.Color = new Color(245, 240, 225);
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
    }

    private static void Stretch(RectTransform rt, float margin)
    {
        rt.AnchorMin = System.Numerics.Vector2.Zero;
        rt.AnchorMax = System.Numerics.Vector2.One;
        rt.SizeDelta = new System.Numerics.Vector2(-2f * margin, -2f * margin);
    }

    /// <summary>A new boot starts without the last run's stop (nor its stopped clock).</summary>
    internal static void Reset()
    {
        if (s_message is not null) Engine.Timing.Time.TimeScale = 1f;
        s_message = null;
    }
}
