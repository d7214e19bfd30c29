#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using Engine.Platform;
using Main;

namespace TamselScript.UI;

/// <summary>
/// The start-up texts, read before the data tables exist: the built-in "ResTipsAppStart" asset, in the device's
/// system language with English as the fallback.
/// </summary>
public sealed class LocalizationAppStart
{
    public const string ResourceName = "ResTipsAppStart";

    public ResTipsAppStart? Tips { get; private set; }
    public string Language { get; private set; } = ResTipsAppStart.EnglishLanguage;

    public void Init(ResTipsAppStart? tips = null, string? cultureName = null)
    {
        Tips = tips ?? BuiltinResources.Load<ResTipsAppStart>(ResourceName);
        Language = SystemLanguageOf(cultureName ?? Application.SystemLanguage);
    }

    /// <summary>The stage's text: in the device language, else in English, else "" (also for a stage without texts).</summary>
    public string GetTips(AppStartTipsStage stage) => Tips?.GetTips(stage, Language) ?? "";

    /// <summary>The system-language name of a culture ("zh-CN" → "ChineseSimplified"); English for any other.</summary>
    public static string SystemLanguageOf(string? cultureName)
    {
        var lower = (cultureName ?? "").Replace('_', '-').ToLowerInvariant();
        if (lower.StartsWith("zh", StringComparison.Ordinal))
            return lower.Contains("hant") || lower.EndsWith("-tw") || lower.EndsWith("-hk") || lower.EndsWith("-mo") ? "ChineseTraditional" : "ChineseSimplified";
        var dash = lower.IndexOf('-');
        return (dash < 0 ? lower : lower[..dash]) switch
        {
            "ja" => "Japanese", "ko" => "Korean", "de" => "German", "fr" => "French", "es" => "Spanish",
            "pt" => "Portuguese", "id" or "in" => "Indonesian", "th" => "Thai",
            _ => ResTipsAppStart.EnglishLanguage,
        };
    }
}
