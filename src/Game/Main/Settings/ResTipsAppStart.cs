using Engine.Assets;

namespace Main;

/// <summary>Start-up tip texts per stage and language, shown by the check-version screen.</summary>
public sealed class ResTipsAppStart : Asset
{
    public List<TipsConfig> Configs = new();

    /// <summary>The tip of <paramref name="stage"/> in <paramref name="language"/>, else in English, else empty.</summary>
    public string GetTips(AppStartTipsStage stage, string language)
    {
        foreach (var config in Configs)
        {
            if (config is null || config.TipsType != stage) continue;
            foreach (var info in config.Infos)
                if (info is not null && info.Language == language) return info.Tips;
            foreach (var info in config.Infos)
                if (info is not null && info.Language == EnglishLanguage) return info.Tips;
            return "";
        }
        return "";
    }

    public const string EnglishLanguage = "English";
}

public sealed class TipsConfig
{
    public AppStartTipsStage TipsType;
    public List<TipsInfo> Infos = new();
}

public sealed class TipsInfo
{
    /// <summary>The system language's name ("English", "ChineseSimplified", ...).</summary>
    public string Language = "";
    public string Tips = "";
}
