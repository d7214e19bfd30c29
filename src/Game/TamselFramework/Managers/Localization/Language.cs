namespace TamselFramework;

/// <summary>The game's languages; the member names are used as texts exactly as written.</summary>
public enum Language
{
    Chinese = 0,
    English = 1,
    Indonisia = 2,
    Portugues = 3,
    ChineseTraditional = 4,
    Korean = 5,
    Japanese = 6,
    Deutsch = 7,
    French = 8,
    Spanish = 9,
    Thai = 10,
    MaxCount = 11,
}
