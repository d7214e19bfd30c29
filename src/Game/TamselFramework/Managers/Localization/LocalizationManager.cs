using Engine.Platform;

namespace TamselFramework;

/// <summary>The starting language from the system language, and the languages' own display names.</summary>
public sealed class LocalizationManager
{
    /// <summary>Sets the current language from the system language.</summary>
    public void Init() => GameEntry.CurrLanguage.Value = FromCultureName(Application.SystemLanguage);

    /// <summary>The game language of a culture name ("zh-CN", "pt-BR", ...); English for any other.</summary>
    public static Language FromCultureName(string? cultureName)
    {
        var name = (cultureName ?? "").Replace('_', '-');
        var lower = name.ToLowerInvariant();
        if (lower.StartsWith("zh", StringComparison.Ordinal))
        {
            var traditional = lower.Contains("hant", StringComparison.Ordinal) || lower.EndsWith("-tw", StringComparison.Ordinal)
                || lower.EndsWith("-hk", StringComparison.Ordinal) || lower.EndsWith("-mo", StringComparison.Ordinal);
            return traditional ? Language.ChineseTraditional : Language.Chinese;
        }
        var dash = lower.IndexOf('-');
        var code = dash < 0 ? lower : lower[..dash];
        return code switch
        {
            "fr" => Language.French,
            "de" => Language.Deutsch,
            "id" or "in" => Language.Indonisia,
            "ja" => Language.Japanese,
            "ko" => Language.Korean,
            "pt" => Language.Portugues,
            "es" => Language.Spanish,
            "th" => Language.Thai,
            _ => Language.English,
        };
    }

    public static string GetLanguageDisplayName(Language language) => (int)language switch
    {
        0 => "简体中文",
        1 => "English",
        2 => "Bahasa Indonesia",
        3 => "Português",
        4 => "繁體中文",
        5 => "한국어",
        6 => "日本語",
        7 => "Deutsch",
        8 => "Français",
        9 => "Español",
        10 => "ภาษาไทย",
        _ => "Language",
    };

    /// <summary>Texts of the game come from the string table through the UI helpers; this lookup has none.</summary>
    public string GetString(string key, params object?[] args) => "";
}
