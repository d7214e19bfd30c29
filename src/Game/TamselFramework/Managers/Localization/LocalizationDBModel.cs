using Main;

namespace TamselFramework;

/// <summary>A key of the language's text table; its rows carry no id.</summary>
public sealed class LocalizationEntity : DataTableEntityBase;

/// <summary>
/// One language's key/value texts, from "Localization/{language}": a row count, a column count (not used), then
/// each row's key and value. A later row of the same key replaces the earlier one.
/// </summary>
public sealed class LocalizationDBModel : DataTableDBModelBase<LocalizationDBModel, LocalizationEntity>
{
    public override string DataTableName => "Localization/" + GameEntry.CurrLanguage.Value;

    public IReadOnlyDictionary<string, string> Texts { get; private set; } = new Dictionary<string, string>(StringComparer.Ordinal);

    public override void LoadList(MMO_MemoryStream ms)
    {
        var rowCount = ms.ReadInt();
        ms.ReadInt();
        if (rowCount < 0) throw new DataTableException($"{DataTableName}: the row count {rowCount} is negative");
        // Built aside: a file that breaks off leaves the texts already loaded as they were.
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < rowCount; i++)
        {
            try { texts[ms.ReadUTF8String()] = ms.ReadUTF8String(); }
            catch (EndOfStreamException e) { throw new DataTableException($"{DataTableName}: row {i + 1} of {rowCount} breaks off at byte {ms.Position}", e); }
        }
        Texts = texts;
    }
}
