using TamselScript.AnalyticsModule;

namespace TamselFramework;

/// <summary>
/// What the form system asks of the audio and analytics services. The framework root points these at its
/// managers; while one is not set the form system goes on without that service (forms stay silent or unreported).
/// </summary>
public static class UIServices
{
    /// <summary>Plays a UI sound (the audio manager's PlayUIAudio).</summary>
    public static Action<UIAudioId>? PlayUIAudio { get; set; }

    /// <summary>Plays music over the scene music while a form is open (the audio manager's PlayOverrideBGM).</summary>
    public static Action<int>? PlayOverrideBGM { get; set; }

    /// <summary>Back to the scene music (the audio manager's EndOverrideBGM).</summary>
    public static Action? EndOverrideBGM { get; set; }

    /// <summary>The analytics facade that hears the form open and close events.</summary>
    public static AnalyticsManager? Analytics { get; set; }

    /// <summary>Vibration for the vibration buttons: (amplitude, frequency, duration).</summary>
    public static Action<float, float, float>? Vibrate { get; set; }

    internal static void PlaySound(UIAudioId id)
    {
        if (id != UIAudioId.None) PlayUIAudio?.Invoke(id);
    }

    // One box per form id: a form opened again reports without allocating.
    private static readonly Dictionary<int, object> s_formIdBoxes = new();

    internal static void ReportForm(AnalyticsEvent code, int formId)
    {
        var analytics = Analytics;
        if (analytics is null) return;
        if (!s_formIdBoxes.TryGetValue(formId, out var boxed)) s_formIdBoxes[formId] = boxed = formId;
        analytics.SetParam(AnalyticsProperty.UI_ID, boxed);
        analytics.SendEvent(code);
    }
}
