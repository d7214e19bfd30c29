using TamselFramework;

namespace TamselScript.Data;

/// <summary>A display text in the eleven languages (columns in file order, which is not the order of the language values).</summary>
public sealed class Sys_StringIdEntity : DataTableEntityBase
{
    [Column] public string Chinese = "";
    [Column] public string English = "";
    [Column] public string Indonisia = "";
    [Column] public string Portugues = "";
    [Column] public string Korean = "";
    [Column] public string Japanese = "";
    [Column] public string ChineseTraditional = "";
    [Column] public string Deutsch = "";
    [Column] public string French = "";
    [Column] public string Spanish = "";
    [Column] public string Thai = "";

    /// <summary>The text for a language value (Chinese 0 … Thai 10); any other value reads English.</summary>
    public string GetText(int language) => language switch
    {
        0 => Chinese,
        1 => English,
        2 => Indonisia,
        3 => Portugues,
        4 => ChineseTraditional,
        5 => Korean,
        6 => Japanese,
        7 => Deutsch,
        8 => French,
        9 => Spanish,
        10 => Thai,
        _ => English,
    };
}

public sealed class Sys_StringIdDBModel : DataTableDBModelBase<Sys_StringIdDBModel, Sys_StringIdEntity>
{
    public const int English = 1;

    public override string DataTableName => "Sys_StringId";

    /// <summary>The text of an id in the current language; "" for an id without a row.</summary>
    public static string GetString(int id) =>
        DataTableManager.Instance?.Sys_StringId?.Get(id, log: false)?.GetText((int)GameEntry.CurrLanguage.Value) ?? "";
}
