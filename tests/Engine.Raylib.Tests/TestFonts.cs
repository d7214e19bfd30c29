/*
 * Resolves the font files in the fonts folder beside the test binaries to full paths, in list
 * order, and parses them into one face set on first use, which later readers then share.
 */
using Engine.Raylib.Fonts;

namespace Engine.Raylib.Tests;

/// <summary>The shipped faces, copied beside the tests, in the game's fallback order.</summary>
internal static class TestFonts
{
    public static readonly string[] FileNames =
    [
        "NotoSans-Regular.ttf",
        "DroidSansFallbackFull.ttf",
        "NanumGothic.ttf",
        "NotoSansThai-Regular.ttf",
    ];

    public static List<string> Files => FileNames.Select(Path).ToList();

    public static string Path(string name) => System.IO.Path.Combine(AppContext.BaseDirectory, "fonts", name);

    private static FontFaceSet? s_set;

    public static FontFaceSet Set => s_set ??= new FontFaceSet(Files.Select(TrueTypeFace.Load).ToList());
}
