using System.Text;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>
/// The authored table sources of a content folder ("{folder}/{TableName}.tsv", one per catalogued table) turned
/// into table files, and the check that the files load as the game loads them, with the content build's stricter
/// text checks.
/// </summary>
public static class TableContent
{
    public const string Extension = ".tsv";

    /// <summary>Reads the source of every catalogued table; a missing or malformed source raises <see cref="TableSourceException"/>.</summary>
    public static IReadOnlyDictionary<string, List<DataTableEntityBase>> ReadSources(string folder)
    {
        var result = new Dictionary<string, List<DataTableEntityBase>>();
        var problems = new List<string>();
        foreach (var slot in DataTableManager.Catalogue)
        {
            var path = Path.Combine(folder, slot.DataTableName + Extension);
            if (!File.Exists(path))
            {
                problems.Add($"{path}: the table {slot.DataTableName} has no source");
                continue;
            }
            try { result[slot.DataTableName] = TableSource.Read(File.ReadAllText(path, Encoding.UTF8), slot.RowType, Path.GetFileName(path)); }
            catch (TableSourceException e) { problems.Add(e.Message); }
        }
        if (problems.Count > 0) throw new TableSourceException(string.Join('\n', problems));
        return result;
    }

    /// <summary>The table file of every table: row count, column count, rows, as the game reads them.</summary>
    public static Dictionary<string, byte[]> WriteFiles(IReadOnlyDictionary<string, List<DataTableEntityBase>> sources)
    {
        var files = new Dictionary<string, byte[]>();
        foreach (var slot in DataTableManager.Catalogue)
            if (sources.TryGetValue(slot.DataTableName, out var rows))
                files[slot.DataTableName] = RowSchema.Of(slot.RowType).WriteTable(rows);
        return files;
    }

    /// <summary>
    /// Loads every table file into a new manager in catalogue order, the way the game does. With
    /// <paramref name="contentCheck"/> the text forms are checked as the content build checks them. Every table
    /// that fails is named in one <see cref="DataTableException"/>.
    /// </summary>
    public static DataTableManager Load(IReadOnlyDictionary<string, byte[]> files, bool contentCheck)
    {
        var manager = new DataTableManager();
        foreach (var slot in DataTableManager.Catalogue) manager.GetOrCreate(slot);
        var problems = new List<string>();
        using (contentCheck ? TableText.BeginContentCheck() : default)
        {
            foreach (var slot in DataTableManager.Catalogue)
            {
                if (!files.TryGetValue(slot.DataTableName, out var bytes))
                {
                    problems.Add($"table {slot.DataTableName}: there is no table file");
                    continue;
                }
                try { manager.GetOrCreate(slot).LoadFromBytes(bytes); }
                catch (DataTableException e) { problems.Add(e.Message); }
            }
        }
        if (problems.Count > 0) throw new DataTableException(string.Join('\n', problems));
        return manager;
    }
}
