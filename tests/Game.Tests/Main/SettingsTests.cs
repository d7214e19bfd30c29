/*
 * Checks how start-up settings and tips are looked up, first on small objects built in memory and
 * then on the shipped JSON assets. The in-memory cases pin the fallbacks: a missing parameter
 * reads zero, and a missing tip falls back to English, then to empty text. The shipped cases load
 * through ContentAssets, so they also fail when the content itself lacks an entry.
 */
using Main;
using Game.Tests.Support;

namespace Game.Tests.Main;

public class SettingsTests
{
    /// <summary>
    /// Http_Retry stands twice with different values, so a lookup that took the later record would
    /// return 7, 8 or 9.
    /// </summary>
    private static ParamsSettings Params() => new()
    {
        GradeParams = new[]
        {
            new GradeParamData { Key = "Http_Retry", LowValue = 1, MiddleValue = 2, HighValue = 3 },
            new GradeParamData { Key = "Http_Retry", LowValue = 7, MiddleValue = 8, HighValue = 9 },
            new GradeParamData { Key = "Download_RoutineCount", LowValue = 1, MiddleValue = 2, HighValue = 4 },
        },
        GeneralParams = new[] { new GeneralParamData { Key = "ActiveGuide", Value = 1 } },
    };

    /// <summary>
    /// Grade 7 is no named grade here and reads the low value, 1.
    /// </summary>
    [Theory]
    [InlineData("http_retry", DeviceGrade.Middle, 2)]
    [InlineData("Http_Retry", DeviceGrade.High, 3)]
    [InlineData("Http_Retry", (DeviceGrade)7, 1)]
    [InlineData("Download_RoutineCount", DeviceGrade.High, 4)]
    public void Grade_parameters_match_any_case_and_the_first_record_wins(string key, DeviceGrade grade, int expected) =>
        Assert.Equal(expected, Params().GetGradeParamData(key, grade));

    [Fact]
    public void A_missing_key_reads_zero_and_logs()
    {
        using var log = new LogCapture();
        Assert.Equal(0, Params().GetGradeParamData("UI_Expire", DeviceGrade.Low));
        Assert.Equal(0, Params().GetGeneralParamData("MobileDebug"));
        Assert.Equal(1, Params().GetGeneralParamData("activeguide"));
        // Both lookups log the same GetGradeParamData text, and the order is that of the calls.
        // The key found in another case adds no line.
        Assert.Equal(new[] { "tamselLog==Framework==GetGradeParamData Fail key=UI_Expire", "tamselLog==Framework==GetGradeParamData Fail key=MobileDebug" }, log.Errors);
    }

    [Fact]
    public void The_source_url_is_built_once()
    {
        var c = new ChannelConfigEntity { BaseUrl = "https://cdn.test", Channel = "GooglePlay", SourceVersion = "2.3.0" };
        Assert.Equal("https://cdn.test/GooglePlay/2.3.0/Android", c.RealSourceUrl);
        // The first read fixed the URL, so a version set afterwards has no effect: set the fields
        // before anything reads RealSourceUrl.
        c.SourceVersion = "9.9.9";
        Assert.Equal("https://cdn.test/GooglePlay/2.3.0/Android", c.RealSourceUrl);
    }

    /// <summary>
    /// Thai has no Login text, so English answers. Loading holds only Japanese and Enter has no
    /// config at all, so both give an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData(AppStartTipsStage.Login, "ChineseSimplified", "登录")]
    [InlineData(AppStartTipsStage.Login, "Thai", "Login")]
    [InlineData(AppStartTipsStage.Loading, "Thai", "")]
    [InlineData(AppStartTipsStage.Enter, "English", "")]
    public void Start_up_tips_fall_back_to_english_then_empty(AppStartTipsStage stage, string language, string expected)
    {
        var tips = new ResTipsAppStart
        {
            Configs =
            {
                new TipsConfig { TipsType = AppStartTipsStage.Login, Infos = { new() { Language = "ChineseSimplified", Tips = "登录" }, new() { Language = "English", Tips = "Login" } } },
                new TipsConfig { TipsType = AppStartTipsStage.Loading, Infos = { new() { Language = "Japanese", Tips = "ロード" } } },
            },
        };
        Assert.Equal(expected, tips.GetTips(stage, language));
    }

    // The boot screen speaks the device's language before the string tables exist: each stage needs its own text in
    // every language the game ships, or a German device reads English there.
    [Theory]
    [InlineData("en-US")]
    [InlineData("zh-CN")]
    [InlineData("zh-TW")]
    [InlineData("ja-JP")]
    [InlineData("ko-KR")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("es-ES")]
    [InlineData("pt-BR")]
    [InlineData("id-ID")]
    [InlineData("th-TH")]
    public void The_shipped_start_up_tips_have_every_stage_in_the_device_language(string culture)
    {
        var tips = new ContentAssets(TestHost.ShippedContent).Load<ResTipsAppStart>("Resources/ResTipsAppStart.json")!;
        var language = global::TamselScript.UI.LocalizationAppStart.SystemLanguageOf(culture);
        // Searches the configs directly, because GetTips would hide a missing language behind its
        // English fallback. None is left out as it needs no text.
        var missing = Enum.GetValues<AppStartTipsStage>().Where(stage => stage != AppStartTipsStage.None)
            .Where(stage => !tips.Configs.Any(c => c.TipsType == stage && c.Infos.Any(i => i.Language == language && i.Tips.Length > 0)))
            .ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_shipped_settings_assets_read_and_a_broken_one_is_a_clear_error()
    {
        var dir = Directory.CreateTempSubdirectory("tamsel-settings-").FullName;
        try
        {
            // Broken twice over: a string where a bool belongs, and no closing brace.
            File.WriteAllText(Path.Combine(dir, "bad.json"), "{ \"IsTest\": \"not a bool\" ");
            var assets = new ContentAssets(dir);
            var e = Assert.Throws<Engine.Serialization.DocumentException>(() => assets.Load<ParamsSettings>("bad.json"));
            Assert.Contains("bad.json", e.Message);
            // A path leading above the content folder gives null instead of an exception.
            Assert.Null(assets.Load<ParamsSettings>("../outside.json"));

            var shipped = new ContentAssets(TestHost.ShippedContent).Load<ParamsSettings>("boot/ParamsSettings.json")!;
            // A missing key would read zero, so a value above zero shows the record was really
            // loaded.
            Assert.True(shipped.GetGradeParamData("Pool_ReleaseAssetInterval", DeviceGrade.High) > 0);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
