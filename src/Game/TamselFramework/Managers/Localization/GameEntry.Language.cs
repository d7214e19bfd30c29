using Main;

namespace TamselFramework;

/// <summary>The root's current language: the saved choice at start, and a change that is saved.</summary>
public sealed partial class GameEntry
{
    /// <summary>A language the player chose wins over the system's and the root's default.</summary>
    private static void RestoreSavedLanguage()
    {
        var saved = Data!.Settings.GetInt(LocalPrefsDataMgr.PrefKey.Language, -1);
        if (saved != -1) CurrLanguage.Value = (Language)saved;
    }

    public static void SetLanguage(Language language)
    {
        if (CurrLanguage.Value == language) return;
        CurrLanguage.Value = language;
        Data?.Settings.SetInt(LocalPrefsDataMgr.PrefKey.Language, (int)language, null);
    }
}
