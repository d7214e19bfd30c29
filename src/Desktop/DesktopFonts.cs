namespace Desktop;

/// <summary>The shipped font faces in fallback order: Latin, then Chinese and Japanese, then Hangul, then Thai.</summary>
internal static class DesktopFonts
{
    public static readonly string[] FileNames =
    [
        "NotoSans-Regular.ttf",
        "DroidSansFallbackFull.ttf",
        "NanumGothic.ttf",
        "NotoSansThai-Regular.ttf",
    ];

    public static List<string> Files(string contentPath) =>
        FileNames.Select(name => Path.Combine(contentPath, "fonts", name)).ToList();
}
